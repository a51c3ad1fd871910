/*
 * Runs contact detection with and without the reuse of overlaps from the last step and demands
 * identical logs. Two Scene objects built from one seed draw the same random numbers, so they hold
 * the same nodes and undergo the same changes, and ReuseStill is the only difference. In each step
 * a Scene moves its bodies, perhaps makes one random change, and then steps its host, while the
 * Log components append contacts to the scene's list. A smaller test follows a single pair of bars
 * by hand.
 */
using System.Numerics;

namespace Trelvik.Engine.Tests;

/// <summary>
/// Pairs of colliders that stand exactly as in the last fixed step take their overlap from that step instead of
/// the exact test. On random scenes of lying bars and moving bodies, changed between steps in every way a battle
/// changes them, contact detection reports the same contacts in the same order either way.
/// </summary>
public class StillPairTests
{
    sealed class Log : Component
    {
        public List<string> Into = null!;
        /// <summary>
        /// The frame number and both names go into the line, so comparing two lists also catches a
        /// contact that is reported in the wrong frame or order.
        /// </summary>
        protected internal override void OnContactEnter(Collider other) => Into.Add($"{Time.FrameCount}:{Node.Name}>{other.Node.Name}");
    }

    sealed class Scene
    {
        public readonly HeadlessHost Host = new(0.02f);
        public readonly List<string> Contacts = new();
        /// <summary>
        /// The only source of chance in a scene. Draws must not depend on contact results or on
        /// ReuseStill, or the two scenes would drift apart and the comparison would mean nothing.
        /// </summary>
        readonly Random _rng;
        readonly List<Node> _nodes = new();
        readonly List<(Node node, Vector2 velocity)> _movers = new();
        readonly Node _parent;

        public World World => Host.World;

        public Scene(int seed, bool reuse)
        {
            _rng = new Random(seed);
            World.Physics.Contacts.ReuseStill = reuse;
            World.Physics.CellSize = 1;
            // Some nodes hang under this moved and unevenly scaled parent, so their world shape
            // also depends on a transform that is not their own.
            _parent = World.CreateNode("field", new Vector3(0.3f, -0.2f, 0));
            _parent.LocalScale = new Vector3(1.1f, 0.9f, 1);
            for (var i = 0; i < 40; i++) AddBar();
            for (var i = 0; i < 60; i++) AddBody();
        }

        float F(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

        Node New(string name, bool underParent)
        {
            // The list keeps destroyed nodes, so its count only grows and the number in the name
            // stays unique within the scene.
            var n = World.CreateNode(name + _nodes.Count, new Vector3(F(-10, 10), F(-6, 6), 0), underParent ? _parent : null);
            n.Layer = _rng.Next(3);
            n.AddComponent<Log>().Into = Contacts;
            _nodes.Add(n);
            return n;
        }

        void AddBar()
        {
            var n = New("bar", _rng.Next(2) == 0);
            n.LocalRotation = F(-180, 180);
            n.LocalScale = new Vector3(F(1, 9), 1, 1);
            n.AddComponent<BoxCollider>().Size = new Vector2(1, F(0.1f, 0.4f));
            if (_rng.Next(4) == 0) n.GetComponent<BoxCollider>()!.ContactGroup = 1 + _rng.Next(2);
        }

        void AddBody()
        {
            var n = New("body", _rng.Next(2) == 0);
            n.AddComponent<CircleCollider>().Radius = F(0.05f, 0.4f);
            _movers.Add((n, new Vector2(F(-3, 3), F(-3, 3))));
        }

        public void Step()
        {
            // Bodies are moved by hand, velocity times 0.02 s, and have no Rigidbody2D, so
            // contacts do not alter their paths.
            foreach (var (n, v) in _movers)
                if (!n.IsDestroyed) n.Position += new Vector3(v * 0.02f, 0);
            // Now and then one change of the kinds a battle makes between steps.
            if (_rng.Next(3) == 0) Change();
            Host.Step();
        }

        void Change()
        {
            // Destroyed nodes and those about to be destroyed are left out, because the changes
            // below need a live node with its collider.
            var alive = _nodes.Where(n => !n.IsDestroyed && !n.IsDestroying).ToList();
            var n = alive[_rng.Next(alive.Count)];
            var c = n.GetComponent<Collider>()!;
            // Next(12) gives 0 to 11, and 11 falls to the default case. Cases 8, 9 and 10 do not
            // touch the chosen node, but it is still drawn, which keeps the random sequence
            // uniform.
            switch (_rng.Next(12))
            {
                case 0: n.Position = new Vector3(F(-10, 10), F(-6, 6), 0); break;
                case 1: n.LocalRotation += F(-30, 30); break;
                case 2: n.LocalScale = new Vector3(F(0.5f, 6), 1, 1); break;
                case 3: n.Layer = _rng.Next(3); break;
                case 4: c.ContactGroup = _rng.Next(3); break;
                case 5: c.Enabled = !c.Enabled; break;
                case 6: n.SetActive(!n.ActiveSelf); break;
                case 7: World.Destroy(n); break;
                case 8: AddBar(); break;
                case 9: World.Physics.SetLayerCollision(_rng.Next(3), _rng.Next(3), _rng.Next(2) == 0); break;
                // Moves the children in the world while their own local values stay the same, so a
                // stillness check that looked only at those would miss it.
                case 10: _parent.LocalPosition += new Vector3(F(-0.2f, 0.2f), 0, 0); break;
                default: c.Offset = new Vector2(F(-0.3f, 0.3f), 0); break;
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Reusing_still_pairs_reports_the_same_contacts_in_the_same_order_as_testing_every_pair(int seed)
    {
        var reuse = new Scene(seed, reuse: true);
        var test = new Scene(seed, reuse: false);
        for (var i = 0; i < 300; i++)
        {
            reuse.Step();
            test.Step();
        }
        // Guards against an empty success: two scenes with hardly any contacts would also agree.
        Assert.True(test.Contacts.Count > 50, $"only {test.Contacts.Count} contacts: the scene hardly tests anything");
        Assert.Equal(test.Contacts, reuse.Contacts);
        // The reuse really happened, and the walk without it never reused anything.
        Assert.True(reuse.World.Physics.Contacts.Reused > 1000);
        Assert.Equal(0, test.World.Physics.Contacts.Reused);
    }

    [Fact]
    public void Two_lying_bars_that_touch_report_once_and_again_after_one_moves_away_and_back()
    {
        var host = new HeadlessHost(0.02f);
        var log = new List<string>();
        Node Bar(string name, float rotation)
        {
            var n = host.World.CreateNode(name);
            n.Rotation = rotation;
            n.LocalScale = new Vector3(8, 1, 1);
            n.AddComponent<BoxCollider>().Size = new Vector2(1, 0.2f);
            n.AddComponent<Log>().Into = log;
            return n;
        }
        var a = Bar("a", 30);
        Bar("b", -30);
        for (var i = 0; i < 10; i++) host.Step();
        // The bars cross at the origin and both carry a Log, so one touch gives two lines. The
        // nine further still steps must add none.
        Assert.Equal(2, log.Count);
        // At a distance of 20 the bars, each 8 long, cannot touch. The step in between lets the
        // contact end, so the return counts as a new one and brings the log to 4.
        a.Position = new Vector3(0, 20, 0);
        host.Step();
        a.Position = Vector3.Zero;
        for (var i = 0; i < 10; i++) host.Step();
        Assert.Equal(4, log.Count);
        Assert.True(host.World.Physics.Contacts.Reused > 10);
    }
}
