/*
 * Plays the nine tutorial lessons on a headless host, with clicks, drags and frame steps on a
 * TutorialFixture, and checks the lesson number, the text shown, the panels and the stored
 * preferences. PlayTo starts a new run and hands it to PlayOn, which does the lessons' tasks in
 * order; each later task builds on the towers and routes the earlier ones left. Tests take over
 * from there, or press start themselves when the first move must differ. TextWatch samples the
 * lesson text once a frame, for the tests that measure how long a text stays up.
 */
using System.Numerics;
using Trelvik.Engine;
using Trelvik.Game;

namespace Trelvik.Game.Tests.Tutorial;

/// <summary>The nine lessons on the tutorial's own field, their entry panel and their completion.</summary>
public sealed class TutorialTests
{
    /// <summary>Plays up to (and including) the given lesson's task.</summary>
    static TutorialFixture PlayTo(int lesson)
    {
        // The fixture defaults to a fresh in-memory store, so the entry panel is up and Start can
        // tick the consent and press the button. PlayOn relies on lesson 1 being on, hence the
        // check before it.
        var f = new TutorialFixture();
        f.Start();
        Assert.Equal(1, f.Lesson);
        PlayOn(f, lesson);
        return f;
    }

    /// <summary>From lesson 1, plays up to (and including) the given lesson's task.</summary>
    static void PlayOn(TutorialFixture f, int lesson = 9)
    {
        // The play can stop only at lessons 1, 3, 5, 7 and 9, and a request in between runs on to
        // the next of these. With lesson = 4, the check for 3 does not return, tower 1 is taken,
        // and the check for 5 does.
        if (lesson <= 1) return;
        // This route is lesson 1's task. Lesson 2 turns into 3 by itself once the item menu is
        // out, so the wait is for 3.
        f.Drag("玩家塔", "塔1");
        Assert.True(f.RunUntil(() => f.Lesson == 3, 5), $"lesson {f.Lesson} after the first route");
        if (lesson <= 3) return;
        f.UseSpeedUpOn("玩家塔");
        // The 5 is the lesson to arrive at, not a time limit. ActUntil gives the capture its
        // default 120 seconds, clicks open ground, then allows 5 seconds for the lesson to change.
        Assert.True(f.ActUntil(() => f.Ta("塔1")._阵营 == 1, 5), $"tower 1 never became the player's (lesson {f.Lesson})");
        if (lesson <= 5) return;
        f.Drag("塔1", "塔3");
        Assert.True(f.RunUntil(() => f.Lesson == 6, 5), $"lesson {f.Lesson} after the route to tower 3");
        // Level 2 can come before the text has had its shortest showing time, so both are awaited
        // before the click on open ground. The 7 is again a lesson number.
        Assert.True(f.ActUntil(() => f.Ta("塔1")._level >= 2 && f.Lessons._文字已显示 >= f.Lessons.最短显示, 7), $"tower 1 never reached level 2 (lesson {f.Lesson})");
        if (lesson <= 7) return;
        // A second route from tower 1, beside the one to tower 3. Lesson 9 needs both in place, as
        // its task is to delete one of them.
        f.Drag("塔1", "塔2");
        // Lesson 7's text stays its three seconds before the route counts.
        Assert.True(f.RunUntil(() => f.Lesson == 9, 5), $"lesson {f.Lesson} after the second route");
    }

    [Fact]
    public void The_entry_panel_shows_on_a_first_run_and_its_start_button_follows_the_consent_toggle()
    {
        var f = new TutorialFixture();
        Assert.True(f.Entry.ActiveInHierarchy);
        Assert.False(f.Field.ActiveSelf);
        var start = f.StartButton.GetComponent<UiButton>()!;
        Assert.False(start.Interactable);
        // A press without consent must do nothing. Lesson reads 0 when none of the nine flags is
        // set, because FindIndex gives -1 and the getter adds 1.
        f.Host.ClickUi(f.StartButton);
        Assert.Equal(0, f.Lesson);

        f.Host.ClickUi(f.Consent);
        Assert.True(start.Interactable);
        f.Host.ClickUi(f.Consent);
        Assert.False(start.Interactable);
        // The second click cleared the box, so a third is needed before the start button reacts.
        f.Host.ClickUi(f.Consent);
        f.Host.ClickUi(f.StartButton);
        f.Host.Step(2);
        Assert.Equal(1, f.Lesson);
        Assert.False(f.Entry.ActiveSelf);
        Assert.Equal(语言.新手教程4_string(World.Active.Prefs), f.LessonText);
    }

    [Fact]
    public void The_whole_tutorial_ends_on_the_completion_panel_and_its_button_stores_the_flag()
    {
        var f = PlayTo(9);
        f.DeleteRoute("塔1", 0);
        Assert.True(f.RunUntil(() => f.Completion.ActiveInHierarchy, 3));
        // The completion panel says how a battle is won, until the player enters the game.
        Assert.Equal(语言.取(f.Prefs, 词条.如何获胜), f.Completion.Find("获胜说明")!.GetComponent<UiText>()!.Text);
        Assert.False(f.Lessons.Node.ActiveSelf);
        Assert.False(f.Field.ActiveSelf);
        // Reaching the completion panel stores nothing yet; the flag turns 1 only with the press
        // of the enter button below.
        Assert.Equal(0, f.Prefs.GetInt("新手教程"));

        f.Host.ClickUi(f.EnterButton);
        Assert.Equal(1, f.Prefs.GetInt("新手教程"));
        Assert.False(f.Entry.ActiveSelf);
        // Entering the game must also take the lesson towers and their labels away, or they would
        // stand among those of the real battle.
        Assert.Empty(f.Scene.TowerLabels.Children);
        Assert.Empty(f.World.FindAllWithTag("ta"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]  // the entry panel's box ticked directly, the agreement never opened
    [InlineData(false, false)]
    public void Agreed_on_the_first_run_the_start_panel_s_consent_box_starts_ticked_after_the_tutorial(bool finished, bool throughTheAgreement)
    {
        // Consent is given in one of two ways and the tutorial is left in one of two ways. All
        // four combinations must store the same key and reach the same start panel, so the checks
        // after each branch are shared.
        var f = new TutorialFixture();
        if (throughTheAgreement)
        {
            // Agreeing inside the dialog has to enable the start button and store the agreement
            // without a click on the entry panel's own box.
            f.Host.ClickUi(f.Entry.Descendants().First(n => n.Name == "用户协议"));
            f.Host.ClickUi(f.Scene.AgreementDialog.Descendants().First(n => n.Name == "同意"));
        }
        else f.Host.ClickUi(f.Consent);
        Assert.True(f.StartButton.GetComponent<UiButton>()!.Interactable);
        Assert.Equal(1, f.Prefs.GetInt("协议同意"));
        f.Host.ClickUi(f.StartButton);
        f.Host.Step(2);
        Assert.Equal(1, f.Lesson);
        if (finished)
        {
            PlayOn(f);
            f.DeleteRoute("塔1", 0);
            Assert.True(f.RunUntil(() => f.Completion.ActiveInHierarchy, 3));
            f.Host.ClickUi(f.EnterButton);
        }
        else
        {
            // The unfinished case leaves during lesson 1 through the settings, so the completion
            // panel and its button are never reached.
            var settings = f.Scene.SettingsPanel.GetComponent<设置>()!;
            settings.打开设置();
            f.Host.Step(30);
            settings.返回主界面();
        }
        f.Host.Step(2);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        var consent = f.Scene.StartPanel.Find("隐私政策")!.GetComponentInChildren<UiToggle>(true)!;
        Assert.True(consent.IsOn);
        // A ticked box could be mere show, so the start button is pressed too: no hint may ask for
        // consent, and the start panel must close.
        f.Host.ClickUi(f.Scene.StartPanel.Find("Button_最大开始")!);
        Assert.DoesNotContain(语言.取(World.Active.Prefs, 词条.需同意隐私政策), f.World.FindAll<信息提示>().Select(t => t.GetComponent<UiText>()!.Text));
        Assert.False(f.Scene.StartPanel.ActiveSelf); // the battle started
        // Coming back from a battle is a second way to the start panel, and it must not clear the
        // box either.
        f.Scene.SettingsPanel.GetComponent<设置>()!.打开设置();
        f.Host.Step(30);
        f.Scene.SettingsPanel.GetComponent<设置>()!.返回主界面();
        f.Host.Step(2);
        Assert.True(consent.IsOn);

        // Unticking stays possible, and stays for the run: it is not stored.
        f.Host.ClickUi(consent.Node);
        Assert.False(consent.IsOn);
        // A trip through the settings, closed with Escape, must not load the stored agreement back
        // into the box the player has just cleared.
        f.Host.ClickUi(f.Scene.SettingsButton);
        f.Host.PressKey(Key.Escape);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.False(consent.IsOn);
        Assert.Equal(1, f.Prefs.GetInt("协议同意"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Lesson_9_completes_whichever_of_tower_1_s_routes_is_deleted(int which)
    {
        // PlayOn has drawn tower 1's routes to tower 3 and to tower 2, so indexes 0 and 1 both
        // exist.
        var f = PlayTo(9);
        f.DeleteRoute("塔1", which);
        Assert.True(f.RunUntil(() => f.Completion.ActiveInHierarchy, 3));
    }

    [Fact]
    public void A_first_route_to_another_tower_does_not_advance_lesson_1_and_the_lesson_shows_how_to_delete_it()
    {
        // PlayTo would draw the right route first, so this test starts the lesson itself and draws
        // a wrong one.
        var f = new TutorialFixture();
        f.Start();
        f.Drag("玩家塔", "塔2");
        // Each text stays three seconds before the next one replaces it.
        f.Host.Run(3);
        Assert.Equal(1, f.Lesson);
        // The route itself is accepted and stays; only the lesson refuses to count it. The text
        // below then tells how to remove it, in the words lesson 9 uses again.
        Assert.Single(f.Ta("玩家塔")._luxian_List);
        Assert.Equal(语言.新手教程3_string(World.Active.Prefs), f.LessonText);

        f.DeleteRoute("玩家塔", 0);
        f.Host.Run(3);
        // With the wrong route gone, lesson 1's own text must come back.
        Assert.Equal(语言.新手教程4_string(World.Active.Prefs), f.LessonText);
        f.Host.Run(f.Lessons.最短显示); // read again: the right route now counts at once
        f.Drag("玩家塔", "塔1");
        f.Host.Step();
        Assert.True(f.Lesson is 2 or 3, $"lesson {f.Lesson}"); // lesson 2 turns into 3 once the menu is out
        Assert.True(f.RunUntil(() => f.Lesson == 3, 5));
    }

    [Fact]
    public void Lesson_3_waits_for_an_item_really_used_not_for_the_menu_being_open()
    {
        var f = PlayTo(3);
        Assert.NotNull(f.World.Find("Canvas/物/物品菜单(Clone)"));
        // The menu is open all this time, so a lesson that only looked for the menu would have
        // moved on.
        f.Host.Run(3);
        Assert.Equal(3, f.Lesson);
        // Dropped on empty ground: nothing used.
        var entry = f.World.Find("Canvas/物/物品菜单(Clone)/加速出兵")!;
        // ScreenRect gives a corner and a size, so the entry's centre is the corner plus half the
        // size: (100, 200) with size (40, 20) gives (120, 210).
        var (min, size) = entry.Rect!.ScreenRect;
        f.Host.PressAt(min + size / 2);
        f.Host.DragToWorld(new Vector3(-10, -1, 0));
        f.Host.Release();
        f.Host.Step(2);
        Assert.Equal(3, f.Lesson);

        f.UseSpeedUpOn("塔2"); // any tower counts: an item was used
        Assert.Equal(4, f.Lesson);
        Assert.Equal(语言.新手教程1_string(World.Active.Prefs), f.LessonText);
        // Using the item does not remove the menu in the same frame, so it gets up to 2 seconds to
        // go.
        Assert.True(f.RunUntil(() => f.World.Find("Canvas/物/物品菜单(Clone)") is null, 2), "the menu did not close itself");
    }

    [Fact]
    public void Lesson_5_needs_tower_1_s_first_route_to_go_to_tower_3()
    {
        var f = PlayTo(5);
        // Tower 1 has no route yet, so this is its first, but it goes to the wrong tower.
        f.Drag("塔1", "塔2");
        f.Host.Run(f.Lessons.最短显示 + 1); // past the lesson text's reading time: only the route decides
        Assert.Equal(5, f.Lesson);
    }

    [Fact]
    public void Lesson_6_shows_the_player_s_tower_numbers_and_follows_them()
    {
        var f = PlayTo(5);
        f.Drag("塔1", "塔3");
        Assert.True(f.RunUntil(() => f.Lesson == 6, 5));
        var label = f.Ta("玩家塔")._text_bao!.Text;
        Assert.Equal(新手教程.等级课文字(World.Active.Prefs, label), f.LessonText);
        // The text is put together from a prefix, the tower's label, a suffix and a line break,
        // with more after it; a label of 12 must stand between prefix and suffix exactly as the
        // tower shows it.
        Assert.StartsWith(语言.新手教程2_1_string(World.Active.Prefs) + label + 语言.新手教程2_2_string(World.Active.Prefs) + "\n", f.LessonText);
        f.Host.Run(6);
        // The label is read anew, since the number may have changed during the 6 seconds. The
        // check applies only while lesson 6 is still on.
        if (f.Lesson == 6) Assert.Contains(f.Ta("玩家塔")._text_bao!.Text, f.LessonText);
    }

    // The lesson texts as they follow each other, each with the real time it stayed on screen (the host's frame
    // time, once a frame whatever the speed). Lesson 6 rebuilds its text as the numbers change: those count as one text.
    sealed class TextWatch
    {
        readonly TutorialFixture _f;
        /// <summary>
        /// One entry for each change of text, oldest first. A text that comes back after another
        /// gets a second entry, and its times are not added up.
        /// </summary>
        public readonly List<(string Text, float Seconds)> Shown = new();

        public TextWatch(TutorialFixture f)
        {
            _f = f;
            // Timing begins with the first frame after this, so a watch must be made before the
            // text it is to measure comes up.
            f.World.CreateNode("text watch").AddComponent(new Probe { Each = Sample });
        }

        /// <summary>
        /// Ties the watch to the world's frame loop: Shown fills as the host steps, without any
        /// call from the test.
        /// </summary>
        sealed class Probe : Component
        {
            public Action? Each;
            protected override void LateUpdate() => Each?.Invoke();
        }

        // The line asking for a click belongs to the text it stands under.
        static string Lesson(string text)
        {
            // Reduces a text to a form that stays the same while its lesson is on: lesson 6 to its
            // prefix, whatever the number, and any other text to what stands above the request for
            // a click. Otherwise one lesson would split into several short entries and fail the
            // three-second checks.
            var prefs = World.Active.Prefs;
            if (text.StartsWith(语言.新手教程2_1_string(prefs))) return 语言.新手教程2_1_string(prefs);
            var ask = "\n" + 语言.取(prefs, 词条.点击继续);
            return text.EndsWith(ask) ? text[..^ask.Length] : text;
        }

        void Sample()
        {
            var text = Lesson(_f.LessonText);
            // A new text starts at 0 and gets this frame's time at once, so three frames of 0.02
            // seconds give 0.06. An empty text gets an entry too. The tuple is a value, so the
            // whole entry is replaced to change its seconds.
            if (Shown.Count == 0 || Shown[^1].Text != text) Shown.Add((text, 0));
            Shown[^1] = (text, Shown[^1].Seconds + _f.World.Time.UnscaledDeltaTime);
        }
    }

    [Fact]
    public void Waited_for_before_the_route_lesson_6_still_shows_its_numbers_for_three_seconds()
    {
        var f = PlayTo(5);
        // Tower 1 grows to level 2 while the player waits, before drawing the route lesson 5 asks for.
        Assert.True(f.RunUntil(() => f.Ta("塔1")._level >= 2, 60), "tower 1 never reached level 2 by itself");
        // Tower 1 is at level 2 already, so lesson 6's condition holds from the start. The watch
        // is made before the route, to catch that lesson's first frame.
        var watch = new TextWatch(f);
        f.Drag("塔1", "塔3");
        Assert.True(f.RunUntil(() => f.Lesson == 6, 5), $"lesson {f.Lesson}");
        f.ClickGround(); // the player acts at once: only the reading time holds the text
        Assert.True(f.RunUntil(() => f.Lesson == 7, 10), $"lesson {f.Lesson}");
        f.Host.Step();
        // The watch has cut lesson 6's text to its prefix, so the prefix alone is compared. Single
        // also fails if the text went away and came back.
        var numbers = Assert.Single(watch.Shown, s => s.Text == 语言.新手教程2_1_string(World.Active.Prefs));
        Assert.True(numbers.Seconds >= 3, $"the numbers lesson showed for {numbers.Seconds} s");
        Assert.Equal(语言.新手教程7_string(World.Active.Prefs), f.LessonText);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)] // each frame runs three frames of game time: the texts still stay three seconds of the clock
    public void Played_as_fast_as_possible_every_lesson_text_stays_three_seconds(int speed)
    {
        var f = new TutorialFixture();
        // Made before Start, so that lesson 1's text is timed from its first frame.
        var watch = new TextWatch(f);
        f.World.Time.Speed = speed;
        f.Start();
        PlayOn(f);
        f.DeleteRoute("塔1", 0);
        Assert.True(f.RunUntil(() => f.Completion.ActiveInHierarchy, 10));
        // Frames without any lesson text are recorded as an empty text, which has no reading time
        // to keep.
        var texts = watch.Shown.Where(s => s.Text != "").ToList();
        // Seven texts cover the nine lessons, since lessons 2 and 8 add none to the list. The
        // numbers in the text names do not follow the lesson numbers: lesson 1 shows text 4,
        // lesson 4 text 1 and lesson 5 text 6.
        Assert.Equal(new[] { 语言.新手教程4_string(World.Active.Prefs), 语言.新手教程5_string(World.Active.Prefs), 语言.新手教程1_string(World.Active.Prefs), 语言.新手教程6_string(World.Active.Prefs),
            语言.新手教程2_1_string(World.Active.Prefs), 语言.新手教程7_string(World.Active.Prefs), 语言.新手教程3_string(World.Active.Prefs) + "\n" + 语言.取(World.Active.Prefs, 词条.路线满不生长) }, texts.Select(s => s.Text));
        // The seconds are a sum of float frame times, which may fall a little short, so 2.9995
        // passes and 2.99 does not.
        foreach (var (text, seconds) in texts)
            Assert.True(seconds >= 3 - 1e-3f, $"'{text}' showed for {seconds} s");
    }

    [Fact]
    public void A_lesson_that_goes_on_by_itself_waits_for_the_player_and_asks_for_a_click()
    {
        var f = PlayTo(3);
        f.UseSpeedUpOn("玩家塔");
        Assert.True(f.RunUntil(() => f.Lesson == 4, 5));
        Assert.True(f.RunUntil(() => f.Ta("塔1")._阵营 == 1, 120), "tower 1 was never taken");
        // Tower 1 is taken and the reading time is over, so only the player's click is missing.
        f.Host.Run(f.Lessons.最短显示 + 2);
        Assert.Equal(4, f.Lesson);
        Assert.Equal(语言.新手教程1_string(f.Prefs) + "\n" + 语言.取(f.Prefs, 词条.点击继续), f.LessonText);
        f.ClickGround();
        // The single frame ClickGround steps is enough, as every other condition was met before
        // the click.
        Assert.Equal(5, f.Lesson);
        Assert.Equal(语言.新手教程6_string(f.Prefs), f.LessonText);
    }

    [Fact]
    public void The_reading_time_stands_still_while_the_game_is_paused()
    {
        var f = PlayTo(3);
        f.UseSpeedUpOn("玩家塔");
        Assert.True(f.RunUntil(() => f.Lesson == 4, 5));
        var settings = f.Scene.SettingsPanel.GetComponent<设置>()!;
        settings.打开设置();
        // The pause need not set in with the opening call, so the count is read only once the time
        // scale is 0. From then on nothing may be added, which is why the two values are compared
        // exactly.
        Assert.True(f.RunUntil(() => f.World.Time.TimeScale == 0, 3), "the settings never paused the game");
        var before = f.Lessons._文字已显示;
        f.Host.Run(5);
        Assert.Equal(before, f.Lessons._文字已显示);
    }

    [Fact]
    public void Lesson_7_needs_tower_1_s_second_route_to_go_to_tower_2()
    {
        var f = PlayTo(7);
        Assert.Equal(语言.新手教程7_string(World.Active.Prefs), f.LessonText);
        // Tower 1 holds only its route to tower 3 here, so index 0 is the one to delete.
        f.DeleteRoute("塔1", 0);   // down to no route; a new one to tower 2 is a first route, not a second
        f.Drag("塔1", "塔2");
        f.Host.Run(f.Lessons.最短显示 + 1); // past the lesson text's reading time: only the route decides
        Assert.Equal(7, f.Lesson);
    }

    [Fact]
    public void While_the_tutorial_runs_the_item_and_skin_buttons_do_not_react_and_afterwards_they_do()
    {
        var f = PlayTo(5);
        Assert.True(f.Scene.ItemButton.ActiveInHierarchy);
        f.Host.ClickUi(f.Scene.SkinButton);
        f.Host.ClickUi(f.Scene.ItemButton);
        // Gives a menu 30 frames to appear, so that its absence below means the clicks had no
        // effect.
        f.Host.Step(30);
        Assert.Null(f.Scene.SkinButton.Find("靓菜单(Clone)"));
        Assert.Null(f.Scene.ItemButton.Find("物品菜单(Clone)"));
        Assert.False(f.Scene.ItemButton.GetComponent<UiButton>()!.Enabled);

        // Switching the tutorial's node off must by itself give the buttons back and remove the
        // labels; no frame is stepped in between. Labels already marked for destruction may
        // therefore still be children, and the last check passes over them.
        f.Lessons.Node.SetActive(false); // the tutorial ends (or is skipped from the settings)
        Assert.True(f.Scene.ItemButton.GetComponent<UiButton>()!.Enabled);
        Assert.True(f.Scene.SkinButton.GetComponent<UiButton>()!.Enabled);
        Assert.DoesNotContain(f.Scene.TowerLabels.Children, n => !n.IsDestroying);
    }

    [Fact]
    public void The_hand_moves_from_its_start_toward_its_target_and_jumps_back_on_arrival()
    {
        var f = new TutorialFixture();
        f.Start();
        var hand = f.Lessons._shoushi!;
        var a = f.World.Camera.WorldToScreen(f.Tower("玩家塔").Position);
        var b = f.World.Camera.WorldToScreen(f.Tower("塔1").Position);
        var ab = Vector2.Normalize(new Vector2(b.X - a.X, b.Y - a.Y));
        // How far the hand has come along the line from the player's tower to tower 1, in screen
        // units. With the towers at (100, 100) and (300, 100), a hand at (150, 120) gives 50; the
        // 20 sideways do not count.
        float Along() => Vector2.Dot(new Vector2(hand.Position.X - a.X, hand.Position.Y - a.Y), ab);
        var last = Along();
        var advanced = false;
        var jumpedBack = false;
        // The limit of 600 frames makes a hand that never loops fail the checks below instead of
        // hanging the test.
        for (var i = 0; i < 600 && !jumpedBack; i++)
        {
            f.Host.Step();
            var now = Along();
            if (now > last + 0.01f) advanced = true;
            // Only a fall of more than 50 within one frame counts as the jump back, and only after
            // some advance, so a slow drift backwards does not pass.
            if (advanced && now < last - 50) jumpedBack = true;
            last = now;
        }
        Assert.True(advanced, "the hand never moved toward tower 1");
        Assert.True(jumpedBack, "the hand never looped back to the player's tower");
    }

    [Theory]
    [InlineData("短")]
    [InlineData("这一句新手教程的文字很长很长很长很长很长很长很长很长很长很长")]
    public void A_lesson_text_wider_than_a_tenth_of_the_screen_is_laid_out_over_nine_tenths(string text)
    {
        var f = new TutorialFixture();
        f.Start();
        f.Lessons.文字显示方法(text);
        var t = f.Lessons._新手教程文字显示!;
        var s = t.Node.LocalScale.X;
        var preferred = t.PreferredWidth + 10;
        // The limit applies to the width on screen, while SizeDelta is in the node's own units,
        // hence the division by the scale. On a screen 1000 wide at scale 0.5, a preferred width
        // of 400 covers 200, which is over 100, so 900 / 0.5 = 1800 is expected; a width of 100
        // covers 50 and stays 100.
        var expected = preferred * s > 0.1f * Screen.Width ? 0.9f * Screen.Width / s : preferred;
        Assert.Equal(expected, t.Node.Rect!.SizeDelta.X, 1);
        Assert.Equal(140, t.FontSize);
    }

    [Fact]
    public void After_the_tutorial_the_next_launch_goes_straight_to_the_main_screens()
    {
        var f = PlayTo(9);
        f.DeleteRoute("塔1", 1);
        Assert.True(f.RunUntil(() => f.Completion.ActiveInHierarchy, 3));
        f.Host.ClickUi(f.EnterButton);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);

        // Only the preference store is carried over, and session, scene and world are built anew,
        // which stands for a second launch.
        var again = new TutorialFixture(f.Prefs);
        Assert.False(again.Entry.ActiveInHierarchy);
        Assert.False(again.Field.ActiveSelf);
        Assert.True(again.Scene.StartPanel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_open_settings_panel_covers_the_hand_the_lesson_text_and_the_towers_labels(int lesson)
    {
        var f = PlayTo(lesson);
        f.Host.Step(5);
        // Lessons 1 and 3 must have a hand on screen, or there would be none for the panel to
        // cover; lesson 5 is let off.
        Assert.True(f.Lessons._shoushi.Exists() || lesson == 5);
        f.Host.PressKey(Key.Escape);
        f.Host.Step(30);
        Assert.True(f.Scene.SettingsPanel.ActiveInHierarchy);
        // Comparing names instead of nodes makes a failure say what was drawn over the panel.
        Assert.Empty(DrawOrder.DrawnOver(f.Scene.Canvas, f.Scene.SettingsPanel).Select(n => n.Name));
        // And so it stays while the panel is open.
        f.Host.Step(30);
        Assert.Empty(DrawOrder.DrawnOver(f.Scene.Canvas, f.Scene.SettingsPanel).Select(n => n.Name));
    }

    [Fact]
    public void Skipping_from_the_settings_main_menu_button_stores_the_flag_and_clears_the_lessons_away()
    {
        var f = PlayTo(3);
        Assert.NotNull(f.World.Find("Canvas/物/物品菜单(Clone)"));
        var settings = f.Scene.SettingsPanel.GetComponent<设置>()!;
        settings.打开设置();
        f.Host.Step(30);
        settings.返回主界面();
        f.Host.Step(2);

        // Skipping stores the same flag as finishing, though the completion panel was never shown.
        Assert.Equal(1, f.Prefs.GetInt("新手教程"));
        Assert.False(f.Field.ActiveSelf);
        Assert.False(f.Lessons._shoushi.Exists());
        Assert.Empty(f.Scene.TowerLabels.Children);
        Assert.Empty(f.Scene.ItemButton.Children);
        Assert.True(f.Scene.ItemButton.GetComponent<UiButton>()!.Enabled);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        // The open settings stop the game's time, so leaving by this way has to set it going
        // again.
        Assert.Equal(1, f.World.Time.TimeScale);
    }
}
