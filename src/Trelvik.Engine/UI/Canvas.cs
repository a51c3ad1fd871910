namespace Trelvik.Engine;

/// <summary>Marks the top of a UI tree; children draw in hierarchy order, later siblings over earlier ones.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; the UI system hit-tests the highest first.</summary>
    public int SortOrder { get; set; }
}
