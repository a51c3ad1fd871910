using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;
using Trelvik.Engine;

namespace Trelvik.Hosting;

/// <summary>
/// Every press and release of the primary mouse button, in order, with the pointer's place at that moment.
/// <para>raylib keeps only the button's state at each frame, so a press and release that both come between two
/// frames (a touchpad tap) would never be seen. The window library inside raylib hands each change to a callback
/// as it reads the window's events; this puts our callback in front of raylib's own (which still gets every
/// change) and queues the changes for the next frame. That library's functions are not exported, so they are
/// found by name in the symbol table of the loaded raylib file. Where that fails the game keeps to raylib's
/// per-frame state and says so once.</para>
/// </summary>
internal static unsafe class ButtonEvents
{
    const int LeftButton = 0;
    const int Press = 1;

    static readonly Queue<(bool Down, Vector2 At)> s_changes = new();
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;

    /// <summary>True once the callback is in place on the open window.</summary>
    public static bool Installed { get; private set; }

    // Where the window library's function that sets the button callback is, or why it was not found; found once.
    static nint s_setCallback;
    static string? s_notFound;
    static bool s_looked;

    /// <summary>
    /// Finds the window library's function in raylib's file (reading its symbol table takes a while); needs no window,
    /// so a start does it while the window opens. <see cref="Install"/> finds it itself when this was not called.
    /// </summary>
    public static void Find()
    {
        if (s_looked) return;
        try
        {
            s_notFound = TryFind(out s_setCallback);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the file or the reader makes of it, the game plays on with raylib's per-frame state.
            s_notFound = e.Message;
        }
        s_looked = true;
    }

    /// <summary>Puts the callback on raylib's open window; false (and one log line) where it cannot.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        Find();
        string? problem;
        try
        {
            problem = s_notFound ?? TryInstall();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
        }
        if (problem is not null) DebugLog.Warn($"Short clicks may be missed: {problem}");
        return Installed;
    }

    /// <summary>Takes the oldest button change not yet handed on, in window coordinates.</summary>
    public static bool Next(out bool down, out Vector2 at)
    {
        if (s_changes.TryDequeue(out var change))
        {
            (down, at) = change;
            return true;
        }
        (down, at) = (false, default);
        return false;
    }

    static string? TryFind(out nint setCallback)
    {
        setCallback = 0;
        if (!OperatingSystem.IsLinux()) return "only read on Linux";
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var known = NativeLibrary.GetExport(raylib, "InitWindow");
        Info info;
        if (dladdr(known, &info) == 0 || info.FileName == 0) return "the raylib file was not found";
        var file = Marshal.PtrToStringUTF8(info.FileName)!;
        setCallback = FindBeside(file, known, "InitWindow", "glfwSetMouseButtonCallback");
        return setCallback == 0 ? $"no button callback in {file}" : null;
    }

    static string? TryInstall()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window";
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)s_setCallback;
        s_raylibCallback = set(window, &OnButton);
        Installed = true;
        return null;
    }

    /// <summary>
    /// The address of the function <paramref name="wanted"/> in the loaded ELF file, found from its distance to
    /// the exported <paramref name="knownName"/> at <paramref name="knownAddress"/>; 0 when either is missing.
    /// </summary>
    internal static nint FindBeside(string file, nint knownAddress, string knownName, string wanted)
    {
        using var elf = ELFReader.Load<ulong>(file);
        if (!elf.TryGetSection(".symtab", out var section) || section is not ISymbolTable symbols) return 0;
        ulong? knownValue = null, wantedValue = null;
        foreach (var entry in symbols.Entries)
        {
            if (entry is not SymbolEntry<ulong> s || s.Type != SymbolType.Function || s.Value == 0) continue;
            if (s.Name == knownName) knownValue = s.Value;
            else if (s.Name == wanted) wantedValue = s.Value;
        }
        if (knownValue is null || wantedValue is null) return 0;
        return knownAddress + (nint)(long)(wantedValue.Value - knownValue.Value);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib's own first: it moves its pointer state, which its position below is read from.
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
        if (button != LeftButton) return;
        s_changes.Enqueue((action == Press, Raylib.GetMousePosition()));
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Info
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc")]
    static extern int dladdr(nint address, Info* info);
}
