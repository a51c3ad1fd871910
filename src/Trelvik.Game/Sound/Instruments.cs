namespace Trelvik.Game.Sound;

/// <summary>
/// The game's instruments, each a voice for <see cref="Synth.Add"/>: f(t) with t in seconds since the note began,
/// called once per sample in order (the gliding ones keep their phase between calls).
/// Soft, round timbres: the battle is busy, its sounds should not be.
/// </summary>
internal static class Instruments
{
    const float Tau = Synth.Tau;

    /// <summary>A small FM bell: bright at the strike, mellowing as it rings.</summary>
    public static Func<float, float> Bell(float freq, float decay = 0.6f, float brightness = 2.2f) => t =>
    {
        var index = brightness * MathF.Exp(-t / 0.12f);
        return MathF.Sin(Tau * freq * t + index * MathF.Sin(Tau * freq * 2 * t)) * Synth.Pluck(t, 0.002f, decay);
    };

    /// <summary>A wooden bar: the fundamental rings, the fourth harmonic knocks.</summary>
    public static Func<float, float> Marimba(float freq, float decay = 0.3f) => t =>
        (MathF.Sin(Tau * freq * t) + 0.3f * MathF.Sin(Tau * freq * 4 * t) * MathF.Exp(-t / 0.03f)) * Synth.Pluck(t, 0.003f, decay);

    /// <summary>A breathy flute: nearly a sine, a touch of upper partials and a vibrato that comes in late.</summary>
    public static Func<float, float> Flute(float freq, float length)
    {
        var phase = 0f;
        var last = 0f;
        return t =>
        {
            var vib = 1 + 0.004f * MathF.Sin(Tau * 5.2f * t) * MathF.Min(1, MathF.Max(0, (t - 0.18f) / 0.25f));
            phase += freq * vib * (t - last);
            last = t;
            var p = Tau * phase;
            var tone = MathF.Sin(p) + 0.18f * MathF.Sin(2 * p) + 0.05f * MathF.Sin(3 * p);
            return tone * Synth.Held(t, length, 0.04f, MathF.Min(0.15f, length * 0.4f), 1) * (1 - 0.25f * MathF.Min(1, t / 1.5f));
        };
    }

    /// <summary>A soft plucked bass.</summary>
    public static Func<float, float> Bass(float freq, float length) => t =>
    {
        var p = Tau * freq * t;
        var tone = MathF.Sin(p) + 0.25f * MathF.Sin(2 * p) * MathF.Exp(-t / 0.08f);
        return tone * Synth.Pluck(t, 0.006f, 0.45f) * Synth.Held(t, length, 0.001f, 0.06f);
    };

    /// <summary>A shaker tick: bright noise, very short.</summary>
    public static Func<float, float> Shaker(Synth noise)
    {
        var last = 0f;
        return t =>
        {
            var n = noise.Noise();
            var hp = n - last; // a first difference keeps only the hiss
            last = n;
            return hp * Synth.Pluck(t, 0.004f, 0.018f);
        };
    }

    /// <summary>A soft kick: a sine that drops from a knock to a thump.</summary>
    public static Func<float, float> Kick()
    {
        var phase = 0f;
        var last = 0f;
        return t =>
        {
            phase += (48 + 110 * MathF.Exp(-t / 0.025f)) * (t - last);
            last = t;
            return MathF.Sin(Tau * phase) * Synth.Pluck(t, 0.001f, 0.14f);
        };
    }

    /// <summary>A sine whose pitch glides from one frequency to another over its length (exponentially, as the ear hears).</summary>
    public static Func<float, float> Glide(float from, float to, float length, Func<float, float> envelope)
    {
        var phase = 0f;
        var last = 0f;
        return t =>
        {
            var f = from * MathF.Pow(to / from, MathF.Min(1, t / length));
            phase += f * (t - last);
            last = t;
            return MathF.Sin(Tau * phase) * envelope(t);
        };
    }
}
