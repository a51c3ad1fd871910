using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>
/// The balance of power, live: a thin bar along the top of the battle, each side's share of all the soldiers in
/// the sides' towers (neutral towers left out) as a stretch in the side's colour with its mark, the player's share
/// first and labelled in per cent. The stretches glide to new shares over about a third of a second of game time.
/// It sits on the battlefield, so it shows exactly while a battle runs.
/// </summary>
public sealed class 兵力对比 : Component
{
    public const int 最多阵营 = 7;

    /// <summary>The bar's length on the canvas.</summary>
    public const float 条长 = 1180;

    /// <summary>The bar (shown while the battlefield is active), its stretches and marks per side, and the label.</summary>
    public Node? _条;
    public UiImage?[] _段 = new UiImage?[最多阵营];
    public UiImage?[] _标记 = new UiImage?[最多阵营];
    public UiText? _百分比;

    readonly int[] _兵 = new int[最多阵营];
    readonly float[] _目标 = new float[最多阵营];
    readonly float[] _显示 = new float[最多阵营];
    bool _刚开始;
    int _写的百分比 = -1;

    /// <summary>The shares now drawn (0..1 per side; index 0, neutral, stays 0).</summary>
    public ReadOnlySpan<float> 显示占比 => _显示;

    /// <summary>The shares the soldiers in towers give now.</summary>
    public ReadOnlySpan<float> 目标占比 => _目标;

    protected override void OnEnable()
    {
        _条?.SetActive(true);
        Array.Clear(_显示);
        _刚开始 = true;
        _写的百分比 = -1;
    }

    protected override void OnDisable() => _条?.SetActive(false);

    protected override void LateUpdate()
    {
        // Every slice of a fast frame counts its towers the same way; only the last one's result is drawn.
        Array.Clear(_兵);
        var total = 0;
        var towers = World.Battle()._所有塔;
        for (var i = 0; i < towers.Count; i++)
        {
            if (towers[i].GetComponent<塔>() is not { } t) continue;
            var f = t.阵营;
            if (f <= 0 || f >= 最多阵营) continue;
            var n = Math.Max(0, t._level_xu_数量);
            _兵[f] += n;
            total += n;
        }
        for (var f = 1; f < 最多阵营; f++) _目标[f] = total > 0 ? _兵[f] / (float)total : 0;
        if (total == 0) return;

        // A glide that takes the same game time at every speed and frame rate.
        var k = _刚开始 ? 1 : 1 - MathF.Exp(-Time.DeltaTime * 10);
        _刚开始 = false;
        for (var f = 1; f < 最多阵营; f++) _显示[f] += (_目标[f] - _显示[f]) * k;
        布置();
    }

    void 布置()
    {
        var sum = 0f;
        for (var f = 1; f < 最多阵营; f++) sum += _显示[f];
        if (sum <= 0) return;
        var marks = 阵营标记.开启(World);
        var x = 0f;
        // The person at this machine first (seat 1 alone, and between people their own seat), the others after.
        var me = Math.Clamp(World.Battle().LocalSeat, 1, 最多阵营 - 1);
        for (var i = 0; i < 最多阵营 - 1; i++)
        {
            var f = i == 0 ? me : i < me ? i : i + 1;
            var share = _显示[f] / sum;
            if (_段[f] is { } seg)
            {
                var on = share > 0.001f;
                seg.Node.SetActive(on);
                seg.Node.Rect!.AnchorMin = new System.Numerics.Vector2(x, 0);
                seg.Node.Rect.AnchorMax = new System.Numerics.Vector2(x + share, 1);
                // A mark where its stretch is wide enough to hold it.
                if (_标记[f] is { } mark) mark.Node.SetActive(on && marks && share * 条长 >= 34);
            }
            if (f == me && _百分比 is not null)
            {
                // Written only when it changes: no new text every frame.
                var percent = (int)MathF.Round(_目标[me] * 100);
                if (percent != _写的百分比)
                {
                    _写的百分比 = percent;
                    _百分比.Text = string.Format(CultureInfo.InvariantCulture, 语言.取(World.Prefs, 词条.兵力占比), percent);
                }
                // Inside the end of the player's stretch when it has room, else just after it.
                var r = _百分比.Node.Rect!;
                var inside = share * 条长 >= 90;
                r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(x + share, 0.5f);
                r.Pivot = new System.Numerics.Vector2(inside ? 1 : 0, 0.5f);
                r.AnchoredPosition = new System.Numerics.Vector2(inside ? -8 : 8, 0);
                _百分比.Alignment = inside ? TextAlign.MiddleRight : TextAlign.MiddleLeft;
            }
            x += share;
        }
    }
}
