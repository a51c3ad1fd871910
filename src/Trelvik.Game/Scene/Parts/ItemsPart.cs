using System.Numerics;
using Trelvik.Engine;
using static Trelvik.Game.SceneBuilder;

namespace Trelvik.Game;

/// <summary>
/// The items, the adverts and the soldier skins: the item button "Canvas/物" with its menu and the two draggable
/// items, the skin button "Canvas/靓" with its menu, the advert object "广告" and our own advertising service.
/// </summary>
public sealed class ItemsPart : IScenePart
{
    /// <summary>Size of the two in-game buttons in canvas units, and their distance from the screen corners.</summary>
    public const float ItemButtonSize = 132f;
    public const float ItemButtonMargin = 36f;

    // The menus' colours are set in the skin; these are the names the part uses for them.
    static readonly Color s_玩家绿 = GameSkin.玩家绿;
    static readonly Color s_菜单底 = GameSkin.菜单底;
    static readonly Color s_菜单边 = GameSkin.菜单边;
    internal static readonly Color s_深字 = GameSkin.深字;

    void IScenePart.Build(GameScene scene)
    {
        var w = scene.World;
        var ads = scene.Options.Adverts;
        // "Offline" stands for a machine without network: the advert start sees no reachability and never runs.
        if (ads.Offline) w.Network = new FixedNetwork(false);

        BuildAdService(scene, ads);
        BuildItemButton(scene);
        BuildSkinButton(scene);
        // Towers keep clear of the banner and of the battle's buttons and menus. Handed over while building, as
        // a battle opened at launch is laid out in the battle part's wiring, before this part's.
        var controls = BattleControls(scene);
        scene.Battlefield.GetComponent<战场>()!._控件区域 = () => controls.Select(c => c());
        // The marks lesson never covers a button or the banner; a menu, drawn over it when it opens, it may.
        var buttons = BattleButtons(scene);
        if (标记课.Of(w) is { } lesson) lesson._控件区域 = () => buttons.Select(c => c());

        var advert = w.CreateNode("广告");
        var star = new AdsStar { _androidGameId = ads.GameId, _iOSGameId = ads.GameId, _testMode = ads.TestMode };
        advert.AddComponent(star);
        scene.Adverts = advert;
    }

    /// <summary>The item and skin buttons are in-game buttons: the settings, the game-over panel and the start panel show and hide them.</summary>
    void IScenePart.Wire(GameScene scene)
    {
        var settings = scene.SettingsPanel.GetComponent<设置>()!;
        settings._物品 = scene.ItemButton;
        settings._小兵样子 = scene.SkinButton;
        var gameOver = scene.GameOverPanel.GetComponent<游戏结束>()!;
        gameOver._物品 = scene.ItemButton;
        gameOver._小兵样子 = scene.SkinButton;
        var start = scene.StartPanel.GetComponent<Panel_star_game>()!;
        start._物品 = scene.ItemButton;
        start._小兵样子 = scene.SkinButton;
    }

    /// <summary>Size of the item menu; open, it stands over the item button, its left edge on the button's.</summary>
    public static readonly Vector2 ItemMenuSize = new(600, 172);

    /// <summary>Width of one look in the skin menu, and the room its close control takes.</summary>
    const float SkinCell = 112f, SkinMenuExtra = 150f;

    /// <summary>Size of the skin menu; open, it stands over the skin button, its right edge on the button's.</summary>
    public static Vector2 SkinMenuSize => new(GameArt.SoldierSkins.Length * SkinCell + SkinMenuExtra, 150);

    /// <summary>Readers of the screen rectangles of the banner, the settings and speed buttons, the item and skin
    /// buttons, and the item and skin menus where they stand when open.</summary>
    static List<Func<(Vector2 Min, Vector2 Size)>> BattleControls(GameScene scene)
    {
        var item = scene.ItemButton;
        var skin = scene.SkinButton;
        var controls = BattleButtons(scene);
        controls.Add(() =>
        {
            var (min, size) = item.Rect!.ScreenRect;
            return (new Vector2(min.X, min.Y + size.Y / 2 - ItemMenuSize.Y / 2), ItemMenuSize);
        });
        controls.Add(() =>
        {
            var (min, size) = skin.Rect!.ScreenRect;
            var menu = SkinMenuSize;
            return (new Vector2(min.X + size.X - menu.X, min.Y + size.Y / 2 - menu.Y / 2), menu);
        });
        return controls;
    }

    /// <summary>Readers of the screen rectangles of the banner, the settings and speed buttons and the item and
    /// skin buttons.</summary>
    static List<Func<(Vector2 Min, Vector2 Size)>> BattleButtons(GameScene scene)
    {
        var banner = AdService.Of(scene.World)!.Banner;
        var settings = scene.SettingsButton;
        var speed = scene.SpeedButton;
        var item = scene.ItemButton;
        var skin = scene.SkinButton;
        return
        [
            () => banner.Rect!.ScreenRect,
            () => settings.Rect!.ScreenRect,
            () => speed.Rect!.ScreenRect,
            () => item.Rect!.ScreenRect,
            () => skin.Rect!.ScreenRect,
        ];
    }

    static void BuildAdService(GameScene scene, AdvertSettings settings)
    {
        var node = scene.World.CreateNode("广告服务");
        node.AddComponent<Canvas>().SortOrder = 100;
        Stretch(node.AddComponent<RectTransform>());
        node.AddComponent<AdService>().Settings = settings;
    }

    // ---------------------------------------------------------------- items

    static void BuildItemButton(GameScene scene)
    {
        var w = scene.World;
        var stopItem = new Template("物品_禁止出兵", world => DragItem(world, "物品_禁止出兵", GameArt.ItemStop, n => n.AddComponent<禁止出兵>()));
        var speedItem = new Template("物品_加快出兵速度", world => DragItem(world, "物品_加快出兵速度", GameArt.ItemSpeed, n => n.AddComponent<加快出兵速度>()));
        var menu = new Template("物品菜单", world => ItemMenu(world, stopItem, speedItem));
        scene.Templates[stopItem.Name] = stopItem;
        scene.Templates[speedItem.Name] = speedItem;
        scene.Templates[menu.Name] = menu;

        var node = CreateUi(w, "物", scene.Canvas);
        Place(node, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(ItemButtonMargin + ItemButtonSize / 2, ItemButtonMargin + ItemButtonSize / 2), new Vector2(ItemButtonSize, ItemButtonSize));
        node.AddComponent<UiImage>().Sprite = GameArt.IconItems;
        var button = node.AddComponent<UiButton>();
        var item = new 物 { _物品菜单 = menu, _物 = button };
        node.AddComponent(item);
        node.AddComponent<AdsRewarded>();
        button.Click += item.弹出物品菜单;
        button.DisabledClick += item.点击无效;
        scene.ItemButton = node;
    }

    static Node DragItem(World w, string name, Sprite sprite, Action<Node> addBehaviour)
    {
        var n = w.CreateNode(name);
        var r = n.AddComponent<RectTransform>();
        r.SizeDelta = new Vector2(200, 200);
        var img = n.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false; // the pointer aims through it at the towers
        addBehaviour(n);
        return n;
    }

    static Node ItemMenu(World w, Template stopItem, Template speedItem)
    {
        var root = w.CreateNode("物品菜单");
        root.AddComponent<RectTransform>().SizeDelta = ItemMenuSize;
        MenuBackground(root);
        var menu = new 物品菜单 { _物品_禁止出兵 = stopItem, _物品_加快出兵速度 = speedItem };
        root.AddComponent(menu);

        ItemEntry(w, root, "禁止出兵", GameArt.ItemStop, -218, 语言.取(w.Prefs, 词条.停止出兵说明), menu);
        ItemEntry(w, root, "加速出兵", GameArt.ItemSpeed, -78, 语言.取(w.Prefs, 词条.出兵加速说明), menu);

        var caption = CreateUi(w, "剩余", root);
        PlaceCentred(caption, new Vector2(74, 46), new Vector2(150, 40));
        var ct = caption.AddComponent<UiText>();
        ct.Text = 语言.取(w.Prefs, 词条.剩余次数);
        ct.FontSize = 26;
        ct.Color = s_深字;

        var count = CreateUi(w, "text_剩余次数", root);
        PlaceCentred(count, new Vector2(74, -18), new Vector2(150, 80));
        var t = count.AddComponent<UiText>();
        t.FontSize = 68;
        t.Bold = true;
        t.Color = GameSkin.剩余次数;

        CloseButton(w, root, new Vector2(228, 0), menu.关闭自己);
        return root;
    }

    static void ItemEntry(World w, Node menuNode, string name, Sprite icon, float x, string label, 物品菜单 menu)
    {
        var entry = CreateUi(w, name, menuNode);
        // Room under the icon for three lines: the English name of the speed-up item takes two.
        PlaceCentred(entry, new Vector2(x, 36), new Vector2(84, 84));
        var img = entry.AddComponent<UiImage>();
        img.Sprite = icon;
        img.PreserveAspect = true;
        entry.AddComponent<按下按钮>().按下 += menu.选中方法;

        var text = CreateUi(w, "说明", menuNode);
        PlaceCentred(text, new Vector2(x, -44), new Vector2(136, 76));
        var t = text.AddComponent<UiText>();
        t.Text = label;
        t.FontSize = 21;
        t.LineSpacing = 1.1f;
        t.Color = s_深字;
    }

    static void MenuBackground(Node root)
    {
        var bg = root.AddComponent<UiImage>();
        bg.Color = s_菜单底;
        bg.CornerRadius = 28;
        bg.OutlineColor = s_菜单边;
        bg.OutlineWidth = 4;
    }

    static void CloseButton(World w, Node menuNode, Vector2 at, Action close)
    {
        var node = CreateUi(w, "关闭", menuNode);
        PlaceCentred(node, at, new Vector2(96, 96));
        var img = node.AddComponent<UiImage>();
        img.Color = GameSkin.收起按钮;
        img.CornerRadius = 48;
        node.AddComponent<UiButton>().Click += close;
        var label = CreateUi(w, "文字", node);
        Stretch(label.Rect!);
        var t = label.AddComponent<UiText>();
        t.Text = 语言.取(w.Prefs, 词条.收起);
        t.FontSize = 28;
        t.Bold = true;
        t.Color = Color.White;
    }

    // ---------------------------------------------------------------- soldier skins

    static void BuildSkinButton(GameScene scene)
    {
        var w = scene.World;
        var menu = new Template("靓菜单", SkinMenu);
        scene.Templates[menu.Name] = menu;

        var node = CreateUi(w, "靓", scene.Canvas);
        Place(node, new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-(ItemButtonMargin + ItemButtonSize / 2), ItemButtonMargin + ItemButtonSize / 2), new Vector2(ItemButtonSize, ItemButtonSize));
        node.AddComponent<UiImage>().Sprite = GameArt.IconSkins;
        var button = node.AddComponent<UiButton>();
        var skin = new 靓 { _靓菜单 = menu };
        node.AddComponent(skin);
        button.Click += skin.弹出小兵样子菜单;
        scene.SkinButton = node;
    }

    static Node SkinMenu(World w)
    {
        var skins = GameArt.SoldierSkins;
        const float cell = SkinCell;
        var width = SkinMenuSize.X;
        var root = w.CreateNode("靓菜单");
        root.AddComponent<RectTransform>().SizeDelta = SkinMenuSize;
        MenuBackground(root);
        var menu = new 靓菜单();
        root.AddComponent(menu);

        // The close control sits on the side the menu came from (the left), the looks run to the right.
        CloseButton(w, root, new Vector2(-width / 2 + 72, 0), menu.关闭自己);
        for (var i = 0; i < skins.Length; i++)
        {
            var frame = CreateUi(w, "外观框" + i, root);
            PlaceCentred(frame, new Vector2(-width / 2 + 150 + cell * (i + 0.5f), 0), new Vector2(cell - 14, cell - 14));
            var fi = frame.AddComponent<UiImage>();
            fi.Color = GameSkin.外观框;
            fi.CornerRadius = 18;
            fi.RaycastTarget = false;

            var look = CreateUi(w, "外观", frame);
            PlaceCentred(look, Vector2.Zero, new Vector2(cell - 34, cell - 34));
            var img = look.AddComponent<UiImage>();
            img.Sprite = skins[i];
            img.PreserveAspect = true;
            img.Color = s_玩家绿; // shown in the player's colour, as the soldiers will wear it
            look.AddComponent<UiButton>().Click += () => menu.选择小兵外观(look);
        }
        return root;
    }
}
