using System.Numerics;

namespace Trelvik.Engine;

/// <summary>A dropdown: a click opens the list of options, a click on an option chooses it and closes the list.</summary>
public sealed class UiDropdown : Selectable
{
    int _value;

    public List<string> Options { get; } = new();

    public bool IsOpen { get; private set; }

    /// <summary>Height of one option row in canvas units when the list is open.</summary>
    public float ItemHeight { get; set; } = 64;

    /// <summary>The colours the renderer draws the field, the caption and the open list in.</summary>
    public DropdownLook Look { get; set; } = new();

    public event Action<int>? ValueChanged;

    public void RemoveAllListeners() => ValueChanged = null;

    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int value) => _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    public string CaptionText => _value >= 0 && _value < Options.Count ? Options[_value] : "";

    public void Show() => IsOpen = Interactable;

    public void Hide() => IsOpen = false;

    /// <summary>The screen rectangle of option <paramref name="i"/> while open: rows below the dropdown.</summary>
    public (Vector2 Min, Vector2 Size) OptionRect(int i)
    {
        var (min, size) = Node.Rect!.ScreenRect;
        return (new Vector2(min.X, min.Y - (i + 1) * ItemHeight), new Vector2(size.X, ItemHeight));
    }

    /// <summary>The option under a screen point while open, or −1.</summary>
    public int OptionAt(Vector2 p)
    {
        if (!IsOpen) return -1;
        for (var i = 0; i < Options.Count; i++)
        {
            var (min, size) = OptionRect(i);
            if (p.X >= min.X && p.X <= min.X + size.X && p.Y >= min.Y && p.Y <= min.Y + size.Y) return i;
        }
        return -1;
    }

    public override void OnUiClick(UiPointer p)
    {
        if (!Interactable) return;
        if (IsOpen) Hide();
        else Show();
    }

    /// <summary>Handles a press while open (the UI system routes it here first); true when it was taken.</summary>
    internal bool TakeOpenPress(Vector2 p)
    {
        var i = OptionAt(p);
        if (i >= 0)
        {
            Value = i;
            Hide();
            return true;
        }
        if (Node.Rect is { } r && r.ContainsScreenPoint(p)) return false;
        Hide();
        return true;
    }

    protected internal override void OnDisable() => IsOpen = false;
}
