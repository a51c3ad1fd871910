namespace Trelvik.Engine;

/// <summary>How a picture fills its rectangle.</summary>
public enum ImageKind
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>A rounded panel: the corners keep their size (nine-slice) with the given corner radius.</summary>
    Sliced,
}
