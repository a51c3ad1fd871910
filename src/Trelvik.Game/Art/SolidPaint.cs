/*
 * Gives one colour everywhere, converted once so that lookups only return it.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Art;

public sealed class SolidPaint(Color c) : Paint
{
    readonly Vector4 _v = V(c);

    public override Vector4 At(float x, float y) => _v;
}
