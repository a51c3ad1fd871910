namespace Trelvik.Engine;

/// <summary>
/// A component that takes the pointer on UI. The UI system sends a press to the first component implementing this
/// on the topmost element under the pointer or on its ancestors; that component then gets the drag, the release
/// and (when released over the element it pressed) the click.
/// </summary>
public interface IUiPointerHandler
{
    void OnUiPointerDown(UiPointer p) { }
    void OnUiDrag(UiPointer p) { }
    void OnUiPointerUp(UiPointer p) { }
    void OnUiClick(UiPointer p) { }
}
