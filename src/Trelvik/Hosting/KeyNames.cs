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
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        _ => null,
    };
}
