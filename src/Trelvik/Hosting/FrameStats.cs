using System.Globalization;

namespace Trelvik.Hosting;

/// <summary>Frame times of a benchmark run and their percentiles (nearest rank).</summary>
public sealed class FrameStats
{
    readonly List<double> _ms;

    public FrameStats(int capacity = 1024) => _ms = new List<double>(capacity);

    public int Count => _ms.Count;

    public void Add(double milliseconds) => _ms.Add(milliseconds);

    /// <summary>The p-th percentile (0..100) by nearest rank; 0 with no frames.</summary>
    public double Percentile(double p)
    {
        if (_ms.Count == 0) return 0;
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// The benchmark's last line: "frames n=N p50_ms=X p95_ms=Y p99_ms=Z peak_mb=M", then "startup_ms=S" (process
    /// start to the first drawn frame) and "soldiers=K" (the crowd kept on the field) when they are given.
    /// </summary>
    public string Summary(double peakMegabytes, double? startupMs = null, int? soldiers = null)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"frames n={Count} p50_ms={Percentile(50):0.00} p95_ms={Percentile(95):0.00} p99_ms={Percentile(99):0.00} peak_mb={peakMegabytes:0}");
        if (startupMs is { } s) line += string.Create(CultureInfo.InvariantCulture, $" startup_ms={s:0}");
        if (soldiers is { } k) line += string.Create(CultureInfo.InvariantCulture, $" soldiers={k}");
        return line;
    }
}
