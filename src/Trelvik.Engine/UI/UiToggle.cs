/*
 * Keeps a boolean that a click flips through the IsOn setter while the widget is interactable, so
 * clicks and code assignments notify listeners alike.
 */
namespace Trelvik.Engine;

/// <summary>An on/off switch.</summary>
public sealed class UiToggle : Selectable
{
    bool _isOn;

    /// <summary>How the renderer draws the box and its tick.</summary>
    public ToggleLook Look { get; set; } = new();

    public event Action<bool>? ValueChanged;

    public void RemoveAllListeners() => ValueChanged = null;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // A handler that assigns the value it was just given stops here instead of recursing.
            if (_isOn == value) return;
            // Stored before the event, so handlers reading IsOn see the new state.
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
