using Trelvik.Engine;

namespace Trelvik.Game.Shell;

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
