using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trelvik.Engine;

namespace Trelvik.Audio;

/// <summary>
/// Plays the game's sound on the machine's audio device through raylib. One-shots overlap: each clip has several
/// voices and a new play takes a free one (or the one that started longest ago). The music loops without a gap and
/// needs no per-frame call: raylib's mixing thread pulls it from here.
/// <para>Without a device the game runs silent: <see cref="IsReady"/> is false, every call does nothing, and one
/// line says so.</para>
/// <para>A device that stops answering (its sound server killed mid-game) is told by a silent stream whose every pull
/// is timed: once the pulls stop, nothing more is sent to the device, one line says the game stays silent, and the
/// device is left open at the end rather than closed, since closing waits for its stuck thread for ever. Any other
/// close that takes too long is left behind too, so quitting never hangs on the sound.</para>
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many plays of one clip can sound at the same time.</summary>
    public const int VoicesPerClip = 8;

    const int MusicChannels = 1;

    /// <summary>How long the device may go without pulling sound before it counts as gone.</summary>
    static readonly TimeSpan GoneAfter = TimeSpan.FromSeconds(1.5);

    /// <summary>How long a fresh device may take to pull sound the first time.</summary>
    static readonly TimeSpan FirstPullWithin = TimeSpan.FromSeconds(4);

    /// <summary>How long closing the device may take before the game ends without waiting for it.</summary>
    static readonly TimeSpan ClosePatience = TimeSpan.FromSeconds(1);

    readonly Dictionary<AudioClip, Voices> _voices = new();
    Sound _warmUp;
    AudioStream _music;
    bool _musicLoaded;
    int _musicRate;
    AudioClip? _musicClip;
    bool _disposed;
    AudioStream _heartbeat;
    bool _saidGone;
    long _openedAt;

    /// <summary>Opens the default audio device; on failure logs one line and stays silent.</summary>
    public RaylibAudioBackend()
    {
        using (new QuietOutput())
        {
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
        }
        if (!IsReady)
        {
            DebugLog.Warn("No audio device: the game runs silent.");
            return;
        }
        WarmUp();
        StartHeartbeat();
    }

    public bool IsReady { get; private set; }

    /// <summary>
    /// True once the device has really started pulling sound (the warm-up silence has played out). Sounds played
    /// before this may start late; the game's first effect normally comes long after it.
    /// </summary>
    public bool IsSettled => IsReady && (_settled || (_settled = !Raylib.IsSoundPlaying(_warmUp)));

    bool _settled;

    /// <summary>
    /// False once the device has pulled sound and then stopped for longer than <see cref="GoneAfter"/>, or never
    /// pulled in <see cref="FirstPullWithin"/> (a fresh device can take two seconds); says so the first time.
    /// </summary>
    public bool IsAnswering
    {
        get
        {
            if (!IsReady) return false;
            var last = Volatile.Read(ref s_lastPull);
            if (last == 0 ? Stopwatch.GetElapsedTime(_openedAt) < FirstPullWithin : Stopwatch.GetElapsedTime(last) < GoneAfter) return true;
            if (!_saidGone)
            {
                _saidGone = true;
                DebugLog.Warn("The sound device stopped answering (was its sound server stopped?): the game stays silent until it is started again.");
            }
            return false;
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsAnswering || clip.Samples.Length == 0 || !(volume > 0)) return;
        var v = VoicesOf(clip);
        var sound = v.Take();
        Raylib.SetSoundVolume(sound, Math.Min(volume, 1f));
        Raylib.PlaySound(sound);
    }

    public void SetMusic(AudioClip? clip, float volume)
    {
        if (!IsAnswering) return;
        // A tune still being made is not waited for: it plays silence until it is ready.
        if (clip is null || (clip.IsMade && clip.Samples.Length == 0))
        {
            if (_musicLoaded) Raylib.StopAudioStream(_music);
            _musicClip = null;
            Volatile.Write(ref s_music, null);
            return;
        }
        if (clip != _musicClip)
        {
            EnsureMusicStream(clip.SampleRate);
            Volatile.Write(ref s_music, new MusicLoop(clip));
            _musicClip = clip;
            Raylib.PlayAudioStream(_music);
        }
        Raylib.SetAudioStreamVolume(_music, Math.Clamp(volume, 0f, 1f));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var answering = IsAnswering;
        IsReady = false;
        Volatile.Write(ref s_music, null);
        // A device that stopped answering is left as it is: closing it would wait for its stuck thread for ever.
        if (!answering) return;
        var close = new Thread(Close) { IsBackground = true, Name = "audio close" };
        close.Start();
        if (!close.Join(ClosePatience))
            DebugLog.Warn($"The sound device did not close within {ClosePatience.TotalSeconds:0.#} s; the game ends without waiting for it.");
    }

    void Close()
    {
        Raylib.StopAudioStream(_heartbeat);
        Raylib.UnloadAudioStream(_heartbeat);
        if (_musicLoaded) Raylib.UnloadAudioStream(_music);
        foreach (var v in _voices.Values) v.Unload();
        _voices.Clear();
        Raylib.UnloadSound(_warmUp);
        Raylib.CloseAudioDevice();
    }

    // ---------------------------------------------------------------- whether the device still answers

    /// <summary>When the mixing thread last pulled the heartbeat (a stopwatch timestamp), 0 before the first pull.</summary>
    static long s_lastPull;

    void StartHeartbeat()
    {
        Volatile.Write(ref s_lastPull, 0);
        _openedAt = Stopwatch.GetTimestamp();
        _heartbeat = Raylib.LoadAudioStream(44100, 32, 1);
        Raylib.SetAudioStreamCallback(_heartbeat, &Beat);
        Raylib.SetAudioStreamVolume(_heartbeat, 0f);
        Raylib.PlayAudioStream(_heartbeat);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Beat(void* buffer, uint frames)
    {
        new Span<float>(buffer, (int)frames).Clear();
        Volatile.Write(ref s_lastPull, Stopwatch.GetTimestamp());
    }

    // Right after the device opens, the first sound starts up to two seconds late; a short silent play settles the
    // device so the first real effect is on time.
    void WarmUp()
    {
        var silence = new float[44100 / 20];
        _warmUp = LoadSound(silence, 44100);
        Raylib.PlaySound(_warmUp);
    }

    Voices VoicesOf(AudioClip clip)
    {
        if (!_voices.TryGetValue(clip, out var v))
        {
            v = new Voices(LoadSound(clip.Samples, clip.SampleRate));
            _voices[clip] = v;
        }
        return v;
    }

    static Sound LoadSound(float[] samples, int rate)
    {
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)rate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            // raylib copies the samples into the device's format; the array is free again afterwards.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    void EnsureMusicStream(int rate)
    {
        if (_musicLoaded && rate == _musicRate) return;
        if (_musicLoaded) Raylib.UnloadAudioStream(_music);
        _music = Raylib.LoadAudioStream((uint)rate, 32, MusicChannels);
        Raylib.SetAudioStreamCallback(_music, &FillMusic);
        _musicRate = rate;
        _musicLoaded = true;
    }

    /// <summary>A clip's sound and its aliases, handed out oldest first.</summary>
    sealed class Voices
    {
        readonly Sound _source;
        readonly Sound[] _all = new Sound[VoicesPerClip];
        int _next;

        public Voices(Sound source)
        {
            _source = source;
            _all[0] = source;
            for (var i = 1; i < _all.Length; i++) _all[i] = Raylib.LoadSoundAlias(source);
        }

        public Sound Take()
        {
            for (var k = 0; k < _all.Length; k++)
            {
                var i = (_next + k) % _all.Length;
                if (!Raylib.IsSoundPlaying(_all[i]))
                {
                    _next = (i + 1) % _all.Length;
                    return _all[i];
                }
            }
            // All busy: cut the one that started longest ago.
            var oldest = _all[_next];
            _next = (_next + 1) % _all.Length;
            Raylib.StopSound(oldest);
            return oldest;
        }

        public void Unload()
        {
            for (var i = 1; i < _all.Length; i++) Raylib.UnloadSoundAlias(_all[i]);
            Raylib.UnloadSound(_source);
        }
    }

    // ---------------------------------------------------------------- the music, pulled by the mixing thread

    /// <summary>The playing tune and its read position; replaced whole when the tune changes.</summary>
    sealed class MusicLoop(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public int Position;
    }

    static MusicLoop? s_music;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void FillMusic(void* buffer, uint frames)
    {
        var output = (float*)buffer;
        var loop = Volatile.Read(ref s_music);
        // The mixing thread never waits: a tune not made yet (the first moments of a start) sounds as silence.
        if (loop is null || !loop.Clip.IsMade || loop.Clip.Samples.Length == 0)
        {
            new Span<float>(output, (int)(frames * MusicChannels)).Clear();
            return;
        }
        var samples = loop.Clip.Samples;
        var pos = loop.Position;
        for (var i = 0; i < frames; i++)
        {
            output[i] = samples[pos];
            if (++pos == samples.Length) pos = 0;
        }
        loop.Position = pos;
    }
}
