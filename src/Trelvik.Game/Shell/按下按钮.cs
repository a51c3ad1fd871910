using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>A widget that acts on the press itself rather than on the click (the item entries start a drag).</summary>
public sealed class 按下按钮 : Selectable
{
    public event Action<Node>? 按下;

    public override void OnUiPointerDown(UiPointer p)
    {
        if (Interactable) 按下?.Invoke(Node);
    }
}
