namespace Trelvik.Engine;

/// <summary>Where sound goes: the host's audio device, or nothing (headless), or a recorder (tests).</summary>
public interface IAudioBackend
{
    /// <summary>True when a device plays sound.</summary>
    bool IsReady { get; }

    /// <summary>Plays a clip once at a volume 0..1 (already including the master volume); overlapping plays mix.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts, restarts or stops the looping music of a source.</summary>
    void SetMusic(AudioClip? clip, float volume);
}
