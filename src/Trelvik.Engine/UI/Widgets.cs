using System.Numerics;

namespace Trelvik.Engine;

/// <summary>Looks of a selectable widget.</summary>
public enum WidgetState { Normal, Hover, Pressed, Disabled }

/// <summary>Shared behaviour of widgets: interactable flag, hover and pressed state for the renderer.</summary>
public abstract class Selectable : Component, IUiPointerHandler
{
    public bool Interactable { get; set; } = true;

    public WidgetState State { get; internal set; } = WidgetState.Normal;

    /// <summary>Tints for the four looks, multiplied into the target graphic by the renderer.</summary>
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public Color CurrentTint => !Interactable ? DisabledColor : State switch
    {
        WidgetState.Pressed => PressedColor,
        WidgetState.Hover => HoverColor,
        _ => NormalColor,
    };

    public virtual void OnUiPointerDown(UiPointer p) { }
    public virtual void OnUiDrag(UiPointer p) { }
    public virtual void OnUiPointerUp(UiPointer p) { }
    public virtual void OnUiClick(UiPointer p) { }
}

/// <summary>A button: a click is a press and a release over the same button while it is interactable.</summary>
public sealed class UiButton : Selectable
{
    public event Action? Click;

    /// <summary>A click on the button while it is not interactable (to tell the player why nothing happens).</summary>
    public event Action? DisabledClick;

    /// <summary>Removes every click handler (the way panels re-wire their buttons).</summary>
    public void RemoveAllListeners() => Click = null;

    public override void OnUiClick(UiPointer p)
    {
        if (Interactable) Click?.Invoke();
        else DisabledClick?.Invoke();
    }

    /// <summary>Clicks the button as the player would (tests, keyboard shortcuts).</summary>
    public void PerformClick()
    {
        if (Interactable && Node.ActiveInHierarchy) Click?.Invoke();
    }
}

/// <summary>Which end of a horizontal slider holds its <see cref="UiSlider.MinValue"/>.</summary>
public enum SliderDirection { LeftToRight, RightToLeft }

/// <summary>A horizontal slider with a range, optional whole numbers and a change event.</summary>
public sealed class UiSlider : Selectable
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Where the minimum sits: at the left end (the default) or at the right end, so the value grows leftwards.
    /// The pointer and the renderer both follow it; the value itself is not changed by it.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public event Action<float>? ValueChanged;

    public void RemoveAllListeners() => ValueChanged = null;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) ValueChanged?.Invoke(v);
    }

    /// <summary>Where the value stands between the ends, 0..1.</summary>
    public float Normalized => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

    /// <summary>
    /// Where the handle stands from the left end of the track, 0..1: <see cref="Normalized"/>, mirrored for a
    /// right-to-left slider.
    /// </summary>
    public float HandlePosition => Direction == SliderDirection.RightToLeft ? 1 - Normalized : Normalized;

    public override void OnUiPointerDown(UiPointer p) => SetFromPointer(p.Position);

    public override void OnUiDrag(UiPointer p) => SetFromPointer(p.Position);

    void SetFromPointer(Vector2 pos)
    {
        if (!Interactable || Node.Rect is not { } r) return;
        var (min, size) = r.ScreenRect;
        if (size.X <= 0) return;
        var t = Math.Clamp((pos.X - min.X) / size.X, 0, 1);
        if (Direction == SliderDirection.RightToLeft) t = 1 - t;
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

/// <summary>An on/off switch.</summary>
public sealed class UiToggle : Selectable
{
    bool _isOn;

    public event Action<bool>? ValueChanged;

    public void RemoveAllListeners() => ValueChanged = null;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    public override void OnUiClick(UiPointer p)
    {
        if (Interactable) IsOn = !IsOn;
    }
}

/// <summary>A dropdown: a click opens the list of options, a click on an option chooses it and closes the list.</summary>
public sealed class UiDropdown : Selectable
{
    int _value;

    public List<string> Options { get; } = new();

    public bool IsOpen { get; private set; }

    /// <summary>Height of one option row in canvas units when the list is open.</summary>
    public float ItemHeight { get; set; } = 64;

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
