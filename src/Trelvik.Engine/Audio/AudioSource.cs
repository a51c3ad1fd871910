namespace Trelvik.Engine;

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
