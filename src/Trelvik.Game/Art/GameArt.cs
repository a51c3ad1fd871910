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

    // The picture sets below are made once and the same array is handed to every caller (soldiers and towers read
    // them as they are built): callers read them and never write to them. Two threads that race to make one make
    // equal arrays of the same cached sprites, so the race is harmless.
    static Sprite[]? s_towerLooks, s_soldierSkins, s_backgrounds;

    static Sprite[] Set(int count, Func<int, Sprite> one)
    {
        var set = new Sprite[count];
        for (var i = 0; i < count; i++) set[i] = one(i);
        return set;
    }

    /// <summary>
    /// Draws every picture now, on all cores, so that nothing is drawn in the middle of play. Start-up calls it once;
    /// later calls return at once.
    /// </summary>
    public static void WarmUp() => Parallel.ForEach(Drawings(), static d => Cached(d.Name, d.Draw));

    // ---------------------------------------------------------------- battlefield

    /// <summary>
    /// Tower looks for `_ta图`, seen from above: a round pleated bun and a flower bun. A tower shows the first or the
    /// last at random; each is one world unit across, its dough 0.84 of that, on a soft round shadow.
    /// </summary>
    public static Sprite[] TowerLooks => s_towerLooks ??= [Cached("ta_0", () => DrawTower(0)), Cached("ta_1", () => DrawTower(1))];

    /// <summary>Soldier looks: index 0 is the default, the rest are the skins of the skin menu.</summary>
    public static Sprite[] SoldierSkins => s_soldierSkins ??= Set(SoldierSkinCount, i => Cached($"xiaobing_{i}", () => DrawSoldier(i)));

    public const int SoldierSkinCount = 5;

    /// <summary>The obstacle monster in its own colours, one world unit across.</summary>
    public static Sprite Obstacle => Cached("zhangaiwu", DrawObstacle);
    /// <summary>The tongue: root at its right (+x) end, forked tip at its left end, stretched along x.</summary>
    public static Sprite ObstacleTongue => Cached("shetou", DrawTongue);
    /// <summary>A route's bar: repeats along x (<see cref="Sprite.TileX"/>), its chevrons point and slide to −x.</summary>
    public static Sprite RouteBar => Cached("luxian", DrawRouteBar);
    /// <summary>The route being dragged: a repeating row of dots.</summary>
    public static Sprite TempRoute => Cached("luxian_temp", DrawTempRoute);
    public static Sprite HealParticle => Cached("jiaxue", DrawHealParticle);
    public static Sprite CrashFlash => Cached("zhuangji", DrawCrashFlash);
    public static Sprite BloodStain => Cached("xuezi", DrawBloodStain);
    /// <summary>A golden arrow pointing down, its pivot at its tip (bottom centre).</summary>
    public static Sprite StartMarker => Cached("xuanzhong", DrawStartMarker);
    public static Sprite FireworkRocket => Cached("yanhua_rocket", DrawFireworkRocket);
    public static Sprite FireworkSpark => Cached("yanhua_spark", DrawFireworkSpark);
    /// <summary>The tutorial's pointing hand; its fingertip (and pivot) is near the top-left corner.</summary>
    public static Sprite Hand => Cached("shou", DrawHand);
    /// <summary>A soft round glow, white, for lights and additive particles.</summary>
    public static Sprite Glow => Cached("glow", DrawGlow);
    public static Sprite Ball => Cached("qiu", DrawBall);

    /// <summary>Background pictures for `_背景图`.</summary>
    public static Sprite[] Backgrounds => s_backgrounds ??= Set(BackgroundCount, i => Cached($"beijing_{i}", () => DrawBackground(i)));

    public const int BackgroundCount = 3;

    // ---------------------------------------------------------------- UI skin

    public static Sprite White => Cached("white", () => Solid("white", 4, 4, Color.White));
    public static Sprite Panel => Cached("ui_panel", DrawPanel);
    public static Sprite Button => Cached("ui_button", DrawButton);
    public static Sprite SliderTrack => Cached("ui_slider_track", DrawSliderTrack);
    public static Sprite SliderFill => Cached("ui_slider_fill", DrawSliderFill);
    public static Sprite SliderHandle => Cached("ui_slider_handle", DrawSliderHandle);
    public static Sprite ToggleOff => Cached("ui_toggle_off", () => DrawToggle(false));
    public static Sprite ToggleOn => Cached("ui_toggle_on", () => DrawToggle(true));
    public static Sprite Dropdown => Cached("ui_dropdown", DrawDropdown);
    public static Sprite IconSettings => Cached("icon_settings", DrawIconSettings);
    public static Sprite IconItems => Cached("icon_items", DrawIconItems);
    public static Sprite IconSkins => Cached("icon_skins", DrawIconSkins);
    public static Sprite ItemStop => Cached("item_stop", DrawItemStop);
    public static Sprite ItemSpeed => Cached("item_speed", DrawItemSpeed);
    public static Sprite Victory => Cached("result_victory", DrawVictory);
    public static Sprite Defeat => Cached("result_defeat", DrawDefeat);
    public static Sprite Logo => Cached("logo", DrawLogo);
    public static Sprite AdvertArt => Cached("advert_art", DrawAdvertArt);
    public static Sprite Banner => Cached("banner", DrawBanner);

    /// <summary>Every picture, for start-up warming and the art tests: the cached drawings and the plain white.</summary>
    public static IEnumerable<Sprite> All()
    {
        WarmUp();
        foreach (var (name, draw) in Drawings()) yield return Cached(name, draw);
        yield return White;
    }

    /// <summary>Every drawing by name, uncached: each call draws the picture afresh (benchmarks, tests).</summary>
    public static IEnumerable<(string Name, Func<Sprite> Draw)> Drawings()
    {
        for (var i = 0; i < 2; i++)
        {
            var look = i;
            yield return ($"ta_{look}", () => DrawTower(look));
        }
        for (var i = 0; i < SoldierSkinCount; i++)
        {
            var skin = i;
            yield return ($"xiaobing_{skin}", () => DrawSoldier(skin));
        }
        for (var i = 0; i < BackgroundCount; i++)
        {
            var bg = i;
            yield return ($"beijing_{bg}", () => DrawBackground(bg));
        }
        yield return ("zhangaiwu", DrawObstacle);
        yield return ("shetou", DrawTongue);
        yield return ("luxian", DrawRouteBar);
        yield return ("luxian_temp", DrawTempRoute);
        yield return ("jiaxue", DrawHealParticle);
        yield return ("zhuangji", DrawCrashFlash);
        yield return ("xuezi", DrawBloodStain);
        yield return ("xuanzhong", DrawStartMarker);
        yield return ("yanhua_rocket", DrawFireworkRocket);
        yield return ("yanhua_spark", DrawFireworkSpark);
        yield return ("shou", DrawHand);
        yield return ("glow", DrawGlow);
        yield return ("qiu", DrawBall);
        yield return ("ui_panel", DrawPanel);
        yield return ("ui_button", DrawButton);
        yield return ("ui_slider_track", DrawSliderTrack);
        yield return ("ui_slider_fill", DrawSliderFill);
        yield return ("ui_slider_handle", DrawSliderHandle);
        yield return ("ui_toggle_off", () => DrawToggle(false));
        yield return ("ui_toggle_on", () => DrawToggle(true));
        yield return ("ui_dropdown", DrawDropdown);
        yield return ("icon_settings", DrawIconSettings);
        yield return ("icon_items", DrawIconItems);
        yield return ("icon_skins", DrawIconSkins);
        yield return ("item_stop", DrawItemStop);
        yield return ("item_speed", DrawItemSpeed);
        yield return ("result_victory", DrawVictory);
        yield return ("result_defeat", DrawDefeat);
        yield return ("logo", DrawLogo);
        yield return ("advert_art", DrawAdvertArt);
        yield return ("banner", DrawBanner);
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
