namespace Trelvik.Engine;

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
