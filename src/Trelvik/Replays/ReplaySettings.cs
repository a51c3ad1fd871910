namespace Trelvik;

/// <summary>What <c>Trelvik replay</c> is asked to do.</summary>
public sealed record ReplaySettings
{
    /// <summary>The replay files to check.</summary>
    public IReadOnlyList<string> Verify { get; init; } = [];
}
