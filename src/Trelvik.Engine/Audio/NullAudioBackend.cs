namespace Trelvik.Engine;

/// <summary>Plays nothing (no device, headless runs).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsReady => false;
    public void PlayOneShot(AudioClip clip, float volume) { }
    public void SetMusic(AudioClip? clip, float volume) { }
}
