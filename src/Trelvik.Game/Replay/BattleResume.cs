using System.Globalization;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Brings a kept battle back: its recording is played again headless, a few hundred frames at a time as the host
/// allows, with a line over the battle that says how far it has come, and once it stands where it was kept it goes
/// live, paused under the settings panel, whose resume button goes on.
/// </summary>
public sealed class BattleResume
{
    readonly UiText _progress;

    public BattleResume(ReplayFile kept, ITextMeasure? textMeasure = null)
    {
        Kept = kept;
        Player = new ReplayPlayer(kept, textMeasure);
        var scene = Player.Session.Scene;
        var node = SceneBuilder.CreateUi(Player.Session.World, "Resume_progress", scene.Canvas);
        SceneBuilder.PlaceCentred(node, Vector2.Zero, new Vector2(1100, 120));
        var plate = node.AddComponent<UiImage>();
        plate.Color = GameSkin.壳遮罩;
        plate.CornerRadius = 40;
        plate.RaycastTarget = false;
        var textNode = SceneBuilder.CreateUi(Player.Session.World, "Text", node);
        SceneBuilder.Stretch(textNode.Rect!);
        _progress = textNode.AddComponent<UiText>();
        _progress.FontSize = 52;
        _progress.Bold = true;
        _progress.Color = Color.White;
        _progress.RaycastTarget = false;
        ShowProgress();
    }

    public ReplayFile Kept { get; }
    public ReplayPlayer Player { get; }
    public GameSession Session => Player.Session;

    /// <summary>True once every kept frame is played.</summary>
    public bool Done => Player.AtEnd;

    /// <summary>True when the battle came back to the very state it was kept in.</summary>
    public bool SameAsKept => Done && Player.EndDigest == Kept.FinalDigest;

    /// <summary>Plays up to <paramref name="frames"/> more kept frames; true once all are played.</summary>
    public bool Advance(int frames)
    {
        for (var i = 0; i < frames && Player.Step(); i++) { }
        ShowProgress();
        return Done;
    }

    void ShowProgress()
    {
        var percent = Player.FrameCount == 0 ? 100 : (int)(100L * Player.Played / Player.FrameCount);
        _progress.Text = string.Format(CultureInfo.InvariantCulture, 语言.取(Player.Session.World.Prefs, 词条.ResumeProgress), percent);
    }

    /// <summary>
    /// Hands the battle to the player: the live services in the recording's place, the line gone, and the settings
    /// panel open over the paused battle.
    /// </summary>
    public void GoLive(PreferenceStore prefs, IClock clock, INetwork network, IAudioBackend audio, AdvertSettings adverts)
    {
        Player.GoLive(prefs, clock, network, audio, adverts);
        Session.World.Destroy(_progress.Node.Parent!);
        // Open at once and paused at once: the battle stands exactly where it was kept until the player goes on
        // (the panel's usual growth would let it run a third of a second first).
        var settings = Session.Scene.SettingsPanel;
        settings.GetComponent<设置>()?.打开设置();
        settings.Rect?.SetSize(设置.打开尺寸);
        Session.World.Time.TimeScale = 0;
    }
}
