namespace Trelvik.Engine;

/// <summary>
/// A text element: plain or rich text (&lt;color=#RRGGBB&gt;, &lt;size=N&gt;, &lt;b&gt;, &lt;a href=…&gt;), line feeds,
/// alignment, wrapping inside its rectangle, and a preferred width measured with the world's text measure.
/// </summary>
public sealed class UiText : UiElement
{
    string _text = "";

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 32;

    public bool Bold { get; set; }

    public bool RichText { get; set; } = true;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Wrap at the rectangle's width (true) or run on (false).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.25f;

    /// <summary>Outline (shadow) colour drawn behind the glyphs; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Raised when a link of the rich text is clicked, with its address.</summary>
    public event Action<string>? LinkClicked;

    internal void RaiseLink(string href) => LinkClicked?.Invoke(href);

    /// <summary>Width of the text laid out on one line per line feed, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var layout = TextLayout.Build(this, float.PositiveInfinity);
            return layout.Width;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's width.</summary>
    public float PreferredHeight
    {
        get
        {
            var w = Node.Rect?.Width ?? float.PositiveInfinity;
            return TextLayout.Build(this, Wrap ? w : float.PositiveInfinity).Height;
        }
    }
}
