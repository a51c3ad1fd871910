using Trelvik.Engine;

namespace Trelvik.Game.Skin;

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

    /// <summary>What is wrong with a typed battle code, on the code panel's cream card.</summary>
    public static readonly Color CodeProblem = new(0.72f, 0.22f, 0.1f, 1);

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

    // ---------------------------------------------------------------- the game-over panel

    /// <summary>The victory firework: the left and the right rocket as they rise.</summary>
    public static readonly Color FireworkLeftRocket = new(1f, 0.9f, 0.6f, 1);
    public static readonly Color FireworkRightRocket = new(1f, 0.75f, 0.85f, 1);

    /// <summary>The firework's sparks: warm gold as they burst, fading to a clear pink.</summary>
    public static readonly Color FireworkSparkStart = new(1f, 0.88f, 0.45f, 1);
    public static readonly Color FireworkSparkEnd = new(1f, 0.35f, 0.55f, 0);

    /// <summary>The chart page: the dark plate behind both plots.</summary>
    public static readonly Color ChartPlate = new(0.13f, 0.14f, 0.17f, 0.92f);

    /// <summary>The base line under each plot.</summary>
    public static readonly Color ChartBaseLine = new(1, 1, 1, 0.5f);

    /// <summary>The faint grid lines at the time ticks.</summary>
    public static readonly Color ChartGridLine = new(1, 1, 1, 0.13f);

    /// <summary>The chart's captions, tick labels and legend.</summary>
    public static readonly Color ChartText = new(1, 1, 1, 0.85f);

    // ---------------------------------------------------------------- the battle's overlay

    /// <summary>The balance of power along the top: its see-through plate and white edge.</summary>
    public static readonly Color BalancePlate = new(0.1f, 0.1f, 0.12f, 0.55f);
    public static readonly Color BalanceEdge = new(1, 1, 1, 0.7f);

    /// <summary>The outline of the player's share in per cent on the balance bar.</summary>
    public static readonly Color BalanceLabelOutline = new(0, 0, 0, 0.85f);

    /// <summary>The outline of the green speed badge's ×N.</summary>
    public static readonly Color SpeedLabelOutline = new(0.14f, 0.32f, 0.16f, 0.9f);

    /// <summary>The outline of a tower's soldier count.</summary>
    public static readonly Color TowerLabelOutline = new(0, 0, 0, 0.6f);

    /// <summary>A toast: its dark plate and the outline of its words.</summary>
    public static readonly Color ToastPlate = new(0.1f, 0.08f, 0.06f, 0.8f);
    public static readonly Color ToastOutline = new(0, 0, 0, 0.7f);

    /// <summary>The words over the pointer when a drag would lay nothing: a soft amber, never a faction's colour.</summary>
    public static readonly Color DragRefusal = new(1f, 0.78f, 0.42f, 1);

    /// <summary>The outline of the answer under a drag.</summary>
    public static readonly Color DragAnswerOutline = new(0, 0, 0, 0.75f);

    /// <summary>The outline of the lesson on faction marks.</summary>
    public static readonly Color MarkLessonOutline = new(0, 0, 0, 0.8f);

    /// <summary>The tower card: its dark plate, faint white edge and light body text.</summary>
    public static readonly Color TowerCardPlate = new(0.09f, 0.08f, 0.11f, 0.88f);
    public static readonly Color TowerCardEdge = new(1, 1, 1, 0.25f);
    public static readonly Color TowerCardBody = new(0.96f, 0.93f, 0.86f, 1);

    /// <summary>The tower card's title over a monster (a tower's is its faction's label colour).</summary>
    public static readonly Color TowerCardMonsterTitle = new(0.85f, 0.72f, 1f, 1);

    /// <summary>A monster's hit-point bar: the dark track and the warm fill.</summary>
    public static readonly Color MonsterHealthTrack = new(0.08f, 0.05f, 0.1f, 0.75f);
    public static readonly Color MonsterHealthFill = new(1f, 0.42f, 0.36f, 1);

    /// <summary>The seconds an item has left, counted down over the tower it acts on, and their outline.</summary>
    public static readonly Color ItemCountdown = new(1f, 0.95f, 0.4f, 1);
    public static readonly Color ItemCountdownOutline = new(0, 0, 0, 0.8f);

    /// <summary>
    /// The item and skin buttons' own image once their menu opens: fully clear, so only the menu shows while the
    /// button stays in place.
    /// </summary>
    public static readonly Color OpenMenuButton = new(0, 0, 0, 0);

    /// <summary>The skin menu's outline around the look now worn.</summary>
    public static readonly Color SkinChosenFrame = new(1f, 0.85f, 0.2f, 1f);

    // ---------------------------------------------------------------- the battlefield

    /// <summary>An obstacle's violet glow.</summary>
    public static readonly Color ObstacleLight = new(0.7f, 0.4f, 1f, 0.6f);

    /// <summary>An obstacle that has a tower in reach: its body greyed and its glow turned red.</summary>
    public static readonly Color ObstacleAttacking = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color ObstacleAttackingLight = new(1, 0, 0, 1);

    /// <summary>The tongue of a monster that belongs to no faction.</summary>
    public static readonly Color NeutralTongue = new(0, 0, 0, 1);

    // ---------------------------------------------------------------- the replay viewer

    /// <summary>The bar along the bottom: its dark plate and the outline of its clock.</summary>
    public static readonly Color ReplayBarPlate = new(0.08f, 0.07f, 0.06f, 0.9f);
    public static readonly Color ReplayClockOutline = new(0, 0, 0, 0.7f);

    /// <summary>A speed button that is not the speed played (the one played is white).</summary>
    public static readonly Color ReplaySpeedOff = new(0.6f, 0.6f, 0.6f, 1);

    // ---------------------------------------------------------------- the advert

    /// <summary>Behind the advert's video: nearly opaque, and it catches every press.</summary>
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
