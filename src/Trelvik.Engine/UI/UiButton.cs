namespace Trelvik.Engine;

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
