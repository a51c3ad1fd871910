namespace Trelvik.Engine;

/// <summary>
/// The keyboard as a snapshot per frame: the keys pressed since the last frame, in order. The host (or a test)
/// reports presses; the world moves them into the frame at its start, beside the pointer.
/// </summary>
public sealed class Keyboard
{
    readonly List<Key> _pressed = new();
    readonly List<Key> _queued = new();
    readonly System.Text.StringBuilder _typed = new(), _typedQueued = new();

    /// <summary>The most characters one frame takes (a paste of a whole page is cut there).</summary>
    public const int MaxTypedPerFrame = 256;

    /// <summary>Reports a key press; it counts in the next frame.</summary>
    public void Press(Key key) => _queued.Add(key);

    /// <summary>Reports typed text (characters typed, or a paste); it counts in the next frame. Control characters are left out.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            if (_typedQueued.Length >= MaxTypedPerFrame) break;
            if (!char.IsControl(c)) _typedQueued.Append(c);
        }
    }

    /// <summary>The text typed since the last frame.</summary>
    public string TypedThisFrame { get; private set; } = "";

    /// <summary>True when the key was pressed this frame.</summary>
    public bool Pressed(Key key) => _pressed.Contains(key);

    /// <summary>This frame's presses, in the order they came.</summary>
    public IReadOnlyList<Key> PressedThisFrame => _pressed;

    /// <summary>A further slice of the same frame (a game speed above 1): its presses were this frame's first slice's.</summary>
    internal void BeginSlice()
    {
        _pressed.Clear();
        TypedThisFrame = "";
    }

    internal void BeginFrame()
    {
        _pressed.Clear();
        _pressed.AddRange(_queued);
        _queued.Clear();
        TypedThisFrame = _typedQueued.Length == 0 ? "" : _typedQueued.ToString();
        _typedQueued.Clear();
    }
}
