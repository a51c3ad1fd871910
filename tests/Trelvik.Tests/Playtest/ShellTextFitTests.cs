using Trelvik.Engine;
using Trelvik.Game;
using Trelvik.Text;

namespace Trelvik.Tests.Playtest;

/// <summary>
/// The shell's one-line labels (buttons, row titles, the consent row) stay on one line inside their boxes in both
/// languages, measured with the fonts the window draws with: an English caption is never broken in the middle of
/// a word nor spilled over a button's ends.
/// </summary>
public sealed class ShellTextFitTests
{
    static readonly GameFonts s_fonts = GameFonts.Load();

    public static TheoryData<int, string> Panels() => new()
    {
        { 0, "start" }, { 1, "start" },
        { 0, "custom" }, { 1, "custom" },
        { 0, "settings" }, { 1, "settings" },
        { 0, "game over" }, { 1, "game over" },
        { 0, "tutorial entry" }, { 1, "tutorial entry" },
        { 0, "tutorial done" }, { 1, "tutorial done" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void One_line_labels_fit_their_boxes(int language, string panel)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("yuyan", language);
        prefs.SetInt("新手教程", panel.StartsWith("tutorial", StringComparison.Ordinal) ? 0 : 1);
        var session = new GameSession(prefs: prefs, textMeasure: s_fonts);
        var scene = session.Scene;
        session.World.Frame(1 / 60f);
        var root = panel switch
        {
            "start" => scene.StartPanel,
            "custom" => scene.CustomPanel,
            "settings" => scene.SettingsPanel,
            "game over" => scene.GameOverPanel,
            "tutorial entry" => scene.TutorialEntry!,
            _ => scene.TutorialEntry!.Descendants().First(n => n.Name == "完成新手教程"),
        };
        for (var n = root; n is not null; n = n.Parent) n.SetActive(true);
        for (var i = 0; i < 40; i++) session.World.Frame(1 / 60f);
        OneLineLabelsFit(root);
    }

    /// <summary>Every shown one-line label under <paramref name="root"/> fits its box.</summary>
    internal static void OneLineLabelsFit(Node root)
    {
        var overflowing = new List<string>();
        foreach (var n in root.Descendants().Prepend(root))
        {
            if (!n.ActiveInHierarchy || n.GetComponent<UiText>() is not { } t || n.Rect is null) continue;
            if (string.IsNullOrEmpty(t.Text) || t.Text.Contains('\n')) continue;
            // Unwrapped, or in a box that holds one line only.
            if (t.Wrap && n.Rect.Height >= 2 * t.FontSize * t.LineSpacing) continue;
            if (t.PreferredWidth > n.Rect.Width + 0.5f) overflowing.Add($"{n.Name} \"{t.Text}\": {t.PreferredWidth:0} wide in {n.Rect.Width:0}");
        }
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_replay_bar_keeps_its_labels_on_one_line_for_battles_of_over_an_hour(int language)
    {
        ReplayFile? recorded = null;
        GameSimulator.Play(5, new SimulationOptions { Factions = 2, Neutrals = 2, MaxGameTime = 5, FrameTime = 1f / 60f }, recorded: f => recorded = f);
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("yuyan", language);
        var viewer = new ReplayViewer(ReplayFile.Parse(recorded!.ToBytes()), prefs, s_fonts);
        viewer.Frame(1 / 60f);
        var bar = viewer.Overlay.Roots[0];
        // Past the time limit of a simulated game, and longer than most battles played.
        bar.Descendants().First(n => n.Name == "时间").GetComponent<UiText>()!.Text = "100:00 / 100:00";

        var overflowing = new List<string>();
        foreach (var n in bar.Descendants())
        {
            if (!n.ActiveInHierarchy || n.GetComponent<UiText>() is not { } t || n.Rect is null || string.IsNullOrEmpty(t.Text)) continue;
            if (t.PreferredWidth > n.Rect.Width + 0.5f) overflowing.Add($"{n.Name} \"{t.Text}\": {t.PreferredWidth:0} wide in {n.Rect.Width:0}");
        }
        Assert.True(overflowing.Count == 0, string.Join("\n", overflowing));
    }
}
