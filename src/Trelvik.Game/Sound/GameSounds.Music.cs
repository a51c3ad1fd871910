using System.Collections.Immutable;
using static Trelvik.Game.Sound.Instruments;

namespace Trelvik.Game.Sound;

// The background tune: sixteen bars in C major at an easy walking pace, a pentatonic flute melody over plucked bass,
// a wooden arpeggio and a light shaker, in a small warm room. It loops without a seam: notes and echoes that ring
// past the end come back in at the beginning. The second half answers the first, so the loop does not repeat
// itself every few bars; it is quiet under the effects.
public static partial class GameSounds
{
    const float Bpm = 96;
    const float Beat = 60f / Bpm;
    const int Bars = 16;

    // Chords per bar: root (MIDI) and whether it is minor.
    static readonly ImmutableArray<(int Root, bool Minor)> s_chords =
    [
        (48, false), (45, true), (41, false), (43, false),
        (48, false), (45, true), (41, false), (43, false),
        (41, false), (43, false), (40, true), (45, true),
        (41, false), (43, false), (48, false), (43, false),
    ];

    // Melody per bar: (beat in the bar, length in beats, MIDI note).
    static readonly ImmutableArray<ImmutableArray<(float At, float Len, int Note)>> s_melody =
    [
        [(0f, 1f, 76), (1f, 1f, 79), (2f, 0.5f, 81), (2.5f, 1.5f, 79)],
        [(0f, 1f, 76), (1f, 1f, 72), (2f, 2f, 74)],
        [(0f, 1f, 72), (1f, 1f, 74), (2f, 1f, 76), (3f, 1f, 79)],
        [(0f, 3f, 74)],
        [(0f, 1f, 76), (1f, 1f, 79), (2f, 1f, 84), (3f, 1f, 81)],
        [(0f, 1f, 79), (1f, 1f, 76), (2f, 2f, 81)],
        [(0f, 0.5f, 79), (0.5f, 0.5f, 76), (1f, 1f, 74), (2f, 1f, 72), (3f, 1f, 74)],
        [(0f, 2f, 74), (2.5f, 0.5f, 67), (3f, 1f, 69)],
        [(0f, 1.5f, 81), (1.5f, 0.5f, 79), (2f, 1f, 76), (3f, 1f, 79)],
        [(0f, 1f, 74), (1f, 1f, 76), (2f, 2f, 79)],
        [(0f, 1.5f, 76), (1.5f, 0.5f, 74), (2f, 1f, 76), (3f, 1f, 79)],
        [(0f, 3f, 81)],
        [(0f, 1f, 84), (1f, 1f, 81), (2f, 1f, 79), (3f, 1f, 76)],
        [(0f, 1f, 74), (1f, 1f, 76), (2f, 1f, 74), (3f, 1f, 72)],
        [(0f, 2f, 76), (2f, 1f, 79), (3f, 1f, 76)],
        [(0f, 3f, 74), (3.5f, 0.5f, 72)],
    ];

    /// <summary>Length of the loop in seconds.</summary>
    public const float MusicSeconds = Bars * 4 * Beat;

    /// <summary>The tune's sample rate: it holds nothing above 7 kHz, and half the rate is half the start-up work.</summary>
    public const int MusicSampleRate = 22050;

    static float[] SynthMusic()
    {
        var s = new Synth(MusicSeconds, MusicSampleRate, loop: true);
        var shaker = new Synth(1, seed: 5);
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * Beat;
            var (root, minor) = s_chords[bar];
            var third = root + (minor ? 3 : 4);
            var fifth = root + 7;

            // Bass: root on one, fifth on three; the second half walks up into the next bar.
            s.Add(t0, 1.8f * Beat, Bass(N(root), 1.8f * Beat), 0.55f);
            s.Add(t0 + 2 * Beat, 1.4f * Beat, Bass(N(fifth - 12), 1.4f * Beat), 0.45f);
            if (bar >= 8) s.Add(t0 + 3.5f * Beat, 0.5f * Beat, Bass(N(fifth - 10), 0.5f * Beat), 0.3f);

            // Wooden arpeggio in eighths over the chord, an octave above the bass.
            int[] arp = { root + 12, third + 12, fifth + 12, third + 12, root + 24, fifth + 12, third + 12, fifth + 12 };
            for (var e = 0; e < 8; e++) s.Add(t0 + e * Beat / 2, 0.6f, Marimba(N(arp[e]), 0.2f), e % 2 == 0 ? 0.2f : 0.14f);

            // Shaker on the off-beats, a soft kick on one and three.
            for (var e = 1; e < 8; e += 2) s.Add(t0 + e * Beat / 2, 0.08f, Shaker(shaker), 0.06f);
            s.Add(t0, 0.35f, Kick(), 0.28f);
            s.Add(t0 + 2 * Beat, 0.35f, Kick(), 0.2f);

            foreach (var (at, len, note) in s_melody[bar])
                s.Add(t0 + at * Beat, len * Beat + 0.05f, Flute(N(note), len * Beat + 0.05f), 0.32f);

            // In the second half a bell doubles the melody's first note of each bar, high and faint.
            if (bar >= 8) s.Add(t0, 1.2f, Bell(N(s_melody[bar][0].Note + 12), 0.5f, 1.2f), 0.08f);
        }
        s.LowPass(7000);
        s.Reverb(0.25f, 1.6f);
        return s.Finish(0.38f);
    }
}
