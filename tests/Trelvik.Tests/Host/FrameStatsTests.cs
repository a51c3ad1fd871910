/*
 * Checks the percentiles that FrameStats draws from added frame times, and the exact text of its
 * summary line.
 */
using Trelvik.Hosting;

namespace Trelvik.Tests.Host;

public sealed class FrameStatsTests
{
    [Fact]
    public void Percentiles_are_by_nearest_rank_and_the_summary_has_the_agreed_form()
    {
        var stats = new FrameStats();
        // Added in descending order, so the ranking cannot lean on the order of arrival. With the
        // values 1 to 100, rank 95 is the value 95.
        for (var i = 100; i >= 1; i--) stats.Add(i);
        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(95, stats.Percentile(95));
        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal("frames n=100 p50_ms=50.00 p95_ms=95.00 p99_ms=99.00 peak_mb=123", stats.Summary(123.4));
        // Whole numbers are rounded: 511.6 becomes 512 and 123.4 becomes 123.
        Assert.Equal("frames n=100 p50_ms=50.00 p95_ms=95.00 p99_ms=99.00 peak_mb=123 startup_ms=512 soldiers=6000", stats.Summary(123.4, 511.6, 6000));
    }

    [Fact]
    public void No_frames_give_zeros_not_a_failure()
    {
        Assert.Equal(0, new FrameStats().Percentile(95));
    }
}
