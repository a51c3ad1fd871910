namespace Trelvik.Game;

// Plain beeps so the game runs before the real sounds exist; each is replaced by a synthesis of its own.
public static partial class GameSounds
{
    static float[] Tone(float freq, float seconds, float level = 0.4f)
    {
        var n = (int)(SampleRate * seconds);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var env = MathF.Min(1, MathF.Min(i / 200f, (n - i) / 400f));
            s[i] = level * env * MathF.Sin(2 * MathF.PI * freq * i / SampleRate);
        }
        return s;
    }

    static float[] SynthClick() => Tone(880, 0.05f);
    static float[] SynthVictory() => Tone(660, 0.8f);
    static float[] SynthDefeat() => Tone(220, 0.8f);
    static float[] SynthRouteDrawn() => Tone(520, 0.15f);
    static float[] SynthRouteDeleted() => Tone(320, 0.15f);
    static float[] SynthFireworkRise() => Tone(700, 0.5f, 0.2f);
    static float[] SynthFireworkBurst() => Tone(150, 0.4f);
    static float[] SynthMusic() => Tone(330, 4f, 0.1f);
}
