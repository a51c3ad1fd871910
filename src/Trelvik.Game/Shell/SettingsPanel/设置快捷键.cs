using Trelvik.Engine;

namespace Trelvik.Game.Shell.SettingsPanel;

/// <summary>
/// Esc during a battle opens the settings, and Esc again closes them (resume). It sits on the settings button,
/// so it listens exactly while that button is on screen; an open agreement dialog or game-over panel takes
/// precedence.
/// </summary>
public sealed class 设置快捷键 : Component
{
    public 设置? _设置;

    /// <summary>Panels during which Esc does nothing (the agreement dialog, the game-over panel).</summary>
    public Node[] _挡住 = Array.Empty<Node>();

    protected override void Update()
    {
        if (_设置 is null || !World.Keyboard.Pressed(Key.Escape)) return;
        foreach (var n in _挡住)
            if (n.Exists() && n.ActiveInHierarchy) return;
        if (_设置.Node.ActiveSelf) _设置.回到游戏();
        else _设置.打开设置();
    }
}
