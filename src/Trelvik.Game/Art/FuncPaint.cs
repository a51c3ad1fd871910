using System.Numerics;

namespace Trelvik.Game.Art;

/// <summary>Any colour function, for textures such as dough grain or grass.</summary>
public sealed class FuncPaint(Func<float, float, Vector4> f) : Paint
{
    public override Vector4 At(float x, float y) => f(x, y);
}
