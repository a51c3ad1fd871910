using Trelvik.Engine;

namespace Trelvik.Game.Sound;

/// <summary>
/// Every sound of the game, synthesised in code the first time its samples are asked for (each once per run,
/// whichever thread asks first; the others wait for it). A clip can be handed around without making it: a headless
/// game, which plays into no device, makes none.
/// </summary>
public static partial class GameSounds
{
    public const int SampleRate = 44100;

    static AudioClip Make(string name, Func<float[]> synth, int rate = SampleRate) => new(name, rate, synth);

    public static AudioClip Click { get; } = Make("click", SynthClick);
    public static AudioClip Victory { get; } = Make("victory", SynthVictory);
    public static AudioClip Defeat { get; } = Make("defeat", SynthDefeat);
    public static AudioClip RouteDrawn { get; } = Make("route_drawn", SynthRouteDrawn);
    public static AudioClip RouteDeleted { get; } = Make("route_deleted", SynthRouteDeleted);
    /// <summary>The soft answer to an action the game refuses (a route that cannot be laid).</summary>
    public static AudioClip Refused { get; } = Make("refused", SynthRefused);
    public static AudioClip FireworkRise { get; } = Make("firework_rise", SynthFireworkRise);
    public static AudioClip FireworkBurst { get; } = Make("firework_burst", SynthFireworkBurst);
    /// <summary>The looping background tune.</summary>
    public static AudioClip Music { get; } = Make("music", SynthMusic, MusicSampleRate);

    /// <summary>Every sound, the longest to make first.</summary>
    public static IEnumerable<AudioClip> All() => new[] { Music, Victory, Defeat, FireworkBurst, FireworkRise, RouteDrawn, RouteDeleted, Refused, Click };

    /// <summary>
    /// Starts making every sound on worker threads, the long tune first, so the scene finds them ready. The host
    /// calls it first thing; calling it again, or asking for a sound meanwhile, is safe.
    /// </summary>
    public static Task PrepareInBackground()
    {
        var making = new List<Task>();
        foreach (var clip in All())
            if (!clip.IsMade) making.Add(Task.Run(() => clip.Samples));
        return Task.WhenAll(making);
    }
}
