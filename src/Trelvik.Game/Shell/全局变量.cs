using System.Collections;
using System.Globalization;
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>
/// The helpers every panel uses: info toasts,
/// UI slides and resizes, pause, duration text, the once-a-day advert gate, the network check and screen tests.
/// The instance sits on the scene object "全局变量"; the statistics are the battle's (<see cref="Battle"/>), the start
/// mode, the advert flags and the toasts on screen the session's (<see cref="SessionState"/>). Every wait here is in game time, so it stands still while
/// the game is paused.
/// </summary>
public sealed class 全局变量 : Component
{
    // ---------------------------------------------------------------- instance

    /// <summary>Template of one info toast (a UI text carrying <see cref="信息提示"/>).</summary>
    public Template? _text_信息提示;

    public string _信息提示 = "";

    /// <summary>Step length of the last slide started by <see cref="Ui_平滑移动"/>.</summary>
    public float _百分比;

    // ---------------------------------------------------------------- properties

    /// <summary>The message of the next toast; writing it shows the toast.</summary>
    public string 信息提示
    {
        get => _信息提示;
        set
        {
            _信息提示 = value ?? "";
            提示文字生成并显示();
        }
    }

    // ---------------------------------------------------------------- toasts

    /// <summary>Room kept between two toasts on screen, in canvas units.</summary>
    public const float 提示间距 = 10f;

    /// <summary>Room between a toast's text and the edges of its plate, in canvas units.</summary>
    public const float 提示边距 = 30f;

    /// <summary>
    /// Shows <see cref="_信息提示"/> as a new toast under "Canvas": created at the world origin, its plate cut to its
    /// text, moved right by half its width (so it is centred there) and lifted to a fifth of the canvas's centre
    /// height. When toasts already on screen stand there, the new one goes below them, far enough that it never
    /// runs into one of them while they all rise.
    /// </summary>
    public void 提示文字生成并显示()
    {
        if (_text_信息提示 is null)
        {
            DebugLog.Warn($"全局变量: no toast template; message not shown: {_信息提示}");
            return;
        }
        var canvas = World.Find("Canvas");
        if (canvas is null) return;
        // The canvas reports its centre as its anchored position, as a top-level canvas does in the editor.
        var ky = canvas.Position.Y;
        var origin = World.Camera.WorldToScreen(Vector3.Zero);
        var toast = World.Instantiate(_text_信息提示, new Vector3(origin.X, origin.Y, 0), 0, canvas);
        var text = toast.GetComponent<UiText>()!;
        text.Text = _信息提示;
        var rect = toast.Rect!;
        var widest = MathF.Max(canvas.Rect?.Width ?? rect.Width, 4 * 提示边距) - 2 * 提示边距;
        rect.SizeDelta = new Vector2(Math.Clamp(text.PreferredWidth + 2 * 提示边距, rect.Height, widest), rect.SizeDelta.Y);
        var h = rect.Width * toast.LocalScale.X / 2;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X + h, 空位(toast, ky * 0.2f));
        World.Session()._text信息列表.Add(text);
    }

    /// <summary>
    /// The highest place at or below <paramref name="y"/> where the new toast keeps <see cref="提示间距"/> from every
    /// toast on screen for as long as both rise (each rises by its own step, so a taller one catches up).
    /// </summary>
    float 空位(Node toast, float y)
    {
        var others = new List<(float Y, float Half, float Step, int Steps)>();
        foreach (var t in World.Session()._text信息列表)
        {
            if (!t.Exists() || t.Node.Rect is not { } r || t.GetComponent<信息提示>() is not { } m) continue;
            others.Add((r.AnchoredPosition.Y, r.Height * t.Node.LocalScale.Y / 2, m.w, m.cishi));
        }
        var me = toast.GetComponent<信息提示>();
        var half = toast.Rect!.Height * toast.LocalScale.Y / 2;
        var step = me?.w ?? 0;
        var steps = me?.cishi ?? 0;

        // Each toast's steps are one wait out of phase at most: one step more of drift is allowed for.
        float Drift(float fasterStep, float slowerStep, int otherSteps) =>
            MathF.Max(0, fasterStep - slowerStep) * (Math.Min(otherSteps, steps) + 1);

        bool Free(float at)
        {
            foreach (var o in others)
            {
                var below = o.Y - o.Half - (at + half); // room when the new toast is below the other one
                var above = at - half - (o.Y + o.Half); // room when it is above
                var ok = below >= 提示间距 - 0.01f + Drift(step, o.Step, o.Steps)
                    || above >= 提示间距 - 0.01f + Drift(o.Step, step, o.Steps);
                if (!ok) return false;
            }
            return true;
        }

        var candidates = new List<float> { y };
        foreach (var o in others) candidates.Add(o.Y - o.Half - 提示间距 - Drift(step, o.Step, o.Steps) - half);
        candidates.Sort((a, b) => b.CompareTo(a));
        foreach (var c in candidates)
            if (c <= y && Free(c)) return c;
        return candidates[^1];
    }

    /// <summary>Makes the item button ("Canvas/物") clickable, when it is there.</summary>
    public static void 显示广告按钮(World world)
    {
        var node = world.Find("Canvas/物");
        if (node?.GetComponent<UiButton>() is { } b) b.Interactable = true;
    }

    // ---------------------------------------------------------------- pause, time, gates

    /// <summary>Runs the game (true) or pauses it (false); the time scale is the only pause.</summary>
    public static void 暂停回复游戏(World world, bool onOff)
    {
        // A battle between people over the network is paused for everyone or for no one, through the lockstep.
        if (world.Battle().LocalOrders is not null) return;
        world.Time.TimeScale = onOff ? 1 : 0;
    }

    /// <summary>
    /// A duration as text. Type 0: below an hour "mm:ss", below a day "h:mm:ss", from a day on "d:h:m:s:".
    /// Other types: below an hour as type 0, below a day "h:m:", from a day on "d:h:m:". Negative durations count as 0.
    /// </summary>
    public static string ParseTimeSeconds(int t, int type)
    {
        if (t < 0) t = 0;
        var ci = CultureInfo.InvariantCulture;
        var d = t / 86400;
        var h = t % 86400 / 3600;
        var m = t % 3600 / 60;
        var s = t % 60;
        if (t < 3600) return m.ToString("00", ci) + ":" + s.ToString("00", ci);
        if (type == 0)
        {
            if (t < 86400) return h.ToString(ci) + ":" + m.ToString("00", ci) + ":" + s.ToString("00", ci);
            return $"{d.ToString(ci)}:{h.ToString(ci)}:{m.ToString(ci)}:{s.ToString(ci)}:";
        }
        if (t < 86400) return $"{h.ToString(ci)}:{m.ToString(ci)}:";
        return $"{d.ToString(ci)}:{h.ToString(ci)}:{m.ToString(ci)}:";
    }

    /// <summary>
    /// The once-a-day advert gate: true when an advert must be watched before items can be used today. The stored
    /// time covers the whole local date it names (year, month and day); a stored text that does not read as a date
    /// and time counts as no advert today. When one was watched today, <see cref="SessionState._is看完广告"/> is set (the
    /// field itself: the item button is not touched).
    /// </summary>
    public static bool 是否要看广告(World world)
    {
        var watched = File_d_x.解析时间(File_d_x.读取时间(world.Prefs, world.Clock.LocalNow));
        if (watched is { } w && w.Date == world.Clock.LocalNow.Date)
        {
            world.Session()._is看完广告 = true;
            return false;
        }
        return true;
    }

    /// <summary>True when the platform reports any network; otherwise logs that its check found none.</summary>
    public static bool Is_lianwang(World world)
    {
        if (world.Network.IsReachable) return true;
        DebugLog.Log("Is_lianwang: the platform's reachability check found no network connection.");
        return false;
    }

    /// <summary>True when a UI element catches the pointer where it is now.</summary>
    public static bool IsClickUI(World w) => w.Ui.IsOverUi(w.Pointer.Position);

    /// <summary>1 when the world point is at or beyond the screen's left edge, 2 at or beyond the right, else 0.</summary>
    public static int Is_溢出屏幕范围(World world, Vector3 目标)
    {
        var s = world.Camera.WorldToScreen(目标);
        if (s.X <= 0) return 1;
        if (s.X >= Screen.Width) return 2;
        return 0;
    }

    /// <summary>
    /// For a position in canvas units about the canvas centre: 1 beyond 0.475 of the reference width to the left,
    /// 2 beyond it to the right, else 0.
    /// </summary>
    public static int Is_溢出屏幕范围(Vector2 目标)
    {
        float r = Screen.Width;
        var l = r * 0.5f + r * 0.5f * -0.05f;
        if (目标.X < -l) return 1;
        if (目标.X > l) return 2;
        return 0;
    }

    /// <summary>Asks the host to quit.</summary>
    public static void QiutGame(World world)
    {
        world.QuitRequested = true;
    }

    // ---------------------------------------------------------------- slides and resizes

    /// <summary>
    /// Slides a UI element to anchored x (<paramref name="y"/> 0) or to anchored y (<paramref name="x"/> 0) in
    /// 10 steps of 0.033 s, then calls <paramref name="huidiaofangfa"/> once. Both 0 or both non-zero does nothing.
    /// </summary>
    public void Ui_平滑移动(Node yaoyidongUI, float x, float y, Action huidiaofangfa)
    {
        var rect = yaoyidongUI.Rect;
        if (rect is null) return;
        var p = rect.AnchoredPosition;
        if (x != 0 && y == 0)
        {
            var step = MathF.Abs(x - p.X) / 10;
            _百分比 = step;
            StartCoroutine(左右移动UI(yaoyidongUI, x, step, huidiaofangfa));
        }
        else if (x == 0 && y != 0)
        {
            var step = MathF.Abs(y - p.Y) / 10;
            _百分比 = step;
            StartCoroutine(上下移动UI(yaoyidongUI, y, step, huidiaofangfa));
        }
    }

    /// <summary>One step of a horizontal slide.</summary>
    public IEnumerator 左右移动UI(Node node, float x, float _百分比, Action callback)
    {
        yield return new WaitForSeconds(0.033f);
        if (!node.Exists() || node.Rect is not { } rect) yield break;
        var target = new Vector2(x, rect.AnchoredPosition.Y);
        rect.AnchoredPosition = MoveTowards(rect.AnchoredPosition, target, _百分比);
        if (Vector2.DistanceSquared(rect.AnchoredPosition, target) < 1e-10f) callback();
        else StartCoroutine(左右移动UI(node, x, _百分比, callback));
    }

    /// <summary>One step of a vertical slide.</summary>
    public IEnumerator 上下移动UI(Node node, float Y, float _百分比, Action callback)
    {
        var startX = node.Rect?.AnchoredPosition.X ?? 0;
        yield return new WaitForSeconds(0.033f);
        if (!node.Exists() || node.Rect is not { } rect) yield break;
        var target = new Vector2(startX, Y);
        rect.AnchoredPosition = MoveTowards(rect.AnchoredPosition, target, _百分比);
        if (Vector2.DistanceSquared(rect.AnchoredPosition, target) < 1e-10f) callback();
        else StartCoroutine(上下移动UI(node, Y, _百分比, callback));
    }

    /// <summary>
    /// Grows or shrinks a UI element toward <paramref name="改变后的尺寸"/> by a fixed step per frame, the step being
    /// the difference over <paramref name="多少份来呈现"/>; the callback comes once the size delta is within 20 units.
    /// A new resize of an element replaces the one running on it, and a resize ends, without its callback, once its
    /// element is hidden: a panel closed while growing stays as its closing left it, and reopened grows afresh.
    /// The element's anchors must not stretch it (its size delta is its size).
    /// </summary>
    public void 改变UI大小(RectTransform 要改变的UI, Vector2 改变后的尺寸, Action huidiaofangfa, float 多少份来呈现)
    {
        var w = 要改变的UI.Width;
        var h = 要改变的UI.Height;
        var d = new Vector2((改变后的尺寸.X - w) / 多少份来呈现, (改变后的尺寸.Y - h) / 多少份来呈现);
        StartCoroutine(改变UI大小携程(要改变的UI, 改变后的尺寸, d, huidiaofangfa));
    }

    // The resize now running on each element, by the number it was started with; a step of any other is stale.
    readonly Dictionary<RectTransform, long> _改变大小中 = new();
    long _改变大小序号;

    /// <summary>One step of a resize; started from outside, it replaces any resize running on the element.</summary>
    public IEnumerator 改变UI大小携程(RectTransform ui, Vector2 size, Vector2 每次改变大小, Action callback)
    {
        var 序号 = ++_改变大小序号;
        _改变大小中[ui] = 序号;
        return 改变UI大小一步(ui, size, 每次改变大小, callback, 序号);
    }

    IEnumerator 改变UI大小一步(RectTransform ui, Vector2 size, Vector2 每次改变大小, Action callback, long 序号)
    {
        yield return new WaitForSeconds(0.0001f);
        if (!_改变大小中.TryGetValue(ui, out var current) || current != 序号) yield break;
        if (!ui.Exists() || !ui.Node.ActiveInHierarchy)
        {
            _改变大小中.Remove(ui);
            yield break;
        }
        ui.SizeDelta += 每次改变大小;
        if (Vector2.Distance(size, ui.SizeDelta) <= 20)
        {
            _改变大小中.Remove(ui);
            callback();
        }
        else StartCoroutine(改变UI大小一步(ui, size, 每次改变大小, callback, 序号));
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }
}
