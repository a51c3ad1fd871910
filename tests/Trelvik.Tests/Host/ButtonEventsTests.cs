/*
 * Loads raylib, takes the address of its exported InitWindow as a reference point, and checks that
 * FindBeside gives a non-zero address for a real function and zero for an invented one.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Trelvik.Hosting;

namespace Trelvik.Tests.Host;

/// <summary>The window library's functions that short clicks are read through are found in the raylib file the game loads.</summary>
public sealed class ButtonEventsTests
{
    [Theory]
    [InlineData("glfwSetMouseButtonCallback", true)]
    [InlineData("glfwNoSuchFunction", false)]
    public void A_function_is_found_beside_an_exported_one_in_the_loaded_raylib(string name, bool found)
    {
        var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var known = NativeLibrary.GetExport(raylib, "InitWindow");
        // FindBeside takes the library's path as well as an address, so the file is searched for
        // below the assembly's folder; First throws if none is there.
        var file = typeof(Raylib).Assembly.Location is { Length: > 0 } here
            ? Directory.EnumerateFiles(Path.GetDirectoryName(here)!, "libraylib.so", SearchOption.AllDirectories).First()
            : throw new InvalidOperationException("no assembly folder");
        var address = ButtonEvents.FindBeside(file, known, "InitWindow", name);
        Assert.Equal(found, address != 0);
        // Rules out a lookup that just hands back the reference address.
        if (found) Assert.NotEqual(known, address);
    }
}
