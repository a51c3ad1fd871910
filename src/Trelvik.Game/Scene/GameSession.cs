using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// One run of the game as a host sees it: a world with the scene built into it, the preference store, the clock
/// and the network. The window, the simulator and the tests all start the game through here.
/// </summary>
public sealed class GameSession
{
    public GameSession(SceneOptions? options = null, PreferenceStore? prefs = null, IClock? clock = null, INetwork? network = null, IAudioBackend? audio = null, ITextMeasure? textMeasure = null)
    {
        World = new World
        {
            Prefs = prefs ?? PreferenceStore.InMemory(),
            Clock = clock ?? SystemClock.Instance,
            Network = network ?? new FixedNetwork(false),
            // Set before the scene is built: panels may size themselves by their texts while being built.
            TextMeasure = textMeasure ?? EstimatedTextMeasure.Instance,
        };
        if (audio is not null) World.Audio.Backend = audio;
        // Building makes the world the current one.
        Scene = SceneBuilder.Build(World, options);
    }

    public World World { get; }
    public GameScene Scene { get; }

    /// <summary>Runs one frame.</summary>
    public void Frame(float dt, Action? draw = null) => World.Frame(dt, draw);
}
