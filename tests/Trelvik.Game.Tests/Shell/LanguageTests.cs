/*
 * Checks the two-language text table against itself, against the game's sources and against the
 * texts a running shell shows. The table tests find readers, rows and fields by reflection, so a
 * reader is tied to its key and its _text_ field by name alone. Texts are read with
 * World.Active.Prefs, so a fixture or session has to be built before such a read. The later tests
 * change the stored language through the settings dropdown, a direct call or the tutorial entry's
 * dropdown, and check which texts change at once and which wait for their panel.
 */
using System.Reflection;
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The language tables and the switch of every visible panel text.</summary>
[Collection(LogCollection.Name)]
public class LanguageTests
{
    // The named texts: each read from a session's preference store.
    static string[] Properties() => typeof(语言).GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Where(m => m.ReturnType == typeof(string) && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(PreferenceStore))
        .Select(m => m.Name).ToArray();

    /// <summary>
    /// Calls the reader of that name with the active world's preferences, so the result follows
    /// whatever language is stored at that moment. A name without a matching overload makes
    /// GetMethod return null, and the test stops with an exception.
    /// </summary>
    static string Read(string property) =>
        (string)typeof(语言).GetMethod(property, [typeof(PreferenceStore)])!.Invoke(null, [World.Active.Prefs])!;

    [Fact]
    public void There_are_33_texts_and_the_stored_language_picks_the_variant_anew_on_each_read()
    {
        var f = new ShellFixture(language: 0);
        // 32 readers, and the agreement, which is read with the session's privacy-policy address too.
        Assert.Equal(32, Properties().Length);
        // Two readers share the same wording here; checking both as a pair shows that each has its
        // own working row in both languages.
        Assert.Equal(("返回菜单", "返回菜单"), (语言.游戏结束_返回菜单_string(World.Active.Prefs), 语言.返回菜单text_string(World.Active.Prefs)));
        f.World.Prefs.SetInt("yuyan", 1);
        Assert.Equal(("Main Menu", "Main Menu"), (语言.游戏结束_返回菜单_string(World.Active.Prefs), 语言.返回菜单text_string(World.Active.Prefs)));
        f.World.Prefs.SetInt("yuyan", 2);
        Assert.Equal("Start at random", 语言.Button_最大开始_string(World.Active.Prefs));
        // With the key gone, the reader falls back to Chinese, since this fixture names no
        // language of its own beyond the stored 0.
        f.World.Prefs.DeleteKey("yuyan");
        Assert.Equal("随机开始", 语言.Button_最大开始_string(World.Active.Prefs));
        // Every text differs between the languages.
        f.World.Prefs.SetInt("yuyan", 0);
        // ToArray reads all the texts now, while 0 is stored. A deferred query would run after the
        // switch to 1 and compare English with English.
        var zh = Properties().Select(Read).ToArray();
        f.World.Prefs.SetInt("yuyan", 1);
        var en = Properties().Select(Read).ToArray();
        // Both arrays come from the same reflection query, so index i means the same reader in
        // each. A text left untranslated, with equal wording in both columns, fails here.
        for (var i = 0; i < zh.Length; i++) Assert.NotEqual(zh[i], en[i]);
    }

    [Fact]
    public void Every_key_has_exactly_one_row_with_a_text_in_each_language()
    {
        // Grouping first lets a duplicated key be counted and reported by name; building the
        // dictionary straight from the rows would throw on the second one.
        var rows = 语言.表.GroupBy(r => r.Key).ToDictionary(g => g.Key, g => g.Count());
        foreach (var key in Enum.GetValues<词条>())
        {
            Assert.True(rows.TryGetValue(key, out var n), $"no row for {key}");
            Assert.True(n == 1, $"{n} rows for {key}");
            // The row is known to exist from the two checks above, so taking Value cannot hide a
            // missing key behind a null exception.
            var (zh, en) = 语言.行(key)!.Value;
            Assert.False(string.IsNullOrWhiteSpace(zh), $"{key}: no Chinese text");
            Assert.False(string.IsNullOrWhiteSpace(en), $"{key}: no English text");
        }
        // The loop above goes from keys to rows; this goes the other way and catches a row whose
        // key is a bare number cast to the enum.
        Assert.All(语言.表, r => Assert.True(Enum.IsDefined(r.Key), $"a row for the unknown key {(int)r.Key}"));
    }

    /// <summary>
    /// Words written straight into a shown text or a toast anywhere but the table would bypass the language: the
    /// game's sources assign such texts only from the table (markup, numbers and empty texts aside).
    /// </summary>
    [Fact]
    public void No_words_are_written_straight_into_a_shown_text_or_a_toast_outside_the_table()
    {
        // Climbs from the test's output folder towards the drive's root until a folder holds the
        // solution file; root ends as null when none does.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Trelvik.sln"))) root = root.Parent;
        if (root is null) return; // built outside the source tree: nothing to read
        // Finds a string literal, plain or interpolated, that directly follows a single = after
        // .Text or 信息提示. A comparison with == does not match, because the second = stands where
        // the quote must be. Escaped quotes are taken as part of the literal, so it is captured to
        // its real end.
        var assignment = new System.Text.RegularExpressions.Regex(@"(\.Text|_?信息提示)\s*=\s*\$?""(?<lit>(?:[^""\\]|\\.)*)""");
        // One Chinese character is enough to count as a word, but Latin letters need two in a row,
        // so a text such as "x3" passes.
        var words = new System.Text.RegularExpressions.Regex(@"\p{IsCJKUnifiedIdeographs}|[A-Za-z]{2,}");
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "src", "Trelvik.Game"), "*.cs", SearchOption.AllDirectories))
        {
            // The table's own source holds the words by design, and obj holds build products
            // rather than written sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || Path.GetFileName(file) == "语言.cs") continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
                foreach (System.Text.RegularExpressions.Match m in assignment.Matches(lines[i]))
                {
                    // Tags and interpolation holes go first, since their names would count as
                    // words: "<b>{count}</b>" becomes empty and passes, while "{count} gold"
                    // leaves " gold" and is reported.
                    var bare = System.Text.RegularExpressions.Regex.Replace(m.Groups["lit"].Value, @"<[^>]*>|\{[^}]*\}", "");
                    // Faults are gathered instead of failing at the first, so one run lists every
                    // place found, with line numbers counted from 1.
                    if (words.IsMatch(bare)) faults.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
                }
        }
        Assert.True(faults.Count == 0, "texts outside the table:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_named_texts_read_their_rows_and_a_key_without_a_row_reads_as_its_name(int language)
    {
        var f = new ShellFixture(language: language);
        foreach (var name in Properties())
        {
            // The reader's name must equal its enum key, letter for letter: Enum.Parse throws for
            // a reader that has no key of that name.
            var (zh, en) = 语言.行(Enum.Parse<词条>(name))!.Value;
            Assert.Equal(language == 0 ? zh : en, Read(name));
        }
        // Clears earlier log lines, so that the single entry expected below can come from this
        // test's own reads alone.
        DebugLog.ClearRecent();
        var missing = (词条)(9000 + language); // one per case: each missing key is logged once a run
        Assert.Null(语言.行(missing));
        // An undefined enum value prints as its number, so the fallback text for language 0 is
        // "9000". The second read gives the same text but must not add a second log line.
        Assert.Equal(missing.ToString(), 语言.取(World.Active.Prefs, missing));
        Assert.Equal(missing.ToString(), 语言.取(World.Active.Prefs, missing));
        Assert.Single(DebugLog.Recent, l => l.Contains("no text for " + missing));
        _ = f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_texts_keep_their_markup_and_line_feeds(int language)
    {
        var f = new ShellFixture(language: language);
        Assert.Equal(1, 语言.新手教程1_string(World.Active.Prefs).Count(c => c == '\n'));
        // Splitting on a mark gives one piece more than there are marks, so Length - 1 counts
        // them: two colour tags cut the text into three pieces. The checks below count in the same
        // way.
        Assert.Equal(2, 语言.新手教程1_string(World.Active.Prefs).Split("<color=#00FF00>").Length - 1);
        var agreement = 语言.隐私政策_string(World.Active.Prefs, f.World.Session().隐私政策地址);
        Assert.StartsWith(language == 0 ? "<size=50><b>用户协议</b></size>\n" : "<size=50><b>User Agreement</b></size>\n", agreement);
        Assert.Equal(6, agreement.Split("\r\n").Length - 1);
        Assert.Equal(language == 0 ? 1 : 0, agreement.Split("<a href=").Length - 1);
        Assert.Equal(language == 0 ? "开始:" : "Start", 语言.自定义_开始_string(World.Active.Prefs));
        _ = f;
    }

    [Fact]
    public void The_privacy_link_points_at_the_setting_and_a_bad_setting_keeps_the_placeholder()
    {
        // The agreement takes its address from the session that was given the option, while the
        // wording comes from the active world's language, Chinese here as no language is stored or
        // named.
        var good = new GameSession(new SceneOptions { PrivacyPolicyUrl = "https://trelvik.example/privacy" });
        Assert.Contains("<a href=\"https://trelvik.example/privacy\">隐私政策</a>", 语言.隐私政策_string(World.Active.Prefs, good.World.Session().隐私政策地址));
        // This setting has a script scheme and also a quote and a tag that would break out of the
        // href attribute; the session must answer with the default address instead.
        var bad = new GameSession(new SceneOptions { PrivacyPolicyUrl = "javascript:alert(1)\"><b>" });
        Assert.Contains("<a href=\"" + 语言.默认隐私政策地址 + "\">", 语言.隐私政策_string(World.Active.Prefs, bad.World.Session().隐私政策地址));
        _ = (good, bad);
    }

    [Fact]
    public void Choosing_English_stores_it_refreshes_the_visible_texts_and_leaves_hidden_panels_to_refill()
    {
        var f = new ShellFixture(language: 0);
        // The caption is fetched before the switch and kept, so the checks at the end look at the
        // same object and show that it was refilled, not replaced.
        var gameOverCaption = f.GameOver._text_游戏结束_游戏用时_stirng!;
        Assert.Equal("游戏用时", gameOverCaption.Text);
        var consentHeading = f.Start._隐私政策_labe_string!;

        f.Click(f.Scene.SettingsButton);
        // Lets the panel finish growing, so the dropdown and its option rectangles are at their
        // final place when the click position is worked out.
        f.Frames(25);
        var dropdown = f.Settings._dropdown_语言!;
        f.Click(dropdown.Node);
        var (min, size) = dropdown.OptionRect(1);
        f.Host.Click(min + size / 2);

        Assert.Equal(1, f.World.Prefs.GetInt("yuyan"));
        Assert.Equal("Settings", f.Settings._设置text_string!.Text);
        Assert.Equal("Main Menu", f.Settings._返回菜单text_string!.Text);
        Assert.Equal("language:", f.Texts._text_设置_语言选择_string!.Text);
        Assert.Equal("Volume:", f.Settings._音量_string!.Text);
        // Held back: the consent block waits for its panel to be enabled again.
        Assert.Equal("用户协议", consentHeading.Text);

        // Closing the settings enables the start panel again, and that is when the consent heading
        // held back above gets its English text.
        f.Host.PressKey(Key.Escape);
        Assert.Equal("Start at random", f.Start._最大开始_string!.Text);
        Assert.Equal("User Agreement", consentHeading.Text);
        f.RandomStart();
        f.EndBattle(true);
        Assert.Equal("Game duration", gameOverCaption.Text);
        Assert.Equal("One more round", f.GameOver._text_游戏结束_再来一局_string!.Text);
    }

    /// <summary>
    /// Calls 语言选择 directly, without opening any panel, to separate an object's own active flag from
    /// that of its parents. A text under a hidden parent is still updated; one switched off itself
    /// keeps its old wording.
    /// </summary>
    [Fact]
    public void Language_selection_touches_only_texts_whose_own_object_is_active()
    {
        var f = new ShellFixture(language: 0);
        var exit = f.Texts._text_自定义_退出_string!; // in the hidden custom panel, its own object active
        var caption = f.Texts._text_游戏结束_生成的兵_string!;
        caption.Node.SetActive(false);
        f.World.Prefs.SetInt("yuyan", 1);
        f.Texts.语言选择();
        Assert.Equal("Exit", exit.Text);
        Assert.Equal("生成的兵", caption.Text);
        // The consent texts also stay Chinese after this call; as the test above shows for the
        // heading, it changes when the start panel comes back.
        Assert.Equal("用户协议", f.Texts._text_隐私政策_labe_string!.Text);
        Assert.Equal("同意", f.Texts._text_button_隐私政策_string!.Text);
    }

    [Fact]
    public void Every_one_of_the_25_references_is_set_and_the_scene_opens_in_the_stored_language()
    {
        var f = new ShellFixture(language: 1);
        var refs = typeof(语言).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(x => x.Name.StartsWith("_text_")).ToArray();
        // Pins the number of fields, because the loop below would pass without complaint if the
        // name filter found fewer of them.
        Assert.Equal(25, refs.Length);
        foreach (var r in refs)
        {
            var t = (UiText?)r.GetValue(f.Texts);
            Assert.True(t is not null, r.Name);
            // The rest of the field's name is the reader's name: _text_设置_语言选择_string is checked
            // against 语言.设置_语言选择_string.
            var name = r.Name["_text_".Length..];
            // The agreement is read with the session's privacy-policy address; every other text is a property.
            var expected = name == nameof(语言.隐私政策_string) ? 语言.隐私政策_string(World.Active.Prefs, f.World.Session().隐私政策地址) : Read(name);
            Assert.Equal(expected, t!.Text);
        }
        Assert.Equal(1, f.Settings._dropdown_语言!.Value);
    }

    /// <summary>
    /// Each case gives a locale, a stored choice and the language expected from them, 0 for Chinese
    /// and 1 for English. A locale starting with zh gives 0 and any other named one gives 1, so
    /// de_DE also reads English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, 0)]
    [InlineData("zh_TW", null, 0)]
    [InlineData("en_GB.UTF-8", null, 1)]
    [InlineData("de_DE.UTF-8", null, 1)]
    [InlineData("C", null, 1)]
    [InlineData("", null, 1)]       // a desktop that names no language
    [InlineData(null, null, 0)]     // no desktop at all (tests, headless games): Chinese, as ever
    [InlineData("en_US.UTF-8", 0, 0)] // a stored choice always wins
    [InlineData("zh_CN.UTF-8", 1, 1)]
    public void A_first_run_speaks_the_system_s_language_until_the_player_chooses(string? locale, int? stored, int expected)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored is { } v) prefs.SetInt(File_d_x.Key语言, v);
        var session = new GameSession(null, prefs, locale: locale);
        new HeadlessHost(world: session.World).Step(2);
        Assert.Equal(expected, File_d_x.语言读(prefs));
        var title = session.Scene.TutorialEntry!.Descendants().First(n => n.Name == "标题").GetComponent<UiText>()!;
        Assert.Equal(expected == 0 ? "新手教程" : "Beginner Tutorial", title.Text);
        Assert.Equal(expected, session.Scene.SettingsPanel.GetComponent<设置>()!._dropdown_语言!.Value);
        // Reading the system's language stores nothing: a later run on another desktop follows that one.
        Assert.Equal(stored is null, !prefs.HasKey(File_d_x.Key语言));
    }

    [Fact]
    public void The_tutorial_entry_panel_offers_the_language_and_a_choice_there_is_stored_and_shown_at_once()
    {
        var prefs = PreferenceStore.InMemory();
        var session = new GameSession(null, prefs, locale: "zh_CN.UTF-8");
        var host = new HeadlessHost(world: session.World);
        host.Step(2);
        var entry = session.Scene.TutorialEntry!;
        Assert.True(entry.ActiveInHierarchy);
        var choice = entry.Descendants().First(n => n.Name == "Dropdown_语言").GetComponent<UiDropdown>()!;
        Assert.True(choice.Node.ActiveInHierarchy);
        Assert.Equal(0, choice.Value);
        // Its list opens on screen, clear of the card's controls.
        choice.Show();
        // Screen y is 0 at the bottom edge, so a negative Min.Y would put part of an option out of
        // sight.
        for (var i = 0; i < choice.Options.Count; i++)
            Assert.True(choice.OptionRect(i).Min.Y >= 0, $"option {i} opens below the screen's edge");
        choice.Hide();
        Assert.Equal(语言.设置_语言选择_string(prefs), entry.Descendants().First(n => n.Name == "语言_标题").GetComponent<UiText>()!.Text);

        // Sets the value as a choice from the list would. After one step it must have reached the
        // store, this panel's texts and the dropdown in the hidden settings panel.
        choice.Value = 1;
        host.Step();
        Assert.Equal(1, prefs.GetInt(File_d_x.Key语言));
        UiText Text(string name) => entry.Descendants().First(n => n.Name == name).GetComponent<UiText>()!;
        Assert.Equal("Beginner Tutorial", Text("标题").Text);
        Assert.Equal("language:", Text("语言_标题").Text);
        Assert.Equal(语言.取(prefs, 词条.开始教程), entry.Descendants().First(n => n.Name == "新手教程开始").GetComponentInChildren<UiText>()!.Text);
        Assert.Equal(1, session.Scene.SettingsPanel.GetComponent<设置>()!._dropdown_语言!.Value);
    }
}
