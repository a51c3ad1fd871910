/*
 * Exercises the start panel the way a player does, with clicks at screen positions, and then
 * checks which panels are active and what stands in the world. Each test builds a ShellFixture,
 * which opens the menus over a preference store and steps one frame before the test acts. A battle
 * is judged by its tagged nodes: towers of factions 1 and up, neutral towers of faction 0, and
 * obstacles. Consent has to be ticked before either start button leads anywhere, and the custom
 * start goes on through a second panel whose texts supply its counts.
 */
using Trelvik.Engine;

namespace Trelvik.Game.Tests.Shell;

/// <summary>The two starts of the start panel, the consent they need, and the custom game's sliders.</summary>
public class StartPanelTests
{
    [Theory]
    [InlineData(0, "需同意隐私政策")]
    [InlineData(1, "Consent to privacy policy is required")]
    public void Without_consent_either_start_shows_the_toast_in_the_stored_language_and_starts_nothing(int language, string toast)
    {
        // The fixture makes a fresh store when it is given none, so no agreement is found and the
        // box opens unticked.
        var f = new ShellFixture(language: language);
        Assert.False(f.Consent.IsOn);
        f.Click(f.RandomButton);
        f.Click(f.CustomButton);
        // Each refused click adds a toast of its own, and the first is still on screen when the
        // second appears, so the same text is expected twice.
        Assert.Equal(new[] { toast, toast }, f.Toasts());
        Assert.False(f.Scene.Battlefield.ActiveSelf);
        Assert.Empty(f.Towers());
        Assert.False(f.Scene.CustomPanel.ActiveSelf);
        Assert.True(f.Scene.StartPanel.ActiveInHierarchy);
        Assert.Empty(f.World.Exceptions);
    }

    [Fact]
    public void Random_start_with_consent_lays_out_six_factions_fifteen_neutrals_and_five_to_fourteen_obstacles()
    {
        // The obstacle count depends on the seed, so one battle would test a single draw of the
        // range; six seeds test several.
        for (var seed = 1; seed <= 6; seed++)
        {
            var f = new ShellFixture(seed: seed);
            f.RandomStart();
            Assert.True(f.Scene.Battlefield.ActiveInHierarchy);
            var towers = f.Towers();
            // Comparing the sorted list with 1 to 6 also fixes one tower per faction: a second
            // tower of any side would make the sequences differ.
            Assert.Equal(Enumerable.Range(1, 6), towers.Select(f.Faction).Where(x => x != 0).OrderBy(x => x));
            Assert.Equal(15, towers.Count(t => f.Faction(t) == 0));
            Assert.InRange(f.Obstacles(), 5, 14);
            // The menu makes way for the battle screen.
            Assert.False(f.Scene.StartPanel.ActiveSelf);
            Assert.False(f.Scene.MainMenuBall.ActiveSelf);
            Assert.True(f.Scene.SettingsButton.ActiveInHierarchy);
            Assert.True(f.Scene.ItemButton.ActiveInHierarchy);
            Assert.True(f.Scene.SkinButton.ActiveInHierarchy);
            Assert.Equal(1, World.Active.Session()._游戏难度选择);
            Assert.Empty(f.World.Exceptions);
        }
    }

    [Fact]
    public void Custom_start_with_the_sliders_at_3_4_2_gives_four_factions_two_neutrals_four_obstacles()
    {
        var f = new ShellFixture();
        f.Click(f.Consent.Node);
        f.Click(f.CustomButton);
        Assert.True(f.Scene.CustomPanel.ActiveInHierarchy);
        // The value is already 0 once the custom panel opens, before any battle exists; the random
        // start sets 1.
        Assert.Equal(0, World.Active.Session()._游戏难度选择);

        // SetSlider clicks at the value's share of the track, so the panel has to be open first.
        // With a range of 1 to 5, the value 3 lies at (3 - 1) / (5 - 1) = 0.5, the middle of the
        // slider.
        f.SetSlider(f.Custom._电脑_Slider!, 3);
        f.SetSlider(f.Custom._障碍物_Slider!, 4);
        f.SetSlider(f.Custom._空塔_Slider!, 2);
        // These texts matter beyond display, because the start takes its counts from them and not
        // from the sliders.
        Assert.Equal(("3", "4", "2"), (f.Custom._电脑数量!.Text, f.Custom._障碍物数量!.Text, f.Custom._空塔数量!.Text));

        f.Click(f.Scene.CustomPanel, "开始");
        var towers = f.Towers();
        // Three computers and the player make factions 1 to 4.
        Assert.Equal(new[] { 1, 2, 3, 4 }, towers.Select(f.Faction).Where(x => x != 0).OrderBy(x => x));
        Assert.Equal(2, towers.Count(t => f.Faction(t) == 0));
        Assert.Equal(4, f.Obstacles());
        Assert.False(f.Scene.CustomPanel.ActiveSelf);
        Assert.False(f.Scene.StartPanel.ActiveSelf);
        Assert.Empty(f.World.Exceptions);
    }

    [Fact]
    public void Slider_ranges_keep_every_custom_battle_playable_and_the_value_texts_agree_with_the_sliders()
    {
        var f = new ShellFixture();
        var c = f.Custom;
        foreach (var (slider, text) in new[] { (c._电脑_Slider!, c._电脑数量!), (c._障碍物_Slider!, c._障碍物数量!), (c._空塔_Slider!, c._空塔数量!) })
        {
            Assert.True(slider.WholeNumbers);
            Assert.Equal(slider.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        }
        // At least one computer, so a custom battle always has someone to beat.
        Assert.Equal((1, 5), ((int)c._电脑_Slider!.MinValue, (int)c._电脑_Slider.MaxValue));
    }

    [Fact]
    public void While_the_custom_panel_is_open_neither_start_button_reacts_and_after_it_closes_both_do()
    {
        var f = new ShellFixture();
        f.Click(f.Consent.Node);
        f.Click(f.CustomButton);
        // A tap on the random start's corner, where only the open panel lies above it.
        var (min, size) = f.RandomButton.Rect!.ScreenRect;
        // min + size is the rectangle's far corner; stepping back 30 and 15 units keeps the tap
        // inside the button. Click(Node) would aim at the centre instead.
        f.Host.Click(min + size - new System.Numerics.Vector2(30, 15));
        Assert.False(f.Scene.Battlefield.ActiveSelf);
        // An open panel switches the buttons off through Enabled, while withdrawn consent clears
        // Interactable. Closing the panel has to restore Enabled on both.
        Assert.False(f.RandomButton.GetComponent<UiButton>()!.Enabled);
        Assert.False(f.CustomButton.GetComponent<UiButton>()!.Enabled);

        f.Click(f.Scene.CustomPanel, "退出");
        Assert.False(f.Scene.CustomPanel.ActiveSelf);
        Assert.True(f.RandomButton.GetComponent<UiButton>()!.Enabled);
        Assert.True(f.CustomButton.GetComponent<UiButton>()!.Enabled);
        f.Click(f.RandomButton);
        Assert.True(f.Scene.Battlefield.ActiveSelf);
    }

    [Fact]
    public void Consent_off_and_on_again_leaves_the_random_start_usable_and_one_click_starts_one_battle()
    {
        var f = new ShellFixture();
        f.Click(f.Consent.Node);
        f.Click(f.Consent.Node);
        // A box that was never ticked leaves the button clickable, and the click brings a toast.
        // Once ticked and unticked, the button itself refuses, so the click below brings none.
        Assert.False(f.RandomButton.GetComponent<UiButton>()!.Interactable);
        f.Click(f.RandomButton);
        Assert.False(f.Scene.Battlefield.ActiveSelf);
        Assert.Empty(f.Toasts()); // a disabled button does not even ask

        f.Click(f.Consent.Node);
        Assert.True(f.RandomButton.GetComponent<UiButton>()!.Interactable);
        f.Click(f.RandomButton);
        // Six faction towers and fifteen neutrals make 21. The count is taken again three frames
        // later to show that the one click does not lay out a second battle.
        Assert.Equal(21, f.Towers().Count);
        f.Frames(3);
        Assert.Equal(21, f.Towers().Count);
    }

    [Fact]
    public void Ticking_the_consent_box_is_agreeing_stored_as_the_agreement_stores_it_and_unticking_stores_nothing()
    {
        var prefs = PreferenceStore.InMemory();
        var f = new ShellFixture(prefs: prefs);
        Assert.False(prefs.HasKey("协议同意"));
        f.Click(f.Consent.Node);
        Assert.Equal(1, prefs.GetInt("协议同意"));
        f.Click(f.Consent.Node);
        // Unticking leaves the stored 1 in place, which is why the next run opens with the box
        // ticked even though it was last left empty.
        Assert.Equal(1, prefs.GetInt("协议同意"));

        // The next run finds the box ticked.
        var next = new ShellFixture(prefs: prefs);
        Assert.True(next.Consent.IsOn);
        next.Click(next.RandomButton);
        Assert.True(next.Scene.Battlefield.ActiveSelf);
    }

    [Fact]
    public void A_custom_start_whose_computers_text_reads_0_passes_the_player_alone()
    {
        var f = new ShellFixture();
        // The slider's minimum is 1, so a 0 can only be reached by writing the text directly. The
        // start is then called without a click, and faction 1, the player, is the only side.
        f.Custom._电脑数量!.Text = "0";
        f.Custom._空塔数量!.Text = "3";
        f.Custom._障碍物数量!.Text = "0";
        f.Scene.CustomPanel.SetActive(true);
        f.Custom.开始游戏();
        var towers = f.Towers();
        Assert.Equal(new[] { 1 }, towers.Select(f.Faction).Where(x => x != 0));
        Assert.Equal(3, towers.Count(t => f.Faction(t) == 0));
    }
}
