using Trelvik.Engine;

namespace Trelvik.Game.Shell;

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
