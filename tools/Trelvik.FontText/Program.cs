using System.Globalization;
using Trelvik.FontText;

// Trelvik.FontText FOLDER...: every character of the string literals in the C# files under the folders, one
// "U+XXXX" a line, in code point order.
if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
{
    Console.Error.WriteLine("usage: Trelvik.FontText FOLDER...  (prints the characters of the C# string literals under the folders)");
    return args.Length == 0 ? 2 : 0;
}
var all = new SortedSet<int>();
foreach (var folder in args)
{
    if (!Directory.Exists(folder))
    {
        Console.Error.WriteLine($"no such folder: {folder}");
        return 2;
    }
    all.UnionWith(SourceTexts.Characters(folder).Keys);
}
foreach (var c in all) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"U+{c:X4}"));
return 0;
