using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// The look of the game's UI in one place: the colours of the shell (menus, settings, game over, tutorial), of the
/// item and skin menus and of the advert, and the looks the widgets carry for the window to draw them by. The pictures
/// themselves are drawn in Art/ (<see cref="GameArt"/>).
/// </summary>
public static class GameSkin
{
    // ---------------------------------------------------------------- the shell

    /// <summary>Text on the cream cards.</summary>
    public static readonly Color 壳字 = new(0.30f, 0.20f, 0.13f, 1);

    /// <summary>Quieter text on the cards (values, hints).</summary>
    public static readonly Color 壳淡字 = new(0.45f, 0.34f, 0.25f, 1);

    /// <summary>A link in a text (the privacy policy).</summary>
    public static readonly Color 壳链接 = new(0.16f, 0.45f, 0.80f, 1);

    /// <summary>The outline of white button labels.</summary>
    public static readonly Color 壳描边 = new(0.25f, 0.13f, 0.05f, 0.65f);

    public static readonly Color 壳条 = new(1f, 1f, 1f, 0.45f);

    /// <summary>The dimming over the screen behind an open panel.</summary>
    public static readonly Color 壳遮罩 = new(0.05f, 0.04f, 0.08f, 0.55f);

    /// <summary>The consent block's card, a little see-through.</summary>
    public static readonly Color 同意底 = new(1, 1, 1, 0.92f);

    /// <summary>The quiet button (refusing the agreement) beside an orange one.</summary>
    public static readonly Color 次要按钮 = new(0.78f, 0.74f, 0.70f, 1);

    /// <summary>The dimming over the battlefield behind the tutorial's panels.</summary>
    public static readonly Color 教程遮罩 = new(0.05f, 0.08f, 0.06f, 0.55f);

    /// <summary>The tutorial's closing words.</summary>
    public static readonly Color 教程完成字 = new(0.2f, 0.55f, 0.2f, 1);

    // ---------------------------------------------------------------- the item and skin menus

    public static readonly Color 玩家绿 = new(0, 1, 0, 1);
    public static readonly Color 菜单底 = new(0.99f, 0.96f, 0.9f, 0.96f);
    public static readonly Color 菜单边 = new(0.55f, 0.36f, 0.18f, 1f);
    public static readonly Color 深字 = new(0.3f, 0.2f, 0.12f, 1f);

    /// <summary>The count of uses left on the item menu.</summary>
    public static readonly Color 剩余次数 = new(0.85f, 0.35f, 0.1f, 1);

    /// <summary>The round button that folds a menu away.</summary>
    public static readonly Color 收起按钮 = new(0.95f, 0.65f, 0.3f, 1);

    /// <summary>The frame behind each skin on the skin menu.</summary>
    public static readonly Color 外观框 = new(0.2f, 0.28f, 0.22f, 1);

    // ---------------------------------------------------------------- the advert

    /// <summary>Behind the advert's video: nearly opaque, and it catches every press.</summary>
    /// <summary>What is wrong with a typed battle code, on the code panel's cream card.</summary>
    public static readonly Color CodeProblem = new(0.72f, 0.22f, 0.1f, 1);

    public static readonly Color AdvertBackdrop = new(0.03f, 0.04f, 0.08f, 0.94f);
    public static readonly Color AdvertProgressTrack = new(1, 1, 1, 0.25f);
    public static readonly Color AdvertProgress = new(1f, 0.75f, 0.3f, 1f);
    public static readonly Color AdvertTag = new(1, 1, 1, 0.75f);
    public static readonly Color AdvertRing = new(0, 0, 0, 0.55f);
    public static readonly Color AdvertRingEdge = new(1, 1, 1, 0.8f);
    public static readonly Color AdvertSkip = new(0, 0, 0, 0.6f);
    public static readonly Color AdvertSkipEdge = new(1, 1, 1, 0.7f);

    // ---------------------------------------------------------------- the widgets

    /// <summary>A slider: the orange fill and the round handle over the track picture the builder lays behind it.</summary>
    public static SliderLook Slider => new()
    {
        Fill = GameArt.SliderFill,
        Handle = GameArt.SliderHandle,
        Track = new Color(0.8f, 0.75f, 0.7f, 1),
    };

    /// <summary>A toggle: its two pictures and a white tick.</summary>
    public static ToggleLook Toggle => new() { On = GameArt.ToggleOn, Off = GameArt.ToggleOff, Tick = Color.White };

    /// <summary>A dropdown: brown caption and edges, a cream list with an orange row under the pointer.</summary>
    public static DropdownLook Dropdown => new()
    {
        Caption = new Color(0.16f, 0.13f, 0.1f, 1),
        Field = Color.White,
        FieldEdge = new Color(0.45f, 0.35f, 0.25f, 1),
        ListBack = new Color(0.99f, 0.97f, 0.93f, 0.98f),
        ListHover = new Color(0.95f, 0.8f, 0.55f, 1),
        ListEdge = new Color(0.45f, 0.35f, 0.25f, 1),
    };
}
