using System.Diagnostics;
using System.Globalization;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Bench;

/// <summary>
/// Plays a fixed-seed random start (6 factions, 15 neutral towers, the random obstacles) headless to its end, the
/// player's faction played by the stand-in, and reports simulated seconds per wall-clock second.
/// <c>game [seed=S] [max=SECONDS] [types=N]</c> prints <c>game seed=S sim_seconds=X wall_seconds=Y speedup=Z
/// alloc_mb=A alloc_kb_per_frame=F gen0=G</c>: what the measured game allocated on its thread and how many gen0
/// collections the process made meanwhile (on <c>simulate</c>'s threads every one of them stops every game). With
/// <c>types=N</c> it also lists the N types that the runtime's allocation samples (one per ~100 KB) name most.
/// </summary>
public static class GameBench
{
    public static int Run(string[] args)
    {
        var seed = 1;
        var max = 3600.0;
        var types = 0;
        foreach (var a in args)
        {
            if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], CultureInfo.InvariantCulture, out var s)) seed = s;
            else if (a.StartsWith("max=", StringComparison.Ordinal) && double.TryParse(a[4..], CultureInfo.InvariantCulture, out var m) && m > 0) max = m;
            else if (a.StartsWith("types=", StringComparison.Ordinal) && int.TryParse(a[6..], CultureInfo.InvariantCulture, out var n) && n > 0) types = n;
            else
            {
                Console.Error.WriteLine($"game: unknown argument '{a}' (seed=S, max=SECONDS, types=N)");
                return 2;
            }
        }
        DebugLog.Echo = false;
        var options = new SimulationOptions { MaxGameTime = max, CheckInvariants = false };
        // Play the game once unmeasured: the JIT has then compiled every path at full optimisation, and since the
        // same seed plays the same game, the measured run does exactly the same work.
        GameSimulator.Play(seed, options);
        using var sampler = types > 0 ? new AllocationSampler() : null;
        var gen0 = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        var report = GameSimulator.Play(seed, options);
        var seconds = wall.Elapsed.TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gen0 = GC.CollectionCount(0) - gen0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game seed={seed} sim_seconds={report.GameTime:F1} wall_seconds={seconds:F3} speedup={report.GameTime / seconds:F0} alloc_mb={allocated / 1048576.0:F1} alloc_kb_per_frame={allocated / 1024.0 / Math.Max(report.Frames, 1):F1} gen0={gen0}"));
        sampler?.Print(Console.Error, types);
        Console.Error.WriteLine($"game result={report.ResultText} soldiers={report.SoldiersSpawned} frames={report.Frames}");
        return 0;
    }
}

/// <summary>
/// Counts the runtime's allocation samples by type: the runtime reports one allocation about every 100 KB, so a
/// type's share of the samples is close to its share of the bytes.
/// </summary>
sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    readonly Dictionary<string, long> _bytes = [];
    long _total;

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // The GC keyword at verbose level carries the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
        var type = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var b and >= 0 ? Convert.ToInt64(e.Payload[b], CultureInfo.InvariantCulture) : 100_000;
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
            _total += amount;
        }
    }

    public void Print(TextWriter to, int count)
    {
        lock (_bytes)
        {
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(count))
                to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc {bytes * 100.0 / Math.Max(_total, 1),5:F1}% {bytes / 1048576.0,8:F1} MB {type}"));
        }
    }
}
