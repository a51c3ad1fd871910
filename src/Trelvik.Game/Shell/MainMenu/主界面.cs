using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.MainMenu;

/// <summary>
/// The main menu's four invisible walls, fitted once to the screen's edges when the menu first shows: the top at
/// the top edge, the bottom just above the UI element <see cref="_UI按钮"/>, the sides from the top down to the
/// bottom wall. The ball bounces between them.
/// </summary>
public sealed class 主界面 : Component
{
    public BoxCollider? _ding;
    public BoxCollider? _di;
    public BoxCollider? _zuo;
    public BoxCollider? _you;

    /// <summary>Its screen position marks the bottom of the ball's area.</summary>
    public Node? _UI按钮;

    public float kuan;
    public float gao;

    protected override void Start()
    {
        kuan = Screen.Width;
        gao = Screen.Height;
        DingWeizhi();
        DiWeizhi();
        ZuoWeizhi();
        YouWeizhi();
    }

    Vector3 W(float px, float py) => World.Camera.ScreenToWorld(new Vector3(px, py, 0));

    float 屏幕世界宽度 => W(kuan, gao).X - W(0, gao).X;

    public void DingWeizhi()
    {
        if (_ding is null) return;
        var p = W(kuan * 0.5f, gao);
        _ding.Node.Position = new Vector3(p.X, p.Y, 0);
        _ding.Size = new Vector2(屏幕世界宽度, 0.5f);
    }

    public void DiWeizhi()
    {
        if (_di is null || _UI按钮 is null) return;
        var s = _UI按钮.Position;
        var v = W(s.X, s.Y);
        _di.Node.Position = new Vector3(0, v.Y + 0.5f, 0);
        _di.Size = new Vector2(屏幕世界宽度, 0.5f);
    }

    public void ZuoWeizhi() => 侧墙(_zuo, W(0, gao));

    public void YouWeizhi() => 侧墙(_you, W(kuan, gao));

    void 侧墙(BoxCollider? wall, Vector3 t)
    {
        if (wall is null || _di is null) return;
        var a = _di.Node.Position.Y;
        wall.Node.Position = new Vector3(t.X, (t.Y - MathF.Abs(a)) * 0.5f, 0);
        wall.Size = new Vector2(0.5f, t.Y - a);
    }
}
