/*
 * Checks that an AudioClip built from a function runs it once, on first use of Samples, and that
 * one built from an array needs no making. The first test holds the function at a gate to look at
 * the clip while its samples are still being made.
 */
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

/// <summary>A clip can be handed out before its sound is made: the samples are made once, when first asked for.</summary>
public sealed class AudioClipTests
{
    [Fact]
    public async Task A_clip_made_later_is_made_once_on_first_need_and_the_others_wait_for_it()
    {
        var makes = 0;
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip("tune", 100, () =>
        {
            Interlocked.Increment(ref makes);
            gate.Wait();
            return new float[250];
        });
        Assert.False(clip.IsMade);
        Assert.Equal("tune", clip.Name);
        Assert.Equal(100, clip.SampleRate);
        Assert.Equal(0, makes);

        var askers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        var all = Task.WhenAll(askers);
        // The 100 ms delay must win, which shows that no set of askers can finish while the gate
        // is shut.
        Assert.NotSame(all, await Task.WhenAny(all, Task.Delay(100)));
        Assert.False(clip.IsMade);
        gate.Set();
        // Ten seconds bound the wait, so a deadlock fails the test instead of hanging it.
        Assert.Same(all, await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(10))));
        var made = await all;
        Assert.All(made, m => Assert.Same(made[0], m));
        Assert.True(clip.IsMade);
        Assert.Equal(1, makes);
        // 250 samples at 100 per second last 2.5 s.
        Assert.Equal(2.5f, clip.Length, 3);
    }

    [Fact]
    public void A_clip_given_its_samples_is_made_from_the_start()
    {
        var samples = new float[] { 0, 0.5f, -0.5f };
        var clip = new AudioClip("click", 3, samples);
        Assert.True(clip.IsMade);
        Assert.Same(samples, clip.Samples);
        Assert.Equal(1f, clip.Length, 3);
    }
}
