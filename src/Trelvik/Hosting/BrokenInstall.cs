using System.Reflection;
using System.Runtime.InteropServices;

namespace Trelvik.Hosting;

/// <summary>
/// A part of the installed game that cannot be loaded (one of its assemblies, or the native drawing library) fails
/// deep inside the runtime; this turns such a failure into one line naming the file and what to do. It uses nothing
/// but the base library, since any other part may be the one that is missing.
/// </summary>
public static class BrokenInstall
{
    const string Reinstall = "Reinstall the game; from its source tree, build it again (dotnet build --no-incremental src/Trelvik).";

    /// <summary>The line to print for <paramref name="error"/>, or null when it is not about a missing or broken part.</summary>
    public static string? Describe(Exception error, string? folder = null)
    {
        folder ??= AppContext.BaseDirectory;
        for (var e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case DllNotFoundException native:
                    return DescribeNative(native.Message, folder);
                case FileNotFoundException or FileLoadException or BadImageFormatException when AssemblyFile(e) is { } file:
                    var path = Path.Combine(folder, file);
                    return File.Exists(path)
                        ? $"Trelvik cannot start: {file} is damaged or from another version ({path}). {Reinstall}"
                        : $"Trelvik cannot start: {file} is missing ({path}). {Reinstall}";
            }
        }
        return null;
    }

    /// <summary>The file of the assembly the runtime could not load, or null when the failure was not an assembly's.</summary>
    static string? AssemblyFile(Exception e)
    {
        var name = e switch
        {
            FileNotFoundException f => f.FileName,
            FileLoadException f => f.FileName,
            BadImageFormatException f => f.FileName,
            _ => null,
        };
        // An assembly is named by its display name ("Raylib-cs, Version=…"), a data file by its path.
        if (name is null || !name.Contains("Version=", StringComparison.Ordinal)) return null;
        try
        {
            return new AssemblyName(name).Name is { Length: > 0 } simple && simple.IndexOfAny(['/', '\\']) < 0 ? simple + ".dll" : null;
        }
        catch (Exception x) when (x is ArgumentException or FileLoadException)
        {
            return null;
        }
    }

    /// <summary>
    /// The runtime's message lists every place it looked, each with the loader's reason; the one that matters is the
    /// library shipped with the game.
    /// </summary>
    static string DescribeNative(string message, string folder)
    {
        var library = message.Split('\'') is { Length: >= 3 } quoted ? quoted[1] : "raylib";
        var file = OperatingSystem.IsWindows() ? library + ".dll" : OperatingSystem.IsMacOS() ? $"lib{library}.dylib" : $"lib{library}.so";
        var path = Path.Combine(folder, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file);
        if (!File.Exists(path)) path = Path.Combine(folder, file);
        if (!File.Exists(path))
            return $"Trelvik cannot start: its drawing and sound library {file} is missing ({Path.Combine(folder, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file)}). {Reinstall}";
        var reason = message.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(path + ":", StringComparison.Ordinal)) is { } line
            ? line[(path.Length + 1)..].Trim()
            : "the loader refused it";
        // The loader names another library when one that ours needs is missing from the system.
        var needsSystemLibrary = reason.Contains(".so", StringComparison.Ordinal) && reason.Contains("cannot open shared object file", StringComparison.Ordinal);
        return needsSystemLibrary
            ? $"Trelvik cannot start: {file} needs a system library that is missing ({reason}). ./scripts/run.sh installs the game's libraries (as root with apt)."
            : $"Trelvik cannot start: its drawing and sound library {file} is damaged ({reason}; {path}). {Reinstall}";
    }
}
