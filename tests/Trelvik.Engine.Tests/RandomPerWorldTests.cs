/*
 * Checks that GameRandom repeats its sequence for a seed and that each World keeps its own
 * generator and its own place in it. The expected values come from a generator or world that runs
 * alone, and are compared with worlds stepped in turns or on several threads. Drawer does the
 * drawing inside Update, where World.Active must be the world being stepped.
 */
namespace Trelvik.Engine.Tests;

/// <summary>
/// Every world draws from its own generator: the same seed gives the same sequence however many other worlds
/// draw beside it, in the same thread or in another.
/// </summary>
public class RandomPerWorldTests
{
    /// <summary>Draws one value a frame from its world's generator, once through the component and once as a static helper would.</summary>
    sealed class Drawer : Component
    {
        public readonly List<int> Drawn = new();

        protected internal override void Update()
        {
            Drawn.Add(World.Random.Range(0, 1_000_000));
            // Advances the same generator as the line above, so each frame takes two values. If
            // Active still pointed to another world, both worlds' sequences would shift.
            Drawn.Add(World.Active.Random.Range(0, 1_000_000));
        }
    }

    /// <summary>
    /// ToList makes the draws happen now; left lazy, they would run whenever the result was read
    /// and move the generator on at that moment.
    /// </summary>
    static List<int> Draws(GameRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.Range(0, 1_000_000)).ToList();

    static (HeadlessHost Host, Drawer Drawer) DrawingWorld(int seed)
    {
        var host = new HeadlessHost(0.02f, new World(seed));
        var drawer = host.World.CreateNode("drawer").AddComponent<Drawer>();
        return (host, drawer);
    }

    [Fact]
    public void A_generator_is_seedable_and_keeps_to_its_ranges()
    {
        var r = new GameRandom(42);
        var first = Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();
        r.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)));
        // The sequence is part of every saved seed's game: it must never change from one version to the next.
        Assert.Equal(new[] { 947, 551, 483, 79, 234, 771, 973, 713 }, first.Take(8));

        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(5, 15);
            // The upper bound of an int range is excluded, so 5 to 15 gives ten values, as the
            // set's size confirms below. Float bounds may come in reverse order.
            Assert.InRange(v, 5, 14);
            ints.Add(v);
            var f = r.Range(3f, -3f);
            Assert.InRange(f, -3f, 3f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        Assert.Equal(10, ints.Count);
        // An empty or reversed int range gives its first argument, unlike the reversed float range
        // above.
        Assert.Equal(7, r.Range(7, 7));
        Assert.Equal(7, r.Range(7, 3));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(-5, -5, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, int.MinValue, false)]
    public void Two_worlds_drawing_in_turns_follow_their_own_seeds(int seedA, int seedB, bool alike)
    {
        // The pair 0 and int.MinValue differs in the sign bit alone, so seeding has to make use of
        // that bit too.
        var expectedA = Draws(new GameRandom(seedA), 50);
        var expectedB = Draws(new GameRandom(seedB), 50);
        var a = new World(seedA);
        var b = new World(seedB);
        var drawnA = new List<int>();
        var drawnB = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            drawnA.Add(a.Random.Range(0, 1_000_000));
            drawnB.Add(b.Random.Range(0, 1_000_000));
        }
        Assert.Equal(expectedA, drawnA);
        Assert.Equal(expectedB, drawnB);
        Assert.Equal(alike, drawnA.SequenceEqual(drawnB));
    }

    [Fact]
    public void A_world_nobody_seeded_plays_the_default_seed()
    {
        Assert.Equal(Draws(new GameRandom(GameRandom.DefaultSeed), 10), Draws(new World().Random, 10));
    }

    [Fact]
    public void Frames_of_two_worlds_in_turns_draw_what_each_draws_alone()
    {
        var (aloneHost, alone) = DrawingWorld(7);
        aloneHost.Step(40);

        var (hostA, a) = DrawingWorld(7);
        var (hostB, b) = DrawingWorld(8);
        for (var i = 0; i < 40; i++)
        {
            hostA.Step();
            hostB.Step(3); // the other world draws more, and in between
        }
        Assert.Equal(alone.Drawn, a.Drawn);
        Assert.Equal(240, b.Drawn.Count);
        // Host b draws 40 × 3 × 2 = 240 values and a only 80. Taking 80 makes the lists equally
        // long, so they can differ by content only.
        Assert.NotEqual(a.Drawn, b.Drawn.Take(80));
    }

    [Fact]
    public void Worlds_running_on_several_threads_at_once_each_draw_their_own_sequence()
    {
        const int Frames = 400;
        // Seed 3 appears twice so that two threads running at once can be compared with each
        // other.
        var seeds = new[] { 3, 3, 4, 5 };
        var expected = seeds.Select(s =>
        {
            var (h, d) = DrawingWorld(s);
            h.Step(Frames);
            return d.Drawn;
        }).ToList();

        var results = new List<int>[seeds.Length];
        using var start = new Barrier(seeds.Length);
        var threads = seeds.Select((s, i) => new Thread(() =>
        {
            var (h, d) = DrawingWorld(s);
            // Holds each thread until all have built their worlds, so that the frames really
            // overlap in time.
            start.SignalAndWait();
            h.Step(Frames);
            // Each thread writes its own slot, and the slots are read only after Join, so no lock
            // is needed.
            results[i] = d.Drawn;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < seeds.Length; i++) Assert.Equal(expected[i], results[i]);
        Assert.Equal(results[0], results[1]);
    }

    [Fact]
    public void The_current_world_is_the_one_this_thread_runs()
    {
        var mine = new HeadlessHost().World;
        World? seenThere = null;
        World? otherThere = null;
        // The thread only collects what it sees. An assertion failing in here would be an
        // unhandled exception on that thread and not an ordinary test failure.
        var t = new Thread(() =>
        {
            seenThere = World.Current;
            var other = new HeadlessHost().World;
            other.Frame(0.02f);
            otherThere = World.Current;
        });
        t.Start();
        t.Join();
        Assert.Null(seenThere);
        Assert.NotNull(otherThere);
        Assert.NotSame(mine, otherThere);
        // The other thread has built and run a world meanwhile, yet this thread's current world is
        // unchanged.
        Assert.Same(mine, World.Current);
    }
}
