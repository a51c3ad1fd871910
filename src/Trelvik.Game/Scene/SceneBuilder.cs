using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Scene;

/// <summary>
/// Builds the one scene in code: the objects, names, paths, tags, layers, templates, pictures, sounds and panel
/// layouts that an editor would otherwise hold. The host and the tests both build the scene here. Each area of
/// the game is a part of its own (<see cref="IScenePart"/>, in Scene/Parts), run from the one list below.
/// </summary>
public static class SceneBuilder
{
    /// <summary>Half the visible height of the battlefield in world units: 15 units tall, 26.7 wide.</summary>
    public const float CameraSize = 7.5f;

    /// <summary>
    /// The parts of the scene, one per area, in the order they are built and then wired: a part may use what the
    /// parts before it built, and the entrance, last, chooses among the screens of all of them.
    /// </summary>
    static IScenePart[] Parts() =>
    [
        new BattlePart(),
        new ComputerPart(),
        new SoundPart(),
        new ShellPart(),
        new SpeedPart(),
        new StoryPart(),
        new StartsPart(),
        new NetworkPart(),
        new ItemsPart(),
        new TutorialPart(),
        new EntrancePart(),
    ];

    /// <summary>The parts' names in the order they run, for the tests.</summary>
    internal static IReadOnlyList<string> PartNames => Array.ConvertAll(Parts(), p => p.GetType().Name);

    /// <summary>
    /// Builds the whole scene into the world (which must be empty) and makes it the current world: the core
    /// objects, then every part's build step, then every part's wiring step.
    /// </summary>
    public static GameScene Build(World world, SceneOptions? options = null)
    {
        World.Current = world;
        var scene = new GameScene(world, options ?? new SceneOptions());
        world.Camera.Position = new Vector3(0, 0, -10);
        world.Camera.OrthographicSize = CameraSize;

        BuildCore(scene);
        var parts = Parts();
        foreach (var part in parts) part.Build(scene);
        foreach (var part in parts) part.Wire(scene);
        return scene;
    }

    static void BuildCore(GameScene scene)
    {
        var w = scene.World;

        scene.Globals = w.CreateNode("全局变量");

        var canvas = w.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = canvas.AddComponent<RectTransform>();
        Stretch(rect);
        scene.Canvas = canvas;

        var labels = CreateUi(w, "ta_xinxi", canvas);
        Stretch(labels.Rect!);
        scene.TowerLabels = labels;

        var bg = w.CreateNode("背景");
        bg.LocalPosition = new Vector3(0, 0, 10);
        var bgRenderer = bg.AddComponent<SpriteRenderer>();
        bgRenderer.SortingOrder = -1000;
        scene.Background = bg;

        var field = w.CreateNode("战场", bg);
        field.LocalPosition = new Vector3(0, 0, -10);
        scene.Battlefield = field;
    }

    // ---------------------------------------------------------------- helpers shared by the parts

    /// <summary>A UI node with a rectangle under a parent.</summary>
    public static Node CreateUi(World w, string name, Node parent)
    {
        var n = w.CreateNode(name, parent);
        n.AddComponent<RectTransform>();
        return n;
    }

    /// <summary>Anchors a rectangle to fill its parent.</summary>
    public static void Stretch(RectTransform r)
    {
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Places a rectangle by its centre, relative to the parent's centre.</summary>
    public static RectTransform PlaceCentred(Node n, Vector2 position, Vector2 size) =>
        Place(n, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Places a rectangle: anchor point and pivot (both as fractions), anchored position and size.</summary>
    public static RectTransform Place(Node n, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = n.Rect ?? n.AddComponent<RectTransform>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }
}
