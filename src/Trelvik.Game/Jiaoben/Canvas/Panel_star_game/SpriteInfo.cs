using Trelvik.Engine;

namespace Trelvik.Game;

/// <summary>One picture to fit and how.</summary>
public sealed class SpriteInfo
{
    public SpriteRenderer? Value;
    public EFillModel Model;
}
