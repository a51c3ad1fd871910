using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Bench;

/// <summary>
/// Records a long battle as the window would (60 frames a second of uneven length, a pointer that moves every
/// frame and taps now and then, the player's faction played by the stand-in), then verifies it headless.
/// <c>replay [seed=S] [minutes=M]</c> prints <c>replay seed=S battle_seconds=X frames=N bytes=B verify_seconds=V
/// verify_warm_seconds=W parse_seconds=P ok=true</c>, then brings the same battle back as a kept one and prints <c>resume
/// battle_seconds=X resume_ms=R same=True</c>; seeds from S on are tried until one lasts M minutes (default 20).
/// </summary>
public static class ReplayBench
{
    public static int Run(string[] args)
    {
        var seed = 2;
        var minutes = 20.0;
        foreach (var a in args)
        {
            if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], CultureInfo.InvariantCulture, out var s)) seed = s;
            else if (a.StartsWith("minutes=", StringComparison.Ordinal) && double.TryParse(a[8..], CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
            else
            {
                Console.Error.WriteLine($"replay: unknown argument '{a}' (seed=S, minutes=M)");
                return 2;
            }
        }
        DebugLog.Echo = false;
        ReplayFile? file = null;
        for (var tries = 0; tries < 20 && file is null; tries++, seed++)
            file = Record(seed, minutes * 60);
        if (file is null)
        {
            Console.Error.WriteLine($"replay: no battle lasted {minutes} minutes");
            return 1;
        }
        seed--;
        var bytes = file.ToBytes();
        var wall = Stopwatch.StartNew();
        var cold = new ReplayPlayer(ReplayFile.Parse(bytes)).Verify();
        var coldSeconds = wall.Elapsed.TotalSeconds;
        wall.Restart();
        var warm = new ReplayPlayer(ReplayFile.Parse(bytes)).Verify();
        var warmSeconds = wall.Elapsed.TotalSeconds;
        // Reading alone (every frame and number checked before anything plays), the best of five.
        var parseSeconds = double.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            wall.Restart();
            ReplayFile.Parse(bytes);
            parseSeconds = Math.Min(parseSeconds, wall.Elapsed.TotalSeconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay seed={seed} battle_seconds={file.BattleSeconds:F1} frames={file.FrameCount} bytes={bytes.Length} verify_seconds={coldSeconds:F3} verify_warm_seconds={warmSeconds:F3} parse_seconds={parseSeconds:F4} ok={cold is null && warm is null}"));

        // The same battle kept unfinished and brought back as the window does it: read, played again, handed live.
        wall.Restart();
        var resume = new BattleResume(ReplayFile.Parse(bytes));
        while (!resume.Advance(240)) { }
        resume.GoLive(PreferenceStore.InMemory(), new ManualClock(), new FixedNetwork(false), new NullAudioBackend(), new AdvertSettings());
        var resumeMs = wall.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resume battle_seconds={file.BattleSeconds:F1} resume_ms={resumeMs:F0} same={resume.SameAsKept}"));
        return cold is null && warm is null && resume.SameAsKept ? 0 : 1;
    }

    sealed class TimedObserver(IFrameObserver inner) : IFrameObserver
    {
        readonly List<double> _frames = new();
        long _ticks;

        public void FrameStarting(World w)
        {
            var t = Stopwatch.GetTimestamp();
            inner.FrameStarting(w);
            _ticks = Stopwatch.GetTimestamp() - t;
        }

        public void InputTaken(World w)
        {
            var t = Stopwatch.GetTimestamp();
            inner.InputTaken(w);
            _ticks += Stopwatch.GetTimestamp() - t;
        }

        public void FrameEnded(World w)
        {
            var t = Stopwatch.GetTimestamp();
            inner.FrameEnded(w);
            _ticks += Stopwatch.GetTimestamp() - t;
            _frames.Add(_ticks * 1000.0 / Stopwatch.Frequency);
        }

        public void Report()
        {
            _frames.Sort();
            double At(double p) => _frames[Math.Min(_frames.Count - 1, (int)(p / 100 * _frames.Count))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"replay recording_ms_per_frame p50={At(50):0.0000} p95={At(95):0.0000} p99={At(99):0.0000} max={_frames[^1]:0.000} frames={_frames.Count}"));
        }
    }

    /// <summary>A recording of at least <paramref name="seconds"/> of battle, or null when this seed's battle ends sooner.</summary>
    static ReplayFile? Record(int seed, double seconds)
    {
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, seed: seed);
        var world = session.World;
        world.CreateNode(GameSimulator.StandInName, session.Scene.Battlefield).AddComponent<PersonStandIn>();
        var recorder = new BattleRecorder(session, standIn: true);
        // The recorder's own time each frame, measured around its three calls.
        var timed = new TimedObserver(world.Observer!);
        world.Observer = timed;
        ReplayFile? file = null;
        recorder.Recorded += f => file = f;
        var person = new Random(seed);
        var at = new Vector2(960, 540);
        var down = false;
        while (file is null && world.Time.Time < seconds)
        {
            // The pointer wanders over the empty top edge of the field and taps there now and then.
            at = Vector2.Clamp(at + new Vector2(person.Next(-9, 10), person.Next(-9, 10)), new Vector2(400, 0), new Vector2(1500, 30));
            if (person.Next(240) == 0) down = !down;
            world.Pointer.Set(at, down);
            session.Frame(1f / 60f + (float)person.NextDouble() * 0.002f - 0.001f);
        }
        if (file is not null) return null;
        recorder.Stop();
        timed.Report();
        world.Clear();
        return file;
    }
}
