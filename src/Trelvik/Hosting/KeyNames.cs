using Raylib_cs;
using Trelvik.Engine;

namespace Trelvik.Hosting;

/// <summary>The window library's key codes as the engine's key names; keys the game does not know are left out.</summary>
internal static class KeyNames
{
    public static Key? Of(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.F11 => Key.F11,
        _ => null,
    };
}
