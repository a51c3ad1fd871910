namespace Trelvik.Engine;

/// <summary>Key codes the game listens to.</summary>
public static class Keys
{
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Space = 32;
    public const int F11 = 300;
}
