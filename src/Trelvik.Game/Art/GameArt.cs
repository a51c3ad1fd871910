using System.Collections.Concurrent;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Every picture of the game, drawn in code the first time it is asked for and kept for the run.
/// Scene templates and panels take their sprites from here.
/// </summary>
/// <remarks>
/// Pictures that the battle tints by faction (buns, soldiers, route bars, the crash flash, heal and firework
/// sparks, the glow) are near-white with grey shading, so the tint shows as the pure faction colour.
/// </remarks>
public static partial class GameArt
{
    // One drawing per name for the run; several threads may ask at once (the parallel warm-up), each picture is
    // still drawn only once.
    static readonly ConcurrentDictionary<string, Lazy<Sprite>> s_cache = new();

    /// <summary>Pixels per world unit of battlefield pictures.</summary>
    public const float WorldPpu = 128f;

    static Sprite Cached(string name, Func<Sprite> make) =>
        s_cache.GetOrAdd(name, static (_, m) => new Lazy<Sprite>(m, LazyThreadSafetyMode.ExecutionAndPublication), make).Value;

    /// <summary>One picture of the list: its name and its drawing; <see cref="Sprite"/> is the drawing kept for the run.</summary>
    sealed class Picture(string name, Func<Sprite> draw)
    {
        public string Name { get; } = name;
        public Func<Sprite> Draw { get; } = draw;
        public Sprite Sprite => Cached(Name, Draw);
    }

    // The one list of the game's pictures, in the order they are warmed and dumped. Every picture is named and
    // given its drawing once, below; the properties, the warm-up, All() and Drawings() all read this list. It is
    // declared before the pictures, so the type's initializer makes it before they add themselves.
    static readonly List<Picture> s_pictures = new();

    static Picture Add(string name, Func<Sprite> draw)
    {
        var p = new Picture(name, draw);
        s_pictures.Add(p);
        return p;
    }

    static Picture[] AddSet(string prefix, int count, Func<int, Sprite> draw)
    {
        var set = new Picture[count];
        for (var i = 0; i < count; i++)
        {
            var n = i;
            set[i] = Add($"{prefix}_{n}", () => draw(n));
        }
        return set;
    }

    public const int SoldierSkinCount = 5;
    public const int BackgroundCount = 3;

    static readonly Picture[] s_towers = AddSet("ta", 2, DrawTower);
    static readonly Picture[] s_marks = AddMarks();
    static readonly Picture[] s_soldiers = AddSet("xiaobing", SoldierSkinCount, DrawSoldier);
    static readonly Picture[] s_backgroundPictures = AddSet("beijing", BackgroundCount, DrawBackground);
    static readonly Picture s_obstacle = Add("zhangaiwu", DrawObstacle);
    static readonly Picture s_tongue = Add("shetou", DrawTongue);
    static readonly Picture s_routeBar = Add("luxian", DrawRouteBar);
    static readonly Picture s_tempRoute = Add("luxian_temp", DrawTempRoute);
    static readonly Picture s_heal = Add("jiaxue", DrawHealParticle);
    static readonly Picture s_crash = Add("zhuangji", DrawCrashFlash);
    static readonly Picture s_blood = Add("xuezi", DrawBloodStain);
    static readonly Picture s_startMarker = Add("xuanzhong", DrawStartMarker);
    static readonly Picture s_rocket = Add("yanhua_rocket", DrawFireworkRocket);
    static readonly Picture s_spark = Add("yanhua_spark", DrawFireworkSpark);
    static readonly Picture s_hand = Add("shou", DrawHand);
    static readonly Picture s_glow = Add("glow", DrawGlow);
    static readonly Picture s_ball = Add("qiu", DrawBall);
    static readonly Picture s_panel = Add("ui_panel", DrawPanel);
    static readonly Picture s_button = Add("ui_button", DrawButton);
    static readonly Picture s_sliderTrack = Add("ui_slider_track", DrawSliderTrack);
    static readonly Picture s_sliderFill = Add("ui_slider_fill", DrawSliderFill);
    static readonly Picture s_sliderHandle = Add("ui_slider_handle", DrawSliderHandle);
    static readonly Picture s_toggleOff = Add("ui_toggle_off", () => DrawToggle(false));
    static readonly Picture s_toggleOn = Add("ui_toggle_on", () => DrawToggle(true));
    static readonly Picture s_dropdown = Add("ui_dropdown", DrawDropdown);
    static readonly Picture s_iconSettings = Add("icon_settings", DrawIconSettings);
    static readonly Picture s_iconItems = Add("icon_items", DrawIconItems);
    static readonly Picture s_iconSkins = Add("icon_skins", DrawIconSkins);
    static readonly Picture[] s_iconSpeed = AddSet("icon_speed", 3, DrawIconSpeed);
    static readonly Picture s_itemStop = Add("item_stop", DrawItemStop);
    static readonly Picture s_itemSpeed = Add("item_speed", DrawItemSpeed);
    static readonly Picture s_victory = Add("result_victory", DrawVictory);
    static readonly Picture s_defeat = Add("result_defeat", DrawDefeat);
    static readonly Picture s_logo = Add("logo", DrawLogo);
    static readonly Picture s_advertArt = Add("advert_art", DrawAdvertArt);
    static readonly Picture s_banner = Add("banner", DrawBanner);
    static readonly Picture s_white = Add("white", () => Solid("white", 4, 4, Color.White));

    // The picture sets below are made once and the same array is handed to every caller (soldiers and towers read
    // them as they are built): callers read them and never write to them. Two threads that race to make one make
    // equal arrays of the same cached sprites, so the race is harmless.
    static Sprite[]? s_towerLooks, s_soldierSkins, s_backgrounds, s_speedIcons;

    static Sprite[] Sprites(Picture[] set) => Array.ConvertAll(set, p => p.Sprite);

    /// <summary>
    /// The art's own version for <see cref="ArtCache"/>: raise it when a picture's drawing changes in a way that the
    /// build alone would not tell (the cache is keyed by the build too, so a changed drawing in a new build is always
    /// drawn afresh).
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Draws every picture now, on all cores, so that nothing is drawn in the middle of play. Start-up calls it once;
    /// later calls return at once.
    /// </summary>
    public static void WarmUp() => Parallel.ForEach(s_pictures, static p => _ = p.Sprite);

    /// <summary>
    /// Makes every picture ready for the run: read from the cache file in <paramref name="cacheFolder"/> when it holds
    /// exactly this version's pictures, else drawn (as <see cref="WarmUp()"/>) and written there for the next start.
    /// No folder: drawn only. A cache that cannot be read or written is said once in the log and never stops the
    /// start. True when the pictures came from the cache.
    /// </summary>
    public static bool WarmUp(string? cacheFolder)
    {
        if (cacheFolder is null)
        {
            WarmUp();
            return false;
        }
        var path = Path.Combine(cacheFolder, ArtCache.FileName);
        var loaded = ArtCache.Load(path, ArtCache.Key, out var problem);
        if (loaded is not null && loaded.Count == s_pictures.Count && loaded.Select(p => p.Name).SequenceEqual(s_pictures.Select(p => p.Name)))
        {
            foreach (var (name, sprite) in loaded) s_cache.TryAdd(name, new Lazy<Sprite>(sprite));
            return true;
        }
        if (problem is not null) DebugLog.Log($"The picture cache {SafeText.Of(path)} is not used ({SafeText.Of(problem)}); the pictures are drawn again.");
        WarmUp();
        try
        {
            ArtCache.Save(path, ArtCache.Key, s_pictures.ConvertAll(p => (p.Name, p.Sprite)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.Log($"The picture cache {SafeText.Of(path)} cannot be written ({SafeText.Of(e.Message)}); the next start draws the pictures again.");
        }
        return false;
    }

    // ---------------------------------------------------------------- battlefield

    /// <summary>
    /// Tower looks for `_ta图`, seen from above: a round pleated bun and a flower bun. A tower shows the first or the
    /// last at random; each is one world unit across, its dough 0.84 of that, on a soft round shadow.
    /// </summary>
    public static Sprite[] TowerLooks => s_towerLooks ??= Sprites(s_towers);

    /// <summary>Soldier looks: index 0 is the default, the rest are the skins of the skin menu.</summary>
    public static Sprite[] SoldierSkins => s_soldierSkins ??= Sprites(s_soldiers);

    /// <summary>The obstacle monster in its own colours, one world unit across.</summary>
    public static Sprite Obstacle => s_obstacle.Sprite;
    /// <summary>The tongue: root at its right (+x) end, forked tip at its left end, stretched along x.</summary>
    public static Sprite ObstacleTongue => s_tongue.Sprite;
    /// <summary>A route's bar: repeats along x (<see cref="Sprite.TileX"/>), its chevrons point and slide to −x.</summary>
    public static Sprite RouteBar => s_routeBar.Sprite;
    /// <summary>The route being dragged: a repeating row of dots.</summary>
    public static Sprite TempRoute => s_tempRoute.Sprite;
    public static Sprite HealParticle => s_heal.Sprite;
    public static Sprite CrashFlash => s_crash.Sprite;
    public static Sprite BloodStain => s_blood.Sprite;
    /// <summary>A golden arrow pointing down, its pivot at its tip (bottom centre).</summary>
    public static Sprite StartMarker => s_startMarker.Sprite;
    public static Sprite FireworkRocket => s_rocket.Sprite;
    public static Sprite FireworkSpark => s_spark.Sprite;
    /// <summary>The tutorial's pointing hand; its fingertip (and pivot) is near the top-left corner.</summary>
    public static Sprite Hand => s_hand.Sprite;
    /// <summary>A soft round glow, white, for lights and additive particles.</summary>
    public static Sprite Glow => s_glow.Sprite;
    public static Sprite Ball => s_ball.Sprite;

    /// <summary>Background pictures for `_背景图`.</summary>
    public static Sprite[] Backgrounds => s_backgrounds ??= Sprites(s_backgroundPictures);

    // ---------------------------------------------------------------- UI skin

    public static Sprite White => s_white.Sprite;
    public static Sprite Panel => s_panel.Sprite;
    public static Sprite Button => s_button.Sprite;
    public static Sprite SliderTrack => s_sliderTrack.Sprite;
    public static Sprite SliderFill => s_sliderFill.Sprite;
    public static Sprite SliderHandle => s_sliderHandle.Sprite;
    public static Sprite ToggleOff => s_toggleOff.Sprite;
    public static Sprite ToggleOn => s_toggleOn.Sprite;
    public static Sprite Dropdown => s_dropdown.Sprite;
    public static Sprite IconSettings => s_iconSettings.Sprite;
    public static Sprite IconItems => s_iconItems.Sprite;
    public static Sprite IconSkins => s_iconSkins.Sprite;

    /// <summary>The speed button at ×1, ×2 and ×3: one, two and three arrows above the place of its label.</summary>
    public static Sprite[] SpeedIcons => s_speedIcons ??= Sprites(s_iconSpeed);
    public static Sprite ItemStop => s_itemStop.Sprite;
    public static Sprite ItemSpeed => s_itemSpeed.Sprite;
    public static Sprite Victory => s_victory.Sprite;
    public static Sprite Defeat => s_defeat.Sprite;
    public static Sprite Logo => s_logo.Sprite;
    public static Sprite AdvertArt => s_advertArt.Sprite;
    public static Sprite Banner => s_banner.Sprite;

    /// <summary>Every picture of the list, drawn (once for the run): start-up warming, the art dump and tests.</summary>
    public static IEnumerable<Sprite> All()
    {
        WarmUp();
        foreach (var p in s_pictures) yield return p.Sprite;
    }

    /// <summary>Every drawing of the list by name, uncached: each call draws the picture afresh (benchmarks, tests).</summary>
    public static IEnumerable<(string Name, Func<Sprite> Draw)> Drawings()
    {
        foreach (var p in s_pictures) yield return (p.Name, p.Draw);
    }

    internal static Sprite Solid(string name, int w, int h, Color c, float ppu = WorldPpu)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            px[i * 4] = (byte)(c.R * 255);
            px[i * 4 + 1] = (byte)(c.G * 255);
            px[i * 4 + 2] = (byte)(c.B * 255);
            px[i * 4 + 3] = (byte)(c.A * 255);
        }
        return new Sprite(name, w, h, px, ppu);
    }
}
