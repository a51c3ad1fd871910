using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Builds the one scene in code: the objects, names, paths, tags, layers, templates, pictures, sounds and panel
/// layouts that an editor would otherwise hold. The host and the tests both build the scene here. Each area of
/// the game adds its own part in its own file (SceneBuilder.*.cs).
/// </summary>
public static partial class SceneBuilder
{
    /// <summary>Half the visible height of the battlefield in world units: 15 units tall, 26.7 wide.</summary>
    public const float CameraSize = 7.5f;

    /// <summary>
    /// The parts of the scene, one per area, in the order they are built and then wired. A part missing here is
    /// missing from the game; the scene tests name every part.
    /// </summary>
    static IScenePart[] Parts() => [new BattlePart(), new ComputerPart(), new SoundPart()];

    /// <summary>Resets the program-wide static state, as a fresh start of the program would have it.</summary>
    public static void ResetStatics()
    {
        foreach (var part in Parts()) part.ResetStatics();
        ResetShellStatics();
        ResetItemStatics();
    }

    static partial void ResetShellStatics();
    static partial void ResetItemStatics();

    /// <summary>Builds the whole scene into the world (which must be empty) and makes it the current world.</summary>
    public static GameScene Build(World world, SceneOptions? options = null)
    {
        World.Current = world;
        ResetStatics();
        var parts = Parts();
        var scene = new GameScene(world, options ?? new SceneOptions());
        world.Camera.Position = new Vector3(0, 0, -10);
        world.Camera.OrthographicSize = CameraSize;

        BuildCore(scene);
        foreach (var part in parts) part.Build(scene);
        BuildShell(scene);
        BuildItems(scene);
        BuildTutorial(scene);
        // The battle part starts a battle asked for at once; the panels are still wired and filled under it,
        // and the menus put out of its way.
        foreach (var part in parts) part.Wire(scene);
        Finish(scene);
        return scene;
    }

    static partial void BuildShell(GameScene scene);
    static partial void BuildItems(GameScene scene);
    static partial void BuildTutorial(GameScene scene);

    /// <summary>Runs last when no battle is asked for: wires what needs every part in place and starts the entrance.</summary>
    static partial void Finish(GameScene scene);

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
