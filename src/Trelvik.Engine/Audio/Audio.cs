namespace Trelvik.Engine;

/// <summary>A sound made in code: mono float samples in −1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Host-side cache slot (the device's sound handle); the engine never reads it.</summary>
    public object? HostData { get; set; }

    public override string ToString() => $"AudioClip({Name} {Length:0.00}s)";
}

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

/// <summary>Plays nothing (no device, headless runs).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public bool IsReady => false;
    public void PlayOneShot(AudioClip clip, float volume) { }
    public void SetMusic(AudioClip? clip, float volume) { }
}

/// <summary>Remembers what was played, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<(string Clip, float Volume)> Played { get; } = new();
    public (string? Clip, float Volume) Music { get; private set; }
    public bool IsReady => true;
    public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
    public void SetMusic(AudioClip? clip, float volume) => Music = (clip?.Name, volume);
}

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

/// <summary>A sound source: one-shot plays, a looping clip (music), a volume and mute.</summary>
public sealed class AudioSource : Component
{
    float _sentVolume = -1;
    AudioClip? _sentClip;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>True while its looping clip is playing.</summary>
    public bool IsPlaying { get; private set; }

    AudioSystem Audio => World.Audio;

    float Effective => Mute ? 0 : Math.Clamp(Volume, 0, 1) * Audio.MasterVolume;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute) return;
        var v = Effective * volumeScale;
        if (v <= 0) return;
        Audio.Backend.PlayOneShot(clip, v);
    }

    /// <summary>Starts the source's own clip: looping music when <see cref="Loop"/>, else a one-shot.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!Loop)
        {
            PlayOneShot(Clip);
            return;
        }
        IsPlaying = true;
        Sync();
    }

    public void Stop()
    {
        IsPlaying = false;
        Sync();
    }

    protected internal override void OnEnable()
    {
        Audio.Sources.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Audio.Sources.Remove(this);
        if (IsPlaying && Loop)
        {
            Audio.Backend.SetMusic(null, 0);
            _sentClip = null;
            _sentVolume = -1;
        }
    }

    /// <summary>Tells the backend about a change of the looping clip or its effective volume.</summary>
    internal void Sync()
    {
        if (!Loop) return;
        var clip = IsPlaying ? Clip : null;
        var v = clip is null ? 0 : Effective;
        if (clip == _sentClip && Math.Abs(v - _sentVolume) < 1e-4f) return;
        _sentClip = clip;
        _sentVolume = v;
        Audio.Backend.SetMusic(clip, v);
    }
}
