using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>Every sound of the game, synthesised in code the first time it is asked for.</summary>
public static partial class GameSounds
{
    public const int SampleRate = 44100;
    static readonly Dictionary<string, AudioClip> s_cache = new();
    static readonly object s_lock = new();

    static AudioClip Cached(string name, Func<float[]> make, int rate = SampleRate)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(name, out var c)) s_cache[name] = c = new AudioClip(name, rate, make());
            return c;
        }
    }

    public static AudioClip Click => Cached("click", SynthClick);
    public static AudioClip Victory => Cached("victory", SynthVictory);
    public static AudioClip Defeat => Cached("defeat", SynthDefeat);
    public static AudioClip RouteDrawn => Cached("route_drawn", SynthRouteDrawn);
    public static AudioClip RouteDeleted => Cached("route_deleted", SynthRouteDeleted);
    public static AudioClip FireworkRise => Cached("firework_rise", SynthFireworkRise);
    public static AudioClip FireworkBurst => Cached("firework_burst", SynthFireworkBurst);
    /// <summary>The looping background tune.</summary>
    public static AudioClip Music => Cached("music", SynthMusic, MusicSampleRate);

    public static IEnumerable<AudioClip> All() => new[] { Click, Victory, Defeat, RouteDrawn, RouteDeleted, FireworkRise, FireworkBurst, Music };
}
