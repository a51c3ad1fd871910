namespace Trelvik.Engine;

/// <summary>The world's audio: the master volume and the backend that sources play through.</summary>
public sealed class AudioSystem
{
    float _master = 1f;

    public IAudioBackend Backend { get; set; } = new NullAudioBackend();

    /// <summary>Master volume 0..1, applied to every source.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    internal readonly List<AudioSource> Sources = new();

    internal void Tick()
    {
        foreach (var s in Sources) s.Sync();
    }
}
