using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell.MainMenu;

/// <summary>The main menu's ball: a tap pushes it away from the finger, harder the farther from its centre.</summary>
public sealed class 小球球 : Component
{
    public Rigidbody2D? _xiaoqoiqoiRigi;
    public CircleCollider? _xiaoqiuqiu碰撞体;

    /// <summary>Push strength.</summary>
    public float 力 = 20f;

    protected override void OnPointerDown()
    {
        开始播放音效.Of(World)?.播放点击();
        if (_xiaoqoiqoiRigi is null || _xiaoqiuqiu碰撞体 is null) return;
        var p = World.Camera.ScreenToWorld(World.Pointer.Position);
        var c = _xiaoqiuqiu碰撞体.GetWorldShape().Center;
        _xiaoqoiqoiRigi.AddRelativeForce(new Vector2((c.X - p.X) * 力, (c.Y - p.Y) * 力), ForceMode2D.Impulse);
    }
}
