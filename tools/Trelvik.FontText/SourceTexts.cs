namespace Trelvik.FontText;

/// <summary>The characters of the string literals in every C# file under a folder (build output left out).</summary>
public static class SourceTexts
{
    /// <summary>Each character with the first file (relative to <paramref name="folder"/>) that uses it.</summary>
    public static SortedDictionary<int, string> Characters(string folder)
    {
        var found = new SortedDictionary<int, string>();
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f))
            .Where(rel => !rel.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal);
        foreach (var rel in files)
            foreach (var c in CsStringLiterals.Characters(File.ReadAllText(Path.Combine(folder, rel))))
                found.TryAdd(c, rel);
        return found;
    }
}
