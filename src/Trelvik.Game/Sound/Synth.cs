namespace Trelvik.Game.Sound;

/// <summary>
/// The small synthesiser every sound of the game is made with: voices written into a mono buffer (optionally
/// wrapping round its end, so a loop rings on into its own beginning), filters, a room reverb and a final level.
/// Deterministic: noise comes from its own seeded generator, never the game's.
/// </summary>
internal sealed class Synth
{
    public const float Tau = MathF.PI * 2;

    readonly int _rate;
    uint _noise;

    public Synth(float seconds, int rate = GameSounds.SampleRate, bool loop = false, uint seed = 0x9E3779B9)
    {
        _rate = rate;
        Buffer = new float[Math.Max(1, (int)(seconds * rate))];
        Loop = loop;
        _noise = seed == 0 ? 1u : seed;
    }

    public float[] Buffer { get; }
    public bool Loop { get; }
    public int Rate => _rate;

    public static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>White noise in −1..1 from the synth's own generator.</summary>
    public float Noise()
    {
        // xorshift32: cheap, and the same sound every run.
        var x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / (float)uint.MaxValue * 2 - 1;
    }

    /// <summary>
    /// Adds a voice from <paramref name="start"/> for <paramref name="seconds"/>: voice(t) gives the sample t seconds
    /// into it. The last 4 ms fade out, so a voice cut short while still ringing does not click.
    /// </summary>
    public void Add(float start, float seconds, Func<float, float> voice, float gain = 1)
    {
        var first = (int)(start * _rate);
        var n = (int)(seconds * _rate);
        var fade = Math.Max(1, Math.Min(n / 4, _rate / 250));
        var len = Buffer.Length;
        for (var i = 0; i < n; i++)
        {
            var at = first + i;
            if (at >= len)
            {
                if (!Loop) break;
                at %= len;
            }
            var v = gain * voice(i / (float)_rate);
            if (at < 0) continue;
            var left = n - i;
            Buffer[at] += left < fade ? v * left / fade : v;
        }
    }

    /// <summary>Percussive envelope: a short attack, then an exponential decay with the given time constant.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A held note's envelope: attack, sustain at a level, release over the last part of its length.</summary>
    public static float Held(float t, float length, float attack, float release, float sustain = 1)
    {
        if (t < attack) return t / attack * sustain;
        if (t > length - release) return MathF.Max(0, (length - t) / release) * sustain;
        return sustain;
    }

    /// <summary>Smooth fades at both ends of a one-shot, so it neither starts nor stops with a click.</summary>
    public void FadeEnds(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var a = Math.Min(Buffer.Length, (int)(inSeconds * _rate));
        for (var i = 0; i < a; i++) Buffer[i] *= i / (float)a;
        var b = Math.Min(Buffer.Length, (int)(outSeconds * _rate));
        for (var i = 0; i < b; i++) Buffer[Buffer.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>One-pole low-pass over the whole buffer (cut-off in Hz); on a loop it runs twice so the seam matches.</summary>
    public void LowPass(float cutoff)
    {
        var k = 1 - MathF.Exp(-Tau * cutoff / _rate);
        var y = 0f;
        for (var pass = Loop ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < Buffer.Length; i++)
            {
                y += k * (Buffer[i] - y);
                if (pass == 1) Buffer[i] = y;
            }
        }
    }

    /// <summary>
    /// A small warm room: four damped combs in parallel and two all-passes in series, mixed in at <paramref name="wet"/>.
    /// On a loop the tail of the end rings on into the beginning.
    /// </summary>
    public void Reverb(float wet, float roomSeconds = 1.2f)
    {
        int[] combs = { 1557, 1617, 1491, 1422 };
        int[] allpasses = { 225, 556 };
        var scale = _rate / 44100f;
        var dry = (float[])Buffer.Clone();
        var outBuf = new float[Buffer.Length];
        var feedback = MathF.Pow(0.001f, 1400f / 44100f / roomSeconds);
        foreach (var c in combs)
        {
            var line = new float[Math.Max(1, (int)(c * scale))];
            var pos = 0;
            var damp = 0f;
            for (var pass = Loop ? 0 : 1; pass < 2; pass++)
            {
                for (var i = 0; i < Buffer.Length; i++)
                {
                    var o = line[pos];
                    damp = o * 0.7f + damp * 0.3f;
                    line[pos] = dry[i] + damp * feedback;
                    if (++pos == line.Length) pos = 0;
                    if (pass == 1) outBuf[i] += o * 0.25f;
                }
            }
        }
        foreach (var a in allpasses)
        {
            var line = new float[Math.Max(1, (int)(a * scale))];
            var pos = 0;
            var copy = (float[])outBuf.Clone();
            for (var pass = Loop ? 0 : 1; pass < 2; pass++)
            {
                for (var i = 0; i < Buffer.Length; i++)
                {
                    var b = line[pos];
                    var x = copy[i];
                    line[pos] = x + b * 0.5f;
                    if (++pos == line.Length) pos = 0;
                    if (pass == 1) outBuf[i] = b - x * 0.5f;
                }
            }
        }
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] = dry[i] + wet * outBuf[i];
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Finish(float peak)
    {
        var max = 0f;
        foreach (var s in Buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return Buffer;
        var g = peak / max;
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] *= g;
        return Buffer;
    }
}
