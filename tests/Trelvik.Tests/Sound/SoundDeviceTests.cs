using Trelvik.Game;
using Xunit.Abstractions;

namespace Trelvik.Tests.Sound;

/// <summary>The real program on a real (private, null) sound device.</summary>
[Trait("Category", "Sound")]
public class SoundDeviceTests
{
    readonly ITestOutputHelper _out;

    public SoundDeviceTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void The_route_sound_reaches_the_device_and_its_level_follows_the_master_volume()
    {
        var full = SoundDevice.RecordSoundCheck(1f);
        var quarter = SoundDevice.RecordSoundCheck(0.25f);
        var silent = SoundDevice.RecordSoundCheck(0f);
        foreach (var (name, r) in new[] { ("1.0", full), ("0.25", quarter), ("0", silent) })
            _out.WriteLine($"master {name}: peak {r.PeakDb:0.00} dB, energy {r.EnergyDb:0.00} dB, sounding {r.SoundingSeconds:0.000} s");

        Assert.True(full.PeakDb > -20, $"the route sound is missing or faint: peak {full.PeakDb:0.0} dB");
        var clip = GameSounds.RouteDrawn.Length;
        Assert.InRange(full.SoundingSeconds, clip * 0.6, clip + 0.15);

        // A quarter of the volume is 12 dB down, in the peak and in the energy alike.
        var expected = 20 * Math.Log10(0.25);
        Assert.InRange(quarter.PeakDb - full.PeakDb, expected - 1, expected + 1);
        Assert.InRange(quarter.EnergyDb - full.EnergyDb, expected - 1, expected + 1);

        Assert.True(silent.PeakDb < -70, $"master volume 0 still sounds: peak {silent.PeakDb:0.0} dB");
    }
}
