using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.SceneBuilder;

namespace Trelvik.Game.Scene.Parts;

/// <summary>
/// The battlefield, its templates (<see cref="BattleTemplates"/>), the global state object and the game-over
/// panel's object (the shell fills it). The computer-opponent template is the computer part's.
/// </summary>
public sealed class BattlePart : IScenePart
{
    /// <summary>Scene layer of towers and obstacles: what blocks a route and what the pointer picks as a target.</summary>
    public static int LayerTa => Layers.Get("ta");

    /// <summary>Scene layer of soldiers.</summary>
    public static int LayerXiaobing => Layers.Get("xiaobing");

    /// <summary>Scene layer of routes: they touch only each other (opposite routes meeting halfway).</summary>
    public static int LayerLuxian => Layers.Get("luxian");

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;

        var units = BattleTemplates.Create(scene);
        var tower = units.Tower;
        var obstacle = units.Obstacle;
        var label = new Template("text_bao", LabelTemplate);
        var marker = units.StartMarker;
        var toast = new Template("text_信息提示", ToastTemplate);
        scene.Templates["text_bao"] = label;
        scene.Templates["text_信息提示"] = toast;

        var globals = scene.Globals.AddComponent<全局变量>();
        globals._text_信息提示 = toast;

        var field = scene.Battlefield.AddComponent<战场>();
        field._背景图 = GameArt.Backgrounds;
        field._text_bao = label;
        field._预制体_塔 = tower;
        field._预制体_障碍物 = obstacle;
        field._小兵图片 = GameArt.SoldierSkins[0];
        field._选中提示 = marker;
        field._游戏结束 = scene.GameOverPanel = BuildGameOverPanel(scene);
        FactionMarks.BuildReadingAids(scene);
        scene.Background.GetComponent<SpriteRenderer>()!.Sprite = GameArt.Backgrounds[0];
    }

    /// <summary>The game-over panel: hidden until the battlefield opens it.</summary>
    static Node BuildGameOverPanel(GameScene scene)
    {
        var panel = CreateUi(scene.World, "游戏结束", scene.Canvas);
        PlaceCentred(panel, Vector2.Zero, new Vector2(800, 880));
        panel.SetActive(false);
        panel.AddComponent<游戏结束>();
        return panel;
    }

    static Node LabelTemplate(World w)
    {
        var n = w.CreateNode("text_bao");
        // Created on the top edge of the level-1 bun, the text stands a little above it (pivot below the rectangle):
        // a level-4 bun is 30 % larger and its rim then still stays clear of the digits.
        Place(n, new Vector2(0.5f, 0.5f), new Vector2(0.5f, BattleValues.LabelPivotY), Vector2.Zero, BattleValues.LabelSize);
        var t = n.AddComponent<UiText>();
        t.FontSize = 34;
        t.Bold = true;
        t.Alignment = TextAlign.LowerCenter;
        t.Wrap = false;
        t.OutlineColor = GameSkin.TowerLabelOutline;
        return n;
    }

    static Node ToastTemplate(World w)
    {
        var n = w.CreateNode("text_信息提示");
        // Pivot on the right edge: placed half its width to the right of its creation point, the toast is centred.
        // Its width is cut to the text when it is shown.
        Place(n, new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(900, 64));
        // A dark plate under the text keeps it readable over every background; it lets presses through.
        var plate = n.AddComponent<UiImage>();
        plate.Color = GameSkin.ToastPlate;
        plate.CornerRadius = 32;
        plate.RaycastTarget = false;
        var t = n.AddComponent<UiText>();
        t.FontSize = 40;
        t.Bold = true;
        t.Wrap = false;
        t.OutlineColor = GameSkin.ToastOutline;
        n.AddComponent<信息提示>();
        return n;
    }

    /// <summary>Lays out and starts a random battle at once (no menus) when the options ask for one.</summary>
    void IScenePart.Wire(GameScene scene)
    {
        if (!scene.Options.StartRandomBattle) return;
        var o = scene.Options;
        var field = scene.Battlefield.GetComponent<战场>()!;
        var seed = scene.World.Random.LastSeed;
        if (o is { Factions: 6, Neutrals: 15, Obstacles: null }) field.StartFrom(BattleCode.RandomStart(seed));
        else if (o.Obstacles is { } chosen) field.StartFrom(BattleCode.CustomStart(seed, o.Factions, o.Neutrals, chosen));
        else field.开始游戏刷塔(o.Factions, o.Neutrals, scene.World.Random.Range(5, 15), 6);
    }
}
