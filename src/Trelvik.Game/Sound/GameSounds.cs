using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Every sound of the game, synthesised in code the first time it is asked for (each once per run, whichever thread
/// asks first; the others wait for it).
/// </summary>
public static partial class GameSounds
{
    public const int SampleRate = 44100;

    static readonly Lazy<AudioClip> s_click = Make("click", SynthClick);
    static readonly Lazy<AudioClip> s_victory = Make("victory", SynthVictory);
    static readonly Lazy<AudioClip> s_defeat = Make("defeat", SynthDefeat);
    static readonly Lazy<AudioClip> s_routeDrawn = Make("route_drawn", SynthRouteDrawn);
    static readonly Lazy<AudioClip> s_routeDeleted = Make("route_deleted", SynthRouteDeleted);
    static readonly Lazy<AudioClip> s_refused = Make("refused", SynthRefused);
    static readonly Lazy<AudioClip> s_fireworkRise = Make("firework_rise", SynthFireworkRise);
    static readonly Lazy<AudioClip> s_fireworkBurst = Make("firework_burst", SynthFireworkBurst);
    static readonly Lazy<AudioClip> s_music = Make("music", SynthMusic, MusicSampleRate);

    static Lazy<AudioClip> Make(string name, Func<float[]> synth, int rate = SampleRate) =>
        new(() => new AudioClip(name, rate, synth()), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Click => s_click.Value;
    public static AudioClip Victory => s_victory.Value;
    public static AudioClip Defeat => s_defeat.Value;
    public static AudioClip RouteDrawn => s_routeDrawn.Value;
    public static AudioClip RouteDeleted => s_routeDeleted.Value;
    /// <summary>The soft answer to an action the game refuses (a route that cannot be laid).</summary>
    public static AudioClip Refused => s_refused.Value;
    public static AudioClip FireworkRise => s_fireworkRise.Value;
    public static AudioClip FireworkBurst => s_fireworkBurst.Value;
    /// <summary>The looping background tune.</summary>
    public static AudioClip Music => s_music.Value;

    public static IEnumerable<AudioClip> All() => new[] { Click, Victory, Defeat, RouteDrawn, RouteDeleted, Refused, FireworkRise, FireworkBurst, Music };

    /// <summary>
    /// Starts making every sound on worker threads, the long tune first, so the scene finds them ready. The host
    /// calls it first thing; calling it again, or asking for a sound meanwhile, is safe.
    /// </summary>
    public static Task PrepareInBackground()
    {
        var making = new List<Task>();
        foreach (var clip in new[] { s_music, s_victory, s_defeat, s_fireworkBurst, s_fireworkRise, s_routeDrawn, s_routeDeleted, s_refused, s_click })
            if (!clip.IsValueCreated) making.Add(Task.Run(() => clip.Value));
        return Task.WhenAll(making);
    }
}
