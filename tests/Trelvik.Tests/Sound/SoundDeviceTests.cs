using Trelvik.Game;
using Xunit.Abstractions;

namespace Trelvik.Tests.Sound;

/// <summary>The real program on a real (private, null) sound device.</summary>
[Collection("sound"), Trait("Category", "Sound")]
public class SoundDeviceTests
{
    readonly ITestOutputHelper _out;

    public SoundDeviceTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The program lays a route from the player's tower by the pointer, as a drag in the window does; the route sound
    /// comes out of the device, as long as the clip, and 12 dB down at a quarter of the master volume.
    /// </summary>
    [Fact]
    public void A_route_drawn_by_the_pointer_sounds_on_the_device_at_the_master_volume()
    {
        var full = SoundDevice.RecordSoundCheck(1f);
        var quarter = SoundDevice.RecordSoundCheck(0.25f);
        var silent = SoundDevice.RecordSoundCheck(0f);
        foreach (var (name, r) in new[] { ("1.0", full), ("0.25", quarter), ("0", silent) })
            _out.WriteLine($"master {name}: peak {r.PeakDb:0.00} dB, energy {r.EnergyDb:0.00} dB, sounding {r.SoundingSeconds:0.000} s");

        Assert.All(new[] { full, quarter, silent }, r => Assert.Contains("route=laid", r.ProgramOutput));
        Assert.True(full.PeakDb > -20, $"the route sound is missing or faint: peak {full.PeakDb:0.0} dB");
        var clip = GameSounds.RouteDrawn.Length;
        Assert.InRange(full.SoundingSeconds, clip * 0.6, clip + 0.15);

        // A quarter of the volume is 12 dB down, in the peak and in the energy alike.
        var expected = 20 * Math.Log10(0.25);
        Assert.InRange(quarter.PeakDb - full.PeakDb, expected - 1, expected + 1);
        Assert.InRange(quarter.EnergyDb - full.EnergyDb, expected - 1, expected + 1);

        Assert.True(silent.PeakDb < -70, $"master volume 0 still sounds: peak {silent.PeakDb:0.0} dB");
    }

    /// <summary>Two plays of one effect in the same frame both sound: together they are louder than one.</summary>
    [Fact]
    public void Two_route_sounds_in_one_frame_overlap_on_the_device()
    {
        var one = SoundDevice.RecordSoundCheck(0.5f);
        var two = SoundDevice.RecordSoundCheck(0.5f, plays: 2);
        _out.WriteLine($"one: peak {one.PeakDb:0.00} dB, energy {one.EnergyDb:0.00} dB; two: peak {two.PeakDb:0.00} dB, energy {two.EnergyDb:0.00} dB");

        // In step they add up to +6 dB, out of step to +3 dB; one cutting off the other would give 0 dB.
        Assert.InRange(two.EnergyDb - one.EnergyDb, 2.5, 6.6);
        Assert.InRange(two.SoundingSeconds, one.SoundingSeconds - 0.03, one.SoundingSeconds + 0.06);
    }
}

/// <summary>
/// The window tests start the game too, and its sounds reach the same sink: a recording made while one of them runs
/// hears both. The sound tests therefore run alone, after everything else in this assembly.
/// </summary>
[CollectionDefinition("sound", DisableParallelization = true)]
public sealed class SoundCollection;
