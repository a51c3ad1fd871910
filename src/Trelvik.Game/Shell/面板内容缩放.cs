using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Shell;

/// <summary>
/// Lets a panel that grows open from a small square show its contents growing with it: the contents, laid out
/// for the full size, are scaled by how far the panel has grown, and the backdrop behind it darkens alongside.
/// </summary>
public sealed class 面板内容缩放 : Component
{
    public RectTransform? _内容;
    public Vector2 _完整尺寸 = new(800, 880);
    public UiImage? _遮罩;
    public float _遮罩透明度 = 0.55f;

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        if (Node.Rect is not { } r) return;
        var size = r.Size;
        var sx = Math.Clamp(size.X / _完整尺寸.X, 0, 1);
        var sy = Math.Clamp(size.Y / _完整尺寸.Y, 0, 1);
        if (_内容 is not null) _内容.Node.LocalScale = new Vector3(sx, sy, 1);
        if (_遮罩 is not null)
        {
            var c = _遮罩.Color;
            _遮罩.Color = new Color(c.R, c.G, c.B, _遮罩透明度 * MathF.Min(sx, sy));
        }
    }
}
