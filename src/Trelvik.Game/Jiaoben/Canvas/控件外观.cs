using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>
/// Lets a panel that grows open from a small square show its contents growing with it: the contents, laid out
/// for the full size, are scaled by how far the panel has grown, and the backdrop behind it darkens alongside.
/// </summary>
public sealed class 面板内容缩放 : Component
{
    public RectTransform? _内容;
    public Vector2 _完整尺寸 = new(800, 880);
    public UiImage? _遮罩;
    public float _遮罩透明度 = 0.55f;

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        if (Node.Rect is not { } r) return;
        var size = r.Size;
        var sx = Math.Clamp(size.X / _完整尺寸.X, 0, 1);
        var sy = Math.Clamp(size.Y / _完整尺寸.Y, 0, 1);
        if (_内容 is not null) _内容.Node.LocalScale = new Vector3(sx, sy, 1);
        if (_遮罩 is not null)
        {
            var c = _遮罩.Color;
            _遮罩.Color = new Color(c.R, c.G, c.B, _遮罩透明度 * MathF.Min(sx, sy));
        }
    }
}

/// <summary>Refills a text from its source each time its panel is enabled (texts the language object does not hold).</summary>
public sealed class 文本跟随 : Component
{
    UiText? _text;
    Func<string>? _source;

    public void Set(UiText text, Func<string> source)
    {
        _text = text;
        _source = source;
        if (IsActiveAndEnabled) OnEnable();
    }

    protected override void OnEnable()
    {
        if (_text is not null && _source is not null) _text.Text = _source();
    }
}

/// <summary>
/// Keeps a long wrapped text inside its rectangle: whenever the text changes, the font shrinks from its starting
/// size until the text fits (the Chinese and English agreement differ a lot in length).
/// </summary>
public sealed class 文字适应 : Component
{
    public float _最小字号 = 18;

    /// <summary>
    /// A one-line label (a button's caption, a row's title): the font shrinks until the text's single line is
    /// no wider than the rectangle less <see cref="_留白"/>, so a longer English word is never broken or spilled.
    /// </summary>
    public bool _单行;

    /// <summary>Room kept free across a one-line label (both sides together), in canvas units.</summary>
    public float _留白;

    float _基础字号;
    string? _上次;
    UiText? _文字;

    // Looked up once it is there: this runs for every fitted label every frame.
    UiText? 文字 => _文字 ??= GetComponent<UiText>();

    protected override void Awake() => _基础字号 = 文字?.FontSize ?? 0;

    protected override void LateUpdate() => 适应();

    /// <summary>Fits the text now.</summary>
    public void 适应()
    {
        var t = 文字;
        if (t is null || Node.Rect is not { } r || t.Text == _上次) return;
        _上次 = t.Text;
        t.FontSize = _基础字号;
        if (_单行)
            while (t.FontSize > _最小字号 && t.PreferredWidth > r.Width - _留白) t.FontSize -= 1;
        else
            while (t.FontSize > _最小字号 && t.PreferredHeight > r.Height) t.FontSize -= 1;
    }
}
