/*
 * Checks that sound asked for before the audio device exists is handled sensibly once it does.
 * Calls go to a LateAudioBackend first, then a RecordingAudioBackend is set as its Device, and the
 * tests read from the recorder what came through. The last test does the same with a whole
 * GameSession in place of direct calls.
 */
using Trelvik.Audio;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Tests.Host;

/// <summary>
/// A start builds its scene while the window opens, before the audio device is open: the scene's sound waits in a
/// late backend and reaches the device once it is there, the tune asked for meanwhile included.
/// </summary>
public sealed class LateAudioBackendTests
{
    [Fact]
    public void Before_the_device_it_is_silent_and_keeps_the_last_tune_asked_for_then_everything_goes_to_the_device()
    {
        var late = new LateAudioBackend();
        var tune = new AudioClip("tune", 10, new float[10]);
        var other = new AudioClip("other", 10, new float[10]);
        var click = new AudioClip("click", 10, new float[1]);
        Assert.False(late.IsReady);
        // A one-shot sound is not kept: the device's list is still empty after it is attached.
        late.PlayOneShot(click, 1);
        late.SetMusic(other, 0.2f);
        // Replaces the earlier request; only the last tune and its volume are handed over.
        late.SetMusic(tune, 0.5f);

        var device = new RecordingAudioBackend();
        late.Device = device;
        Assert.True(late.IsReady);
        Assert.Equal(("tune", 0.5f), device.Music);
        Assert.Empty(device.Played);

        late.PlayOneShot(click, 0.7f);
        late.SetMusic(null, 0);
        Assert.Equal([("click", 0.7f)], device.Played);
        Assert.Equal((null, 0f), device.Music);
    }

    [Fact]
    public void A_tune_stopped_before_the_device_opens_stays_stopped()
    {
        var late = new LateAudioBackend();
        late.SetMusic(new AudioClip("tune", 10, new float[10]), 0.5f);
        late.SetMusic(null, 0);
        var device = new RecordingAudioBackend();
        // The device is already playing something, so the stop has to be passed on to it; merely
        // having no tune to hand over would leave this one running.
        device.SetMusic(new AudioClip("left over", 10, new float[10]), 1);
        late.Device = device;
        Assert.Equal((null, 0f), device.Music);
    }

    [Fact]
    public void A_random_battle_built_before_the_device_opens_plays_its_tune_on_it()
    {
        var late = new LateAudioBackend();
        var session = new GameSession(new SceneOptions { StartRandomBattle = true }, audio: late);
        // The first frame runs with no device, the second after one is attached.
        session.Frame(1 / 60f);
        var device = new RecordingAudioBackend();
        late.Device = device;
        session.Frame(1 / 60f);
        Assert.Equal(GameSounds.Music.Name, device.Music.Clip);
        Assert.True(device.Music.Volume > 0);
    }
}
