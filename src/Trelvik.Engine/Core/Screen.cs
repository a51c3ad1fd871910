namespace Trelvik.Engine;

/// <summary>The fixed virtual screen every layout, label and test is written against.</summary>
public static class Screen
{
    public const int Width = 1920;
    public const int Height = 1080;
}
