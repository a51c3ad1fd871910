namespace Trelvik.Engine;

/// <summary>The keys the game knows, by the engine's own names; a host translates its device's codes to these.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    F11,
    /// <summary>The digit keys 1 to 3, on the main row or the keypad.</summary>
    Digit1,
    Digit2,
    Digit3,
    Backspace,
}
