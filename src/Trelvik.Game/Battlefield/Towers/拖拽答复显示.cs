using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Towers;

/// <summary>
/// The short words at the end of a dragged route ("Canvas/拖拽答复"): what letting go there does, or why it does
/// nothing. Shown just above the pointer while the player drags, hidden otherwise.
/// </summary>
public sealed class 拖拽答复显示 : Component
{
    /// <summary>
    /// How far above the pointer the words stand, in canvas units: over a bun, above its level label, which they
    /// must not hide.
    /// </summary>
    public const float 高出 = 108;

    /// <summary>The words now shown (empty when hidden); tests read it.</summary>
    public string 当前文字 { get; private set; } = "";

    UiText? _text;

    UiText? Text => _text ??= GetComponent<UiText>();

    /// <summary>The display of the world, when the scene has one.</summary>
    public static 拖拽答复显示? Of(World world) => world.Find("Canvas/拖拽答复")?.GetComponent<拖拽答复显示>();

    /// <summary>Shows the answer at a screen point, in a faction's label colour when it lays a route.</summary>
    public void 显示(拖拽答复 answer, int 阵营, Vector2 screen)
    {
        var words = 拖拽判定.文字(World.Prefs, answer);
        if (words.Length == 0 || Text is not { } t)
        {
            隐藏();
            return;
        }
        t.Text = words;
        t.Color = 拖拽判定.可以(answer) ? Paint.Hex(塔.标签颜色(阵营)) : GameSkin.DragRefusal;
        当前文字 = words;
        Node.Position = new Vector3(screen.X, screen.Y + 高出, 0);
        // Kept inside the screen, so an answer at the edge is still read.
        if (Node.Rect is { } rect)
        {
            var half = t.PreferredWidth / 2 + 8;
            var x = Math.Clamp(screen.X, half, Screen.Width - half);
            var y = Math.Min(screen.Y + 高出, Screen.Height - rect.Height);
            Node.Position = new Vector3(x, y, 0);
        }
        t.Enabled = true;
    }

    public void 隐藏()
    {
        当前文字 = "";
        if (Text is { } t) t.Enabled = false;
    }
}
