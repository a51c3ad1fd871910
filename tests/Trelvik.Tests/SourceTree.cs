namespace Trelvik.Tests;

/// <summary>The source tree the tests were built in, found from the test binaries upwards.</summary>
internal static class SourceTree
{
    /// <summary>The folder holding Trelvik.sln, or null when the tests run outside the tree.</summary>
    public static string? Root { get; } = Find();

    /// <summary>artifacts/screenshots/<paramref name="folder"/> of the tree (of the working folder outside it).</summary>
    public static string Screenshots(string folder)
        => Path.Combine(Root ?? Directory.GetCurrentDirectory(), "artifacts", "screenshots", folder);

    static string? Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Trelvik.sln"))) return d.FullName;
        return null;
    }
}
