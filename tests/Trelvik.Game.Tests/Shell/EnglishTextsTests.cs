using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>With English chosen, no text a player can see carries a Chinese character: the table's rows, and every
/// toast and panel text met on a walk through the menus, a battle, its items and the advert.</summary>
public class EnglishTextsTests
{
    /// <summary>Han characters and the CJK punctuation, brackets and full-width forms.</summary>
    static bool IsCjk(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Rows whose English text holds CJK characters on purpose: the agreement's own English text writes the
    /// game's name in 【】, and the language list names Chinese in its own script.</summary>
    static readonly 词条[] s_中文有意 = [词条.隐私政策_string, 词条.语言中文];

    static bool Exempt(string text) =>
        s_中文有意.Any(k => text == 语言.行(k)!.Value.英) || text == 语言.隐私政策_string(World.Active.Prefs, 语言.默认隐私政策地址);

    [Fact]
    public void Every_english_row_of_the_table_is_free_of_chinese_characters()
    {
        foreach (var (key, _, en) in 语言.表)
            if (!s_中文有意.Contains(key)) Assert.False(en.Any(IsCjk), $"{key}: \"{en}\"");
    }

    /// <summary>The rows the game's own texts stand in (the 32 named texts, kept word for word); the rest are ours.</summary>
    static bool GameOwn(词条 key) => key <= 词条.button_隐私政策_string && key is not (词条.游戏结束_观看回放 or 词条.回放播放 or 词条.回放暂停);

    [Fact]
    public void Our_own_english_texts_use_the_game_s_own_terms()
    {
        // The game's own English texts call the towers spores and the speed-up item [Accelerate Soldier Prop].
        Assert.Contains("spores", 语言.行(词条.新手教程4_string)!.Value.英);
        Assert.Contains("[Accelerate Soldier Prop]", 语言.行(词条.新手教程5_string)!.Value.英);
        var bad = new List<string>();
        foreach (var (key, _, en) in 语言.表)
        {
            if (GameOwn(key)) continue;
            if (System.Text.RegularExpressions.Regex.IsMatch(en, @"\b[Bb]uns?\b")) bad.Add($"{key}: \"{en}\" says bun");
            if (System.Text.RegularExpressions.Regex.IsMatch(en, @"Speed up|Accelerate Expedition")) bad.Add($"{key}: \"{en}\" names the speed-up item otherwise");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
        // Every text of ours that names an item names it as the item menu does.
        foreach (var key in new[] { 词条.成功使用道具出兵加速, 词条.出兵加速说明, 词条.卡片道具加速 })
            Assert.Contains("Accelerate Soldier Prop", 语言.行(key)!.Value.英);
        foreach (var key in new[] { 词条.成功使用道具停止出兵, 词条.停止出兵说明, 词条.卡片道具停止 })
            Assert.Contains("Stop spawning", 语言.行(key)!.Value.英);
    }

    [Fact]
    public void Our_own_english_captions_and_lines_begin_with_a_capital()
    {
        // The game's own "language:" and "consent" stay as they are; ours all begin alike. "min" is a unit on an axis,
        // "none" a word set inside the daily line, and the forecast's sides words set inside its line.
        词条[] words = [词条.战况分钟, 词条.DailyNoBest, 词条.预测你, 词条.预测电脑, 词条.预测中立];
        var bad = 语言.表.Where(r => !GameOwn(r.Key) && !words.Contains(r.Key) && r.英.Length > 0 && char.IsLower(r.英[0]))
            .Select(r => $"{r.Key}: \"{r.英}\"").ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>Collects what is on screen now: every visible UI text and every live toast.</summary>
    sealed class Seen(World world)
    {
        public readonly List<(string Where, string Text)> Texts = new();

        public void Look(string where)
        {
            foreach (var t in world.FindAll<UiText>())
                if (t.Node.ActiveInHierarchy && t.Text.Length > 0) Texts.Add((where, t.Text));
            foreach (var t in World.Active.Session()._text信息列表)
                if (t.Exists()) Texts.Add((where + " (toast)", t.Text));
        }

        public void AssertNoChinese()
        {
            var bad = Texts.Where(x => !Exempt(x.Text) && x.Text.Any(IsCjk)).Select(x => $"{x.Where}: \"{x.Text}\"").Distinct().ToList();
            Assert.True(bad.Count == 0, "Chinese in English texts:\n" + string.Join("\n", bad));
        }
    }

    [Fact]
    public void A_walk_through_the_menus_a_battle_its_items_and_toasts_meets_no_chinese_text()
    {
        var f = new ShellFixture(language: 1);
        var seen = new Seen(f.World);
        seen.Look("start panel");

        if (f.Consent.IsOn) f.Click(f.Consent.Node);
        f.Click(f.RandomButton);
        seen.Look("start refused without consent");
        f.Click(f.Consent.Node);

        f.Click(f.CustomButton);
        f.Frames(2);
        seen.Look("custom panel");
        f.Click(f.Scene.CustomPanel, "退出");
        f.Frames(2);

        f.Scene.AgreementDialog.SetActive(true);
        f.Scene.AgreementDialog.GetComponent<User_xieyi>()!.Load(() => { });
        seen.Look("agreement");
        f.Scene.AgreementDialog.SetActive(false);

        f.Click(f.Scene.SettingsButton);
        f.Frames(25);
        seen.Look("settings");
        f.Host.PressKey(Key.Escape);
        f.Frames(2);

        f.RandomStart();
        f.Frames(5);
        seen.Look("battle");

        // The item button without adverts, then the two advert toasts.
        var item = f.Scene.ItemButton.GetComponent<物>()!;
        World.Active.Session()._广告是否初始化完成 = false;
        item.点击无效();
        item.弹出物品菜单();
        item.看广告();
        seen.Look("item button without adverts");
        World.Active.Session()._广告是否初始化完成 = true;
        item.看广告();
        seen.Look("advert loading");

        // Both items on one tower: the first works, the second is refused with a toast.
        item.tanchujutifangfa();
        f.Frames(20);
        seen.Look("item menu");
        var tower = f.Towers().First(t => f.Faction(t) == 1);
        var at = f.Host.ToScreen(tower.Position);
        var menu = f.Scene.ItemButton.Find("物品菜单(Clone)")!;
        foreach (var entry in new[] { "禁止出兵", "加速出兵", "加速出兵" })
        {
            var (min, size) = menu.Find(entry)!.Rect!.ScreenRect;
            f.Host.PressAt(min + size / 2);
            f.Host.Step();
            f.Host.DragTo(at, 8);
            f.Host.Release();
            f.Host.Step();
            seen.Look("item dropped: " + entry);
        }
        Assert.Contains(语言.取(World.Active.Prefs, 词条.道具已在使用中), seen.Texts.Select(t => t.Text));

        f.Click(f.Scene.SkinButton);
        f.Frames(20);
        seen.Look("skin menu");

        // The rewarded video's own panel.
        var ads = AdService.Of(f.World)!;
        var listener = new Listener();
        ads.Initialize(null, testMode: true, listener);
        Assert.True(f.Host.RunUntil(() => ads.IsInitialized, 5), "the advert service never started");
        ads.Load(AdService.RewardedPlacement, listener);
        Assert.True(f.Host.RunUntil(() => listener.Loaded, 5), "the advert never loaded");
        ads.Show(AdService.RewardedPlacement, listener);
        f.Frames(2);
        seen.Look("advert video");
        ads.Skip();
        f.Frames(2);

        f.EndBattle(false);
        f.Frames(40);
        seen.Look("game over");

        seen.AssertNoChinese();
    }

    [Fact]
    public void The_tutorial_entry_and_its_lessons_speak_english()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("yuyan", 1);
        var f = new ShellFixture(tutorial: null, prefs: prefs);
        var seen = new Seen(f.World);
        seen.Look("tutorial entry");
        var start = f.Scene.TutorialEntry!.Descendants().First(n => n.Name == "新手教程开始");
        var consent = f.Scene.TutorialEntry.GetComponentInChildren<UiToggle>()!;
        if (!consent.IsOn) f.Click(consent.Node);
        f.Click(start);
        for (var i = 0; i < 20; i++)
        {
            f.Frames(30);
            seen.Look("lesson");
        }
        Assert.Contains(语言.新手教程4_string(World.Active.Prefs), seen.Texts.Select(t => t.Text));
        seen.AssertNoChinese();
    }

    sealed class Listener : IAdInitListener, IAdLoadListener, IAdShowListener
    {
        public void OnInitializationComplete() { }
        public void OnInitializationFailed(AdInitError error, string message) { }
        public bool Loaded;
        public void OnAdLoaded(string placement) => Loaded = true;
        public void OnAdFailedToLoad(string placement, AdLoadError error, string message) { }
        public void OnAdShowFailure(string placement, AdShowError error, string message) { }
        public void OnAdShowStart(string placement) { }
        public void OnAdShowClick(string placement) { }
        public void OnAdShowComplete(string placement, AdShowCompletion state) { }
    }
}
