using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// One run of the game as a host sees it: a world with the scene built into it and the platform's services the
/// game uses through that world: the preference store, the random generator's seed, the clock, the network, the
/// URL opener, audio and text measuring. The window, the simulator and the tests all start the game through here.
/// Every service left out gets a default that touches nothing outside the process and plays the same run each
/// time: an in-memory store, seed <see cref="GameRandom.DefaultSeed"/>, a fixed date, no network, an opener that
/// opens nothing, silence and estimated text. Keys and the pointer reach the game through the world's
/// <see cref="Engine.World.Keyboard"/> and <see cref="Engine.World.Pointer"/>, by the engine's own names.
/// </summary>
public sealed class GameSession
{
    public GameSession(SceneOptions? options = null, PreferenceStore? prefs = null, IClock? clock = null, INetwork? network = null,
        IAudioBackend? audio = null, ITextMeasure? textMeasure = null, IUrlOpener? urlOpener = null, int seed = GameRandom.DefaultSeed,
        string? locale = null)
    {
        Seed = seed;
        prefs ??= PreferenceStore.InMemory();
        // Set before the scene is built: its texts are filled in the language a first run takes from the desktop.
        if (locale is not null) prefs.Locale = locale;
        World = new World(seed)
        {
            Prefs = prefs,
            Clock = clock ?? new ManualClock(),
            Network = network ?? new FixedNetwork(false),
            UrlOpener = urlOpener ?? new NoUrlOpener(),
            // Set before the scene is built: panels may size themselves by their texts while being built.
            TextMeasure = textMeasure ?? EstimatedTextMeasure.Instance,
        };
        if (audio is not null) World.Audio.Backend = audio;
        // Building makes the world the current one.
        Scene = SceneBuilder.Build(World, options);
    }

    public World World { get; }

    /// <summary>The seed the world's generator started from.</summary>
    public int Seed { get; }
    public GameScene Scene { get; }

    /// <summary>The session's battle: its registry, statistics and the door for orders.</summary>
    public Battle Battle => World.Battle();

    /// <summary>Runs one frame.</summary>
    public void Frame(float dt, Action? draw = null) => World.Frame(dt, draw);

    /// <summary>
    /// Ends the run, however it ends (the window closed, a signal): what the player has set and not yet stored (a
    /// volume dragged in the open settings panel) is stored, and the preferences are saved. False when the save failed.
    /// </summary>
    public bool Quit()
    {
        World.NotifyQuitting();
        return World.Prefs.Save();
    }
}
