using Trelvik.Engine;

namespace Trelvik.Audio;

/// <summary>
/// The sound of a scene built before the audio device is open (a start builds it while the window opens): silent
/// until <see cref="Device"/> is set, then everything goes to the device, starting with the tune asked for meanwhile.
/// Used from one thread at a time.
/// </summary>
internal sealed class LateAudioBackend : IAudioBackend
{
    IAudioBackend? _device;
    (AudioClip? Clip, float Volume)? _music;

    /// <summary>The device the sound goes to once it is open; the tune asked for before starts on it at once.</summary>
    public IAudioBackend? Device
    {
        get => _device;
        set
        {
            _device = value;
            if (value is not null && _music is { } music) value.SetMusic(music.Clip, music.Volume);
            _music = null;
        }
    }

    public bool IsReady => _device?.IsReady ?? false;

    public void PlayOneShot(AudioClip clip, float volume) => _device?.PlayOneShot(clip, volume);

    public void SetMusic(AudioClip? clip, float volume)
    {
        if (_device is { } device) device.SetMusic(clip, volume);
        else _music = (clip, volume);
    }
}
