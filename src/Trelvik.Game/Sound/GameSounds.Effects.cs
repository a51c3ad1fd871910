using static Trelvik.Game.Sound.Instruments;

namespace Trelvik.Game.Sound;

// The seven effects. Each is short, starts on its first sample (the player's action and its sound are one) and
// ends in silence. Levels leave room: effects overlap each other and the music.
public static partial class GameSounds
{
    static float N(float midi) => Synth.Midi(midi);

    /// <summary>A soft wooden "tock" with a little upward bubble: every button and menu.</summary>
    static float[] SynthClick()
    {
        var s = new Synth(0.09f);
        s.Add(0, 0.09f, Glide(700, 1150, 0.03f, t => Synth.Pluck(t, 0.001f, 0.018f)));
        s.Add(0, 0.05f, Marimba(N(88), 0.012f), 0.35f);
        s.FadeEnds(0.0005f, 0.01f);
        return s.Finish(0.55f);
    }

    /// <summary>A bright rising arpeggio into a ringing major chord with a shimmer on top.</summary>
    static float[] SynthVictory()
    {
        var s = new Synth(2.4f);
        float[] run = { 72, 76, 79, 84 };
        for (var i = 0; i < run.Length; i++)
        {
            s.Add(i * 0.11f, 0.8f, Bell(N(run[i]), 0.3f), 0.5f);
            s.Add(i * 0.11f, 0.5f, Marimba(N(run[i] - 12), 0.2f), 0.3f);
        }
        const float chord = 0.48f;
        foreach (var note in new float[] { 72, 76, 79, 84, 88 })
            s.Add(chord, 1.9f, Bell(N(note), 0.7f, 1.4f), 0.3f);
        s.Add(chord, 1.2f, Bass(N(48), 1.2f), 0.5f);
        for (var i = 0; i < 6; i++) s.Add(chord + 0.12f + i * 0.09f, 0.4f, Bell(N(96 + (i % 3) * 3), 0.12f, 0.8f), 0.12f);
        s.Reverb(0.28f, 1.4f);
        s.FadeEnds(0.001f, 0.3f);
        return s.Finish(0.8f);
    }

    /// <summary>A slow, gently comic sigh: three falling notes and a last one that droops.</summary>
    static float[] SynthDefeat()
    {
        var s = new Synth(2.2f);
        float[] fall = { 67, 66, 65 };
        for (var i = 0; i < fall.Length; i++) s.Add(i * 0.34f, 0.34f, Flute(N(fall[i]), 0.34f), 0.55f);
        const float last = 1.02f;
        s.Add(last, 1.0f, Glide(N(64), N(62.5f), 1.0f, t => Synth.Held(t, 1.0f, 0.04f, 0.5f) * (1 + 0.15f * MathF.Sin(Synth.Tau * 5 * t))), 0.55f);
        s.Add(last, 0.9f, Bass(N(40), 0.9f), 0.35f);
        for (var i = 0; i < fall.Length; i++) s.Add(i * 0.34f, 0.34f, Bass(N(fall[i] - 24), 0.34f), 0.25f);
        s.LowPass(2600);
        s.Reverb(0.22f, 1.0f);
        s.FadeEnds(0.002f, 0.25f);
        return s.Finish(0.7f);
    }

    /// <summary>A quick "ta-ding": two bright wooden notes a fifth apart, as the route locks on.</summary>
    static float[] SynthRouteDrawn()
    {
        var s = new Synth(0.3f);
        s.Add(0, 0.3f, Marimba(N(81), 0.08f), 0.6f);
        s.Add(0.055f, 0.25f, Marimba(N(88), 0.1f), 0.7f);
        s.Add(0.055f, 0.25f, Bell(N(100), 0.05f, 0.6f), 0.12f);
        s.FadeEnds(0.0005f, 0.04f);
        return s.Finish(0.7f);
    }

    /// <summary>A falling "bloop" with a puff of air: the route lets go.</summary>
    static float[] SynthRouteDeleted()
    {
        var s = new Synth(0.26f);
        s.Add(0, 0.26f, Glide(880, 260, 0.16f, t => Synth.Pluck(t, 0.003f, 0.07f)));
        var puff = new Synth(0.12f, seed: 7);
        s.Add(0, 0.12f, t => puff.Noise() * Synth.Pluck(t, 0.004f, 0.025f), 0.12f);
        s.LowPass(5000);
        s.FadeEnds(0.001f, 0.04f);
        return s.Finish(0.6f);
    }

    /// <summary>
    /// A soft, muffled "uh-uh": two low wooden notes falling a minor third, quieter than a click, so a refused
    /// action is heard without scolding.
    /// </summary>
    static float[] SynthRefused()
    {
        var s = new Synth(0.32f);
        s.Add(0, 0.14f, Marimba(N(62), 0.06f), 0.5f);
        s.Add(0.13f, 0.19f, Marimba(N(59), 0.09f), 0.5f);
        s.LowPass(1800);
        s.FadeEnds(0.0005f, 0.05f);
        return s.Finish(0.4f);
    }

    /// <summary>A soft launch, then a whistle climbing with a hiss behind it, as the rocket goes up.</summary>
    static float[] SynthFireworkRise()
    {
        const float length = 0.95f;
        var s = new Synth(length);
        float Swell(float t) => MathF.Min(1, t / 0.15f) * (0.6f + 0.4f * t / length) * MathF.Min(1, (length - t) / 0.08f);
        s.Add(0, length, Glide(520, 2100, length, t => Swell(t) * (1 + 0.08f * MathF.Sin(Synth.Tau * 11 * t))), 0.35f);
        // The hiss: noise through two gentle low-passes, a rush of air rather than static.
        var hiss = new Synth(length, seed: 11);
        float lp1 = 0f, lp2 = 0f;
        s.Add(0, length, t =>
        {
            lp1 += 0.12f * (hiss.Noise() - lp1);
            lp2 += 0.12f * (lp1 - lp2);
            return lp2 * Swell(t);
        }, 0.9f);
        // The launch: a soft "fwip" as the rocket leaves.
        var launch = new Synth(0.1f, seed: 13);
        s.Add(0, 0.1f, t => launch.Noise() * Synth.Pluck(t, 0.002f, 0.02f), 0.5f);
        s.Add(0, 0.12f, Glide(300, 160, 0.08f, t => Synth.Pluck(t, 0.002f, 0.03f)), 0.5f);
        s.FadeEnds(0.001f, 0.05f);
        return s.Finish(0.45f);
    }

    /// <summary>A round boom, a rush of air and a shower of crackles fading away.</summary>
    static float[] SynthFireworkBurst()
    {
        const float length = 1.6f;
        var s = new Synth(length);
        s.Add(0, 0.7f, Kick(), 0.9f);
        var air = new Synth(length, seed: 23);
        var lp = 0f;
        s.Add(0, 0.9f, t =>
        {
            lp += (0.05f + 0.3f * MathF.Exp(-t / 0.05f)) * (air.Noise() - lp);
            return lp * Synth.Pluck(t, 0.002f, 0.22f);
        }, 1.3f);
        // The crackles: short bright ticks, thick at first, then sparser and quieter.
        var sparks = new Synth(1, seed: 41);
        for (var i = 0; i < 70; i++)
        {
            var u = (sparks.Noise() + 1) / 2;
            var at = 0.08f + 1.3f * u * u;
            var pitch = 2000 + 2500 * (sparks.Noise() + 1) / 2;
            s.Add(at, 0.03f, t => MathF.Sin(Synth.Tau * pitch * t) * Synth.Pluck(t, 0.0005f, 0.006f), 0.25f * (1 - at / length));
        }
        s.Reverb(0.3f, 1.2f);
        s.FadeEnds(0.0005f, 0.25f);
        return s.Finish(0.8f);
    }
}
