/*
 * Checks the game's sounds by reading their samples, without playing anything. The effects are
 * looked up by name and measured for length, loudness, and a clean start and end; the music is
 * checked as a loop, across its seam and along its whole length. Peak is the shared measure: the
 * largest absolute sample in a range.
 */
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Sound;

public class GameSoundsTests
{
    public static TheoryData<string, float, float> Effects => new()
    {
        // name, shortest and longest length in seconds
        { "click", 0.03f, 0.15f },
        { "route_drawn", 0.1f, 0.5f },
        { "route_deleted", 0.1f, 0.5f },
        { "firework_rise", 0.5f, 1.5f },
        { "firework_burst", 0.8f, 2.5f },
        { "victory", 1f, 3f },
        { "defeat", 1f, 3f },
    };

    /// <summary>
    /// Single throws when a name is missing or used twice, so every lookup also checks that the
    /// name is unique.
    /// </summary>
    static AudioClip Clip(string name) => GameSounds.All().Single(c => c.Name == name);

    /// <summary>
    /// The range is cut at the end of the array, and an empty one gives 0. The sum is done in long
    /// because from plus the default count would overflow an int.
    /// </summary>
    static float Peak(float[] s, int from = 0, int count = int.MaxValue)
    {
        var p = 0f;
        for (var i = from; i < Math.Min(s.Length, from + (long)count); i++) p = MathF.Max(p, MathF.Abs(s[i]));
        return p;
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_audible_unclipped_and_neither_starts_late_nor_ends_with_a_click(string name, float shortest, float longest)
    {
        var clip = Clip(name);
        var s = clip.Samples;

        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(s), 0.3f, 0.85f); // headroom: effects overlap each other and the music

        // Sound within the first 20 ms: the action and its sound are one.
        Assert.True(Peak(s, 0, clip.SampleRate / 50) > 0.05f, $"{name} starts late");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends on a step");
        // The last sample alone could be a zero crossing of a loud wave, so the last 10 ms must be
        // quiet too; at 44,100 samples a second that is 441 samples.
        Assert.True(Peak(s, s.Length - clip.SampleRate / 100) < 0.05f, $"{name} is cut off while still sounding");
    }

    [Fact]
    public void The_effects_are_all_different()
    {
        var clips = GameSounds.All().ToList();
        // Starting j at i + 1 compares each pair once and no clip with itself. Clips of different
        // lengths count as different.
        for (var i = 0; i < clips.Count; i++)
        for (var j = i + 1; j < clips.Count; j++)
            Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} = {clips[j].Name}");
    }

    [Fact]
    public void The_music_is_a_long_quiet_loop_without_a_seam()
    {
        var m = GameSounds.Music;
        var s = m.Samples;

        Assert.InRange(m.Length, 30f, 90f);
        Assert.InRange(Peak(s), 0.2f, 0.5f); // under the effects
        Assert.All(s, v => Assert.True(float.IsFinite(v)));

        // Across the seam the wave moves no more than it does anywhere inside the loop.
        var largestStep = 0f;
        // The largest jump between neighbouring samples is the yardstick for the seam, since
        // playback goes from the last sample straight to the first.
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam step {MathF.Abs(s[0] - s[^1])} > largest inner step {largestStep}");

        // Never silent for long: no stretch of half a second without sound.
        var window = m.SampleRate / 2;
        // The windows overlap by half, so a silent stretch that straddles two windows is still
        // caught once it lasts 0.75 s.
        for (var at = 0; at + window <= s.Length; at += window / 2)
            Assert.True(Peak(s, at, window) > 0.02f, $"silent near {at / (float)m.SampleRate:0.0} s");
    }

    [Fact]
    public void The_first_half_and_the_second_half_of_the_music_differ()
    {
        var s = GameSounds.Music.Samples;
        var half = s.Length / 2;
        var diff = 0.0;
        var energy = 0.0;
        for (var i = 0; i < half; i++)
        {
            // Identical halves give a difference of 0, while unrelated halves of equal loudness
            // give about twice the energy, so 0.3 lies well on the side of repetition.
            diff += (s[i] - s[i + half]) * (s[i] - s[i + half]);
            energy += s[i] * s[i];
        }
        Assert.True(diff > 0.3 * energy, "the loop repeats itself every half");
    }
}
