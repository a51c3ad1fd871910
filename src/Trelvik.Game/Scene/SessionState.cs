using Trelvik.Engine;

namespace Trelvik.Game.Scene;

/// <summary>
/// What one session of the game keeps beside its battle: the start mode play-again repeats, the advert flags, the
/// info toasts on screen, the sound manager, the entrance and the privacy-policy address. One per world, kept in
/// <see cref="World.Game"/> and made on first use, so a small test world without the scene has one too.
/// </summary>
public sealed class SessionState
{
    SessionState(World world)
    {
        World = world;
        Battle = new Battle(world);
    }

    /// <summary>The session's state of <paramref name="world"/> (made the first time it is asked for).</summary>
    public static SessionState Of(World world)
    {
        if (world.Game is SessionState s) return s;
        s = new SessionState(world);
        world.Game = s;
        return s;
    }

    public World World { get; }

    /// <summary>The session's battle.</summary>
    public Battle Battle { get; }

    /// <summary>The session's preference store (the world's).</summary>
    public PreferenceStore Prefs => World.Prefs;

    /// <summary>Start mode play-again repeats: 0 the custom start, 1 the random start.</summary>
    public int _游戏难度选择;

    public bool _is看完广告;
    public bool _广告是否初始化完成;

    public bool is看完广告
    {
        get => _is看完广告;
        set
        {
            _is看完广告 = value;
            if (value) 全局变量.显示广告按钮(World);
        }
    }

    public bool 广告是否初始化完成
    {
        get => _广告是否初始化完成;
        set
        {
            _广告是否初始化完成 = value;
            if (value) 全局变量.显示广告按钮(World);
        }
    }

    /// <summary>The info toasts now on screen.</summary>
    public readonly PList<UiText> _text信息列表 = new();

    /// <summary>The session's single sound manager (null before the first one wakes).</summary>
    public 声音管理? 声音管理;

    /// <summary>The session's single entrance (null before it wakes, and in a scene built without one).</summary>
    public 入口? 入口;

    /// <summary>The session's advertising service (null before it wakes): found without walking a crowded scene.</summary>
    public Adverts.AdService? Adverts;

    string _隐私政策地址 = 语言.默认隐私政策地址;

    /// <summary>
    /// Address of the privacy-policy page that the Chinese agreement text links to (a setting). Only an absolute
    /// http or https address without markup characters is taken; anything else keeps the placeholder, so the text's
    /// markup can never be broken by a setting.
    /// </summary>
    public string 隐私政策地址
    {
        get => _隐私政策地址;
        set => _隐私政策地址 = 语言.是网页地址(value) && value.IndexOfAny(['"', '<', '>', '\r', '\n']) < 0 ? value : 语言.默认隐私政策地址;
    }
}

/// <summary>The game's way from a world to its session's state and battle.</summary>
public static class SessionAccess
{
    /// <summary>The session's state of this world.</summary>
    public static SessionState Session(this World world) => SessionState.Of(world);

    /// <summary>The battle of this world.</summary>
    public static Battle Battle(this World world) => SessionState.Of(world).Battle;
}
