using Trelvik.Engine;

namespace Trelvik.Game.Shell.StartPanel;

/// <summary>One picture to fit and how.</summary>
public sealed class SpriteInfo
{
    public SpriteRenderer? Value;
    public EFillModel Model;
}
