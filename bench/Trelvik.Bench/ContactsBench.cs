using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Bench;

/// <summary>
/// Contact detection with many moving soldier-sized circles: the engine's fixed step against an all-pairs
/// baseline over the same bodies in the same run. The field grows with the count so that the crowding stays that
/// of a busy battle (5,000 soldiers on the visible battlefield). A second line times the queries between two steps
/// (an obstacle's circle of 1, a line of sight across the field, a pick) through the grid and by walking every
/// collider, on the same bodies in the same run.
/// </summary>
public static class ContactsBench
{
    const float SoldierRadius = 0.1f;
    const float BattlefieldArea = 26.7f * 15f;

    public static int Run(string[] args)
    {
        var sizes = args.Length > 0
            ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : new[] { 1000, 5000, 20000 };
        foreach (var n in sizes)
        {
            var (step, brute, contacts) = Measure(n);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"contacts bodies={n} step_ms={step:F3} brute_ms={brute:F3} ratio={brute / step:F1}"));
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  (about {contacts} overlapping pairs per step)"));
            var (grid, walk) = MeasureQueries(n);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"queries bodies={n} grid_us={grid:F2} walk_us={walk:F2} ratio={walk / grid:F1}"));
        }
        return 0;
    }

    sealed class Soldiers
    {
        public readonly World World = new();
        public readonly Node[] Nodes;
        public readonly CircleCollider[] Colliders;
        readonly Vector2[] _velocity;
        readonly Vector2[] _position;
        readonly float _halfW, _halfH;

        public Soldiers(int n, int seed)
        {
            World.Current = World;
            var area = BattlefieldArea * n / 5000f;
            _halfH = MathF.Sqrt(area * 9f / 16f) / 2;
            _halfW = _halfH * 16f / 9f;
            var rng = new Random(seed);
            Nodes = new Node[n];
            Colliders = new CircleCollider[n];
            _velocity = new Vector2[n];
            _position = new Vector2[n];
            var layer = Layers.Get("xiaobing");
            for (var i = 0; i < n; i++)
            {
                _position[i] = new Vector2((float)(rng.NextDouble() * 2 - 1) * _halfW, (float)(rng.NextDouble() * 2 - 1) * _halfH);
                var a = rng.NextDouble() * Math.PI * 2;
                _velocity[i] = new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * 2.5f;
                var node = World.CreateNode("xiaobing", new Vector3(_position[i], 0));
                node.Layer = layer;
                var c = node.AddComponent<CircleCollider>();
                c.Radius = SoldierRadius;
                Nodes[i] = node;
                Colliders[i] = c;
            }
        }

        /// <summary>Moves every soldier by one fixed step, turning back at the edges of the field.</summary>
        public void Move()
        {
            const float dt = GameTime.FixedStep;
            for (var i = 0; i < Nodes.Length; i++)
            {
                var p = _position[i] + _velocity[i] * dt;
                if (p.X < -_halfW || p.X > _halfW) { _velocity[i].X = -_velocity[i].X; p.X = Math.Clamp(p.X, -_halfW, _halfW); }
                if (p.Y < -_halfH || p.Y > _halfH) { _velocity[i].Y = -_velocity[i].Y; p.Y = Math.Clamp(p.Y, -_halfH, _halfH); }
                _position[i] = p;
                Nodes[i].Position = new Vector3(p, 0);
            }
        }
    }

    static (double StepMs, double BruteMs, int Contacts) Measure(int n)
    {
        var grid = new Soldiers(n, 1);
        var brute = new Soldiers(n, 1);
        var baseline = new AllPairs(brute);

        // Warm up both, so that buffers are grown and the code is compiled; the grid long enough for the runtime to
        // finish optimising its hot loops before anything is timed.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 600) { grid.Move(); grid.World.Physics.Step(); }
        for (var i = 0; i < 2; i++) { brute.Move(); baseline.Step(); }

        var gridSteps = n <= 5000 ? 400 : 100;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < gridSteps; i++)
        {
            grid.Move();
            grid.World.Physics.Step();
        }
        var stepMs = sw.Elapsed.TotalMilliseconds / gridSteps;

        var bruteSteps = n <= 1000 ? 40 : n <= 5000 ? 6 : 2;
        sw.Restart();
        for (var i = 0; i < bruteSteps; i++)
        {
            brute.Move();
            baseline.Step();
        }
        var bruteMs = sw.Elapsed.TotalMilliseconds / bruteSteps;
        return (stepMs, bruteMs, baseline.Overlapping);
    }

    /// <summary>Microseconds per query (a circle, a ray and a pick in turn) through the grid and by the walk.</summary>
    static (double GridUs, double WalkUs) MeasureQueries(int n)
    {
        var s = new Soldiers(n, 2);
        s.Move();
        s.World.Physics.Step();
        var physics = s.World.Physics;
        var found = new Collider[16];
        var rng = new Random(3);
        var probes = new Vector2[256];
        for (var i = 0; i < probes.Length; i++) probes[i] = new Vector2((float)(rng.NextDouble() * 2 - 1) * 10, (float)(rng.NextDouble() * 2 - 1) * 6);
        double Time(bool grid)
        {
            physics.QueriesReadGrid = grid;
            var rounds = Math.Max(4, 2_000_000 / n);
            var sw = Stopwatch.StartNew();
            long sink = 0;
            for (var r = 0; r < rounds; r++)
            {
                var p = probes[r % probes.Length];
                sink += physics.OverlapCircle(p, 1, Layers.All, found);
                if (physics.Raycast(p, new Vector2(1, 0.3f), 8, Layers.All, out var hit)) sink += hit.Collider.PhysicsId;
                sink += physics.PickWorld(p)?.PhysicsId ?? 0;
            }
            GC.KeepAlive(sink);
            return sw.Elapsed.TotalMilliseconds * 1000 / (rounds * 3.0);
        }
        Time(true);
        Time(false);
        return (Time(true), Time(false));
    }

    /// <summary>Every pair tested every step, with the same overlap test and enter bookkeeping as the engine.</summary>
    sealed class AllPairs(Soldiers s)
    {
        readonly WorldShape[] _shapes = new WorldShape[s.Nodes.Length];
        HashSet<ulong> _current = new();
        HashSet<ulong> _previous = new();
        readonly Physics2D _physics = s.World.Physics;

        public int Overlapping { get; private set; }
        public int Enters { get; private set; }

        public void Step()
        {
            var n = _shapes.Length;
            for (var i = 0; i < n; i++) _shapes[i] = s.Colliders[i].GetWorldShape();
            (_previous, _current) = (_current, _previous);
            _current.Clear();
            var enters = 0;
            for (var i = 0; i < n; i++)
            {
                var li = s.Nodes[i].Layer;
                for (var j = i + 1; j < n; j++)
                {
                    if (!_physics.GetLayerCollision(li, s.Nodes[j].Layer)) continue;
                    if (!WorldShape.Overlap(_shapes[i], _shapes[j])) continue;
                    var key = ((ulong)(uint)i << 32) | (uint)j;
                    _current.Add(key);
                    if (!_previous.Contains(key)) enters++;
                }
            }
            Overlapping = _current.Count;
            Enters = enters;
        }
    }
}
