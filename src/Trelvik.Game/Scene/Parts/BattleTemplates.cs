using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.Scene.Parts.BattlePart;
using static Trelvik.Game.Scene.Parts.FactionMarks;

namespace Trelvik.Game.Scene.Parts;

/// <summary>The battle's templates, built once per scene: tower, route, temporary route, soldier, obstacle, tongue and the small effects.</summary>
public sealed class BattleTemplates
{
    public Template Tower = null!;
    public Template Route = null!;
    public Template TempRoute = null!;
    public Template Soldier = null!;
    public Template Obstacle = null!;
    public Template Tongue = null!;
    public Template Heal = null!;
    public Template CrashFlash = null!;
    public Template BloodStain = null!;
    public Template StartMarker = null!;
    public Template Countdown = null!;

    /// <summary>
    /// Which layers touch: soldiers meet soldiers, towers and obstacles; routes meet routes only. Soldiers never test
    /// against the long route bars they travel along.
    /// </summary>
    public static void ConfigureBattlePhysics(World w)
    {
        var ta = LayerTa;
        var xb = LayerXiaobing;
        var lx = LayerLuxian;
        var p = w.Physics;
        // Soldiers (0.2 across) stream along lines; same-faction crowds are skipped as a whole within a cell, so larger
        // cells cost little in pair tests and halve the grid work.
        p.CellSize = 1f;
        for (var i = 0; i < 32; i++)
        {
            p.SetLayerCollision(lx, i, false);
        }
        p.SetLayerCollision(lx, lx, true);
        p.SetLayerCollision(ta, ta, false);
        p.SetLayerCollision(xb, xb, true);
        p.SetLayerCollision(xb, ta, true);
    }

    /// <summary>Builds the battle templates and registers them by name in the scene.</summary>
    public static BattleTemplates Create(GameScene scene)
    {
        var t = new BattleTemplates();
        t.Heal = new Template("加血_粒子特效", BuildHeal);
        t.CrashFlash = new Template("撞毁", BuildCrashFlash);
        t.BloodStain = new Template("血渍", BuildBloodStain);
        t.StartMarker = new Template("选中提示", BuildStartMarker);
        t.Countdown = new Template("text_信息显示", BuildCountdown);
        t.Tongue = new Template("障碍物舌头", BuildTongue);
        t.Soldier = new Template("小兵", w => BuildSoldier(w, t));
        t.Route = new Template("路线", w => BuildRoute(w, t));
        t.TempRoute = new Template("临时路线", BuildTempRoute);
        t.Tower = new Template("塔", w => BuildTower(w, t));
        t.Obstacle = new Template("障碍物", w => BuildObstacle(w, t));
        foreach (var tpl in new[] { t.Tower, t.Route, t.TempRoute, t.Soldier, t.Obstacle, t.Tongue, t.Heal, t.CrashFlash, t.BloodStain, t.StartMarker, t.Countdown })
            scene.Templates[tpl.Name] = tpl;
        ConfigureBattlePhysics(scene.World);
        return t;
    }

    static Node BuildTower(World w, BattleTemplates t)
    {
        var n = w.CreateNode("塔");
        n.Tag = "ta";
        n.Layer = LayerTa;
        var looks = GameArt.TowerLooks;
        // The look's picture is fitted to one world unit; the node's scale then sizes the bun.
        var size = looks[0].WorldSize.X;
        AddSizedSprite(n, looks[0], BattleValues.TowerScale, 0);
        var col = n.AddComponent<CircleCollider>();
        col.Radius = BattleValues.TowerRadius / BattleValues.TowerScale * size;
        // A press on a tower starts a drag even where a route's bar begins on top of it.
        col.PickPriority = 10;
        var anim = n.AddComponent<Animator>();
        GameAnimations.SetupTower(anim);
        var tower = n.AddComponent<塔>();
        tower._ta图 = looks;
        tower._text_信息显示 = t.Countdown;
        tower.字体大小 = BattleValues.LabelFontSize;
        tower._预制_路线 = t.Route;
        tower._塔动画 = anim;
        tower._小兵图片 = GameArt.SoldierSkins[0];
        tower._加血_粒子特效 = t.Heal;
        var own = n.AddComponent<塔_自己>();
        own._预制体路线 = t.TempRoute;
        AddTowerMark(w, n);
        return n;
    }

    static Node BuildRoute(World w, BattleTemplates t)
    {
        var n = w.CreateNode("路线");
        n.Tag = "luxian";
        n.Layer = LayerLuxian;
        var col = n.AddComponent<BoxCollider>();
        // The bar runs from the creator (the origin) along −x: the x axis points back from the target.
        col.Size = new Vector2(1, BattleValues.RouteHitThickness);
        col.Offset = new Vector2(-0.5f, 0);
        var route = n.AddComponent<箭头>();
        route._xiaobing = t.Soldier;
        AddBar(w, n, "线", GameArt.RouteBar, BattleValues.RouteThickness, -10);
        AddRouteMark(w, n);
        return n;
    }

    static Node BuildTempRoute(World w)
    {
        var n = w.CreateNode("临时路线");
        n.Layer = 2; // never picked, never in the way of a ray
        n.AddComponent<线路父>();
        AddBar(w, n, "线", GameArt.TempRoute, BattleValues.RouteThickness, -9);
        return n;
    }

    // A bar one unit long, ending at its parent's origin, stretched by the parent's x scale.
    static void AddBar(World w, Node parent, string name, Sprite sprite, float thickness, int order)
    {
        var bar = w.CreateNode(name, parent);
        var ws = sprite.WorldSize;
        bar.LocalPosition = new Vector3(-0.5f, 0, 0);
        bar.LocalScale = new Vector3(1 / ws.X, thickness / ws.Y, 1);
        var sr = bar.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
    }

    // Scales the node evenly so that its sprite stands `width` world units wide.
    static void AddSizedSprite(Node n, Sprite sprite, float width, int order)
    {
        var s = width / sprite.WorldSize.X;
        n.LocalScale = new Vector3(s, s, 1);
        var sr = n.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
    }

    static Node BuildSoldier(World w, BattleTemplates t)
    {
        var n = w.CreateNode("小兵");
        n.Tag = "xiaobing";
        n.Layer = LayerXiaobing;
        var skin = GameArt.SoldierSkins[0];
        var size = skin.WorldSize.X;
        AddSizedSprite(n, skin, BattleValues.SoldierSize, 5);
        var col = n.AddComponent<CircleCollider>();
        col.Radius = BattleValues.SoldierRadius / BattleValues.SoldierSize * size;
        // Presses go to the towers and routes beneath.
        col.Pickable = false;
        var s = n.AddComponent<小兵>();
        s._speed = BattleValues.SoldierSpeed;
        s._采集指数 = BattleValues.SoldierHarvest;
        s._xuezi = t.BloodStain;
        s._撞毁 = t.CrashFlash;
        return n;
    }

    static Node BuildObstacle(World w, BattleTemplates t)
    {
        var n = w.CreateNode("障碍物");
        n.Tag = "ZhangAiWu";
        n.Layer = LayerTa;
        var size = GameArt.Obstacle.WorldSize.X;
        AddSizedSprite(n, GameArt.Obstacle, BattleValues.ObstacleSize, 1);
        var col = n.AddComponent<CircleCollider>();
        col.Radius = BattleValues.ObstacleRadius / BattleValues.ObstacleSize * size;
        col.PickPriority = 10;
        var anim = n.AddComponent<Animator>();
        GameAnimations.SetupObstacle(anim);
        var light = n.AddComponent<Light2D>();
        light.Color = GameSkin.ObstacleLight;
        light.Radius = 1.1f;
        var o = n.AddComponent<障碍物>();
        o._灯光 = light;
        o.速度 = BattleValues.ObstacleRate;
        o._阵营 = 0;
        o._障碍物_舌头 = t.Tongue;
        FactionMarks.AddHealthBar(w, n);
        return n;
    }

    static Node BuildTongue(World w)
    {
        var n = w.CreateNode("障碍物舌头");
        // Zero length until the attack stretches it to the prey.
        n.LocalScale = new Vector3(0, 1, 1);
        n.AddComponent<障碍物舌头>();
        AddBar(w, n, "舌", GameArt.ObstacleTongue, BattleValues.TongueThickness, 4);
        return n;
    }

    static Node BuildHeal(World w)
    {
        var n = w.CreateNode("加血_粒子特效");
        var ps = n.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Sprite = GameArt.HealParticle;
        ps.Burst = 8;
        ps.StartLifetime = 0.45f;
        ps.StartSpeed = 1.4f;
        ps.StartSize = 0.14f;
        ps.SpreadDegrees = 60f;
        ps.Gravity = new Vector2(0, 1.5f);
        ps.Additive = true;
        n.AddComponent<加血_粒子特效>();
        return n;
    }

    static Node BuildCrashFlash(World w)
    {
        var n = w.CreateNode("撞毁");
        AddSizedSprite(n, GameArt.CrashFlash, 0.45f, 6);
        return n;
    }

    static Node BuildBloodStain(World w)
    {
        var n = w.CreateNode("血渍");
        AddSizedSprite(n, GameArt.BloodStain, 0.35f, -5);
        var light = n.AddComponent<Light2D>();
        light.Radius = 0.5f;
        light.Intensity = 0.8f;
        n.AddComponent<血渍>();
        return n;
    }

    static Node BuildStartMarker(World w)
    {
        var n = w.CreateNode("选中提示");
        AddSizedSprite(n, GameArt.StartMarker, 0.5f, 20);
        return n;
    }

    static Node BuildCountdown(World w)
    {
        var n = w.CreateNode("text_信息显示");
        var rect = n.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(120, 56);
        var text = n.AddComponent<UiText>();
        text.FontSize = 40;
        text.Bold = true;
        text.Color = GameSkin.ItemCountdown;
        text.OutlineColor = GameSkin.ItemCountdownOutline;
        text.Text = "";
        return n;
    }
}
