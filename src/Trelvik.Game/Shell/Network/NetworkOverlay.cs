using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.Network;

/// <summary>
/// What a network battle shows over the field: the delay an order waits for (small, in a corner), one notice line at
/// the top (who is waited for, who paused, who left or came back, the host gone, the battles out of step), and over
/// the game-over panel the result every machine shows alike. The window's network play fills it in.
/// </summary>
public sealed class NetworkOverlay : Component
{
    public UiText? _delay;
    public UiText? _notice;
    public UiImage? _noticePlate;
    public UiText? _result;
    /// <summary>The pause button: pausing or going on for everyone (the window answers its presses, as the battle's own frames stand still in a pause).</summary>
    public Node? _pause;
    public UiText? _pauseLabel;

    double _noticeUntil;
    string? _lasting;

    /// <summary>Seconds a passing notice stays.</summary>
    public const double NoticeSeconds = 6;

    /// <summary>The delay line ("delay 100 ms").</summary>
    public void ShowDelay(string line)
    {
        if (_delay is not null) _delay.Text = line;
    }

    /// <summary>
    /// A notice that stays until it is taken back with null (waiting for someone, a pause, the game over for good):
    /// it takes the place of a passing one.
    /// </summary>
    public void Hold(string? line)
    {
        if (_lasting == line) return;
        _lasting = line;
        Show(line ?? "");
    }

    /// <summary>A notice that passes after <see cref="NoticeSeconds"/> (who left, who came back), unless one is held.</summary>
    public void Tell(string line)
    {
        _noticeUntil = World.Time.UnscaledTime + NoticeSeconds;
        if (_lasting is null) Show(line);
    }

    /// <summary>The result over the game-over panel, the same on every machine.</summary>
    public void ShowResult(string line)
    {
        if (_result is null) return;
        _result.Text = line;
        _result.Node.SetActive(line.Length > 0);
    }

    /// <summary>The pause button says what a press does: pause, or go on.</summary>
    public void ShowPaused(bool paused, string label)
    {
        if (_pauseLabel is not null) _pauseLabel.Text = label;
        if (_pause?.GetComponent<UiImage>() is { } image) image.Color = paused ? GameSkin.次要按钮 : Color.White;
    }

    /// <summary>True when <paramref name="screen"/> (a point of the virtual screen) is on the pause button.</summary>
    public bool OnPause(Vector2 screen)
    {
        if (_pause is not { ActiveInHierarchy: true, Rect: { } r }) return false;
        var (min, size) = r.ScreenRect;
        return screen.X >= min.X && screen.Y >= min.Y && screen.X <= min.X + size.X && screen.Y <= min.Y + size.Y;
    }

    /// <summary>A joiner has no speed button: its pause button stands in its place.</summary>
    public void PauseInPlaceOfSpeed()
    {
        if (_pause?.Rect is { } r) r.AnchoredPosition = SpeedPart.ButtonAt;
    }

    /// <summary>Once the battle is over there is nothing to pause and no order waits.</summary>
    public void BattleOver()
    {
        _pause?.SetActive(false);
        _delay?.Node.SetActive(false);
    }

    /// <summary>The notice shown now ("" for none).</summary>
    public string Notice => _notice?.Text ?? "";

    void Show(string line)
    {
        if (_notice is not null) _notice.Text = line;
        _noticePlate?.Node.SetActive(line.Length > 0);
    }

    protected override void Update()
    {
        if (_lasting is null && _noticeUntil > 0 && World.Time.UnscaledTime >= _noticeUntil)
        {
            _noticeUntil = 0;
            Show("");
        }
    }

    /// <summary>Builds the overlay on top of the scene's canvas (over the game-over panel too).</summary>
    public static NetworkOverlay AddTo(GameScene scene)
    {
        var w = scene.World;
        var root = SceneBuilder.CreateUi(w, "Network_overlay", scene.Canvas);
        SceneBuilder.Stretch(root.Rect!);
        var o = root.AddComponent<NetworkOverlay>();

        o._delay = Line(w, root, "Delay", new Vector2(0, -515), new Vector2(300, 40), 26, false);

        var plate = SceneBuilder.CreateUi(w, "Notice", root);
        SceneBuilder.PlaceCentred(plate, new Vector2(0, 400), new Vector2(960, 76));
        o._noticePlate = plate.AddComponent<UiImage>();
        o._noticePlate.Color = GameSkin.壳遮罩;
        o._noticePlate.CornerRadius = 38;
        o._noticePlate.RaycastTarget = false;
        o._notice = Line(w, plate, "Text", Vector2.Zero, new Vector2(920, 70), 38, true);
        plate.SetActive(false);

        o._result = Line(w, root, "Result", new Vector2(0, 492), new Vector2(1100, 70), 46, true);
        o._result.Node.SetActive(false);

        // Left of the speed button, of the same size; it takes the pointer (nothing under it reacts) but has no
        // button of its own: the window answers it, in a pause too.
        var pause = ShellWidgets.ButtonFace(w, root, "Pause", Vector2.Zero, new Vector2(SpeedPart.ButtonSize, SpeedPart.ButtonSize));
        SceneBuilder.Place(pause, new Vector2(1, 1), new Vector2(0.5f, 0.5f), SpeedPart.ButtonAt - new Vector2(140, 0), new Vector2(SpeedPart.ButtonSize, SpeedPart.ButtonSize));
        if (pause.GetComponent<UiButton>() is { } none) none.Enabled = false;
        o._pause = pause;
        o._pauseLabel = Line(w, pause, "Text", Vector2.Zero, new Vector2(SpeedPart.ButtonSize - 16, 50), 32, true);
        return o;
    }

    static UiText Line(World w, Node parent, string name, Vector2 at, Vector2 size, float fontSize, bool bold)
    {
        var n = SceneBuilder.CreateUi(w, name, parent);
        SceneBuilder.PlaceCentred(n, at, size);
        var t = n.AddComponent<UiText>();
        t.FontSize = fontSize;
        t.Bold = bold;
        t.Color = Color.White;
        t.OutlineColor = GameSkin.壳描边;
        t.RaycastTarget = false;
        t.Wrap = false;
        // Names in it came from the network: they are shown as they are, never read as markup.
        t.RichText = false;
        var fit = n.AddComponent<文字适应>();
        fit._单行 = true;
        fit._最小字号 = 18;
        return t;
    }
}
