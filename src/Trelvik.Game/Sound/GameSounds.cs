using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Every sound of the game, synthesised in code the first time its samples are asked for (each once per run,
/// whichever thread asks first; the others wait for it). A clip can be handed around without making it: a headless
/// game, which plays into no device, makes none.
/// </summary>
public static partial class GameSounds
{
    public const int SampleRate = 44100;

    static readonly AudioClip s_click = Make("click", SynthClick);
    static readonly AudioClip s_victory = Make("victory", SynthVictory);
    static readonly AudioClip s_defeat = Make("defeat", SynthDefeat);
    static readonly AudioClip s_routeDrawn = Make("route_drawn", SynthRouteDrawn);
    static readonly AudioClip s_routeDeleted = Make("route_deleted", SynthRouteDeleted);
    static readonly AudioClip s_refused = Make("refused", SynthRefused);
    static readonly AudioClip s_fireworkRise = Make("firework_rise", SynthFireworkRise);
    static readonly AudioClip s_fireworkBurst = Make("firework_burst", SynthFireworkBurst);
    static readonly AudioClip s_music = Make("music", SynthMusic, MusicSampleRate);

    static AudioClip Make(string name, Func<float[]> synth, int rate = SampleRate) => new(name, rate, synth);

    public static AudioClip Click => s_click;
    public static AudioClip Victory => s_victory;
    public static AudioClip Defeat => s_defeat;
    public static AudioClip RouteDrawn => s_routeDrawn;
    public static AudioClip RouteDeleted => s_routeDeleted;
    /// <summary>The soft answer to an action the game refuses (a route that cannot be laid).</summary>
    public static AudioClip Refused => s_refused;
    public static AudioClip FireworkRise => s_fireworkRise;
    public static AudioClip FireworkBurst => s_fireworkBurst;
    /// <summary>The looping background tune.</summary>
    public static AudioClip Music => s_music;

    public static IEnumerable<AudioClip> All() => new[] { Click, Victory, Defeat, RouteDrawn, RouteDeleted, Refused, FireworkRise, FireworkBurst, Music };

    /// <summary>
    /// Starts making every sound on worker threads, the long tune first, so the scene finds them ready. The host
    /// calls it first thing; calling it again, or asking for a sound meanwhile, is safe.
    /// </summary>
    public static Task PrepareInBackground()
    {
        var making = new List<Task>();
        foreach (var clip in new[] { s_music, s_victory, s_defeat, s_fireworkBurst, s_fireworkRise, s_routeDrawn, s_routeDeleted, s_refused, s_click })
            if (!clip.IsMade) making.Add(Task.Run(() => clip.Samples));
        return Task.WhenAll(making);
    }
}
