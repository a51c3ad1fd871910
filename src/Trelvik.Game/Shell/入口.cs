using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>
/// The entrance, the first component to run: it makes itself the single entrance, chooses the first screens
/// (<see cref="加载界面"/>) and sets the run-time options. The same choice is made again whenever a battle, the
/// tutorial or the settings panel sends the player back to the menu. Other parts reach it through the object "入口".
/// </summary>
public sealed class 入口 : Component
{
    /// <summary>The session's single entrance.</summary>
    public 入口? 实例
    {
        get => World.Session().入口;
        set => World.Session().入口 = value;
    }

    /// <summary>The main screens (menus, managers); one is named "声音管理", one "广告".</summary>
    public Node[] _主要场景 = Array.Empty<Node>();

    /// <summary>The game screens (battlefield and in-game panels), hidden on the menu.</summary>
    public Node[] _游戏场景 = Array.Empty<Node>();

    /// <summary>The tutorial's entry object; a first run activates its parent, then it.</summary>
    public Node? _新手教程;

    /// <summary>The menus open even on a first run (see <see cref="Scene.SceneOptions.MenusEvenOnFirstRun"/>).</summary>
    public bool _menusEvenOnFirstRun;

    /// <summary>The background behind the menus, which a battle paints with its own picture, and the menus' picture.</summary>
    public SpriteRenderer? _背景;
    public Sprite? _菜单背景图;

    /// <summary>The running entrance: the single one while it lives, else the object "入口" of the world.</summary>
    public static 入口? Of(World world) => world.Session().入口 is { } e && e.Exists() ? e : world.Find("入口")?.GetComponent<入口>();

    protected override void Awake()
    {
        if (实例 is not null && 实例 != this && 实例.Exists())
        {
            World.Destroy(Node);
            return;
        }
        实例 = this;
        加载界面();
        var app = World.Application;
        app.RunInBackground = true;
        app.HighPriorityBackgroundLoading = true;
        app.TargetFrameRate = 60;
        app.ScreenNeverSleeps = true;
    }

    protected override void OnDestroy()
    {
        if (实例 == this) 实例 = null;
    }

    /// <summary>
    /// Chooses the screens: the sound manager always; on a first run (tutorial flag not 1) the advert object and
    /// the tutorial, with the game screens hidden; otherwise every main screen, with the game screens hidden.
    /// </summary>
    public void 加载界面()
    {
        首个名为("声音管理")?.SetActive(true);
        // Whichever screens follow, nothing of the last battle stays behind them.
        if (_背景 is not null && _菜单背景图 is not null) _背景.Sprite = _菜单背景图;
        if (File_d_x.读取新手教程(World.Prefs) != 1 && !_menusEvenOnFirstRun)
        {
            GuangbiYouxiChangjing();
            首个名为("广告")?.SetActive(true);
            _新手教程?.Parent?.SetActive(true);
            _新手教程?.SetActive(true);
            return;
        }
        if (!IsChangjing()) return;
        ShowChangjing();
        GuangbiYouxiChangjing();
    }

    /// <summary>Deactivates every game screen.</summary>
    public void GuangbiYouxiChangjing()
    {
        foreach (var n in _游戏场景)
            if (n.Exists()) n.SetActive(false);
    }

    /// <summary>True when no main screen is missing (an empty list counts as complete).</summary>
    public bool IsChangjing()
    {
        foreach (var n in _主要场景)
            if (!n.Exists()) return false;
        return true;
    }

    /// <summary>Activates every main screen, in order.</summary>
    public void ShowChangjing()
    {
        foreach (var n in _主要场景)
            if (n.Exists()) n.SetActive(true);
    }

    Node? 首个名为(string name)
    {
        foreach (var n in _主要场景)
            if (n.Exists() && n.Name == name) return n;
        return null;
    }
}
