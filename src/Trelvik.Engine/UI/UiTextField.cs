namespace Trelvik.Engine;

/// <summary>
/// A one-line text field: while it is active it takes the keyboard's typed text (a paste arrives the same way) up
/// to <see cref="MaxLength"/> characters, Backspace removes the last one and Enter submits. What it holds is shown
/// in <see cref="Display"/>, with a caret, or <see cref="Placeholder"/> while it is empty. Only characters that
/// <see cref="Accepts"/> lets through are kept, so a field for codes never holds what no code has.
/// </summary>
public sealed class UiTextField : Selectable
{
    public UiText? Display { get; set; }
    public string Placeholder { get; set; } = "";
    public Color TextColor { get; set; } = Color.Black;
    public Color PlaceholderColor { get; set; } = new(0, 0, 0, 0.45f);
    public int MaxLength { get; set; } = 32;

    /// <summary>Which typed characters are kept (default: any printable one).</summary>
    public Func<char, bool> Accepts { get; set; } = c => !char.IsControl(c);

    /// <summary>The text changed (typed, pasted, removed or set).</summary>
    public event Action<string>? Changed;

    /// <summary>Enter was pressed with the field active.</summary>
    public event Action<string>? Submitted;

    string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            var kept = Keep(value ?? "");
            if (kept == _text) return;
            _text = kept;
            Show();
            Changed?.Invoke(_text);
        }
    }

    string Keep(string text)
    {
        var b = new System.Text.StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (var c in text)
        {
            if (b.Length >= MaxLength) break;
            if (Accepts(c)) b.Append(c);
        }
        return b.ToString();
    }

    protected internal override void OnEnable() => Show();

    protected internal override void Update()
    {
        if (!Interactable) return;
        var keys = World.Keyboard;
        var text = _text;
        if (keys.TypedThisFrame.Length > 0) text = Keep(text + keys.TypedThisFrame);
        foreach (var key in keys.PressedThisFrame)
            if (key == Key.Backspace && text.Length > 0) text = text[..^1];
        Text = text;
        if (keys.Pressed(Key.Enter)) Submitted?.Invoke(_text);
        Show();
    }

    void Show()
    {
        if (Display is null) return;
        // The caret blinks on the unscaled clock, so it blinks while the game is paused too.
        var caret = Interactable && (int)(World.Time.UnscaledTime * 2) % 2 == 0 ? "|" : " ";
        Display.Text = _text.Length == 0 ? Placeholder : _text + caret;
        Display.Color = _text.Length == 0 ? PlaceholderColor : TextColor;
    }
}
