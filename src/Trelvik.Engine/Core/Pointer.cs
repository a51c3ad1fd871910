using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// The pointer as a snapshot per frame: position on the virtual screen, the primary button held, pressed this frame
/// and released this frame. The host (or a test) writes the raw state; the world derives the edges.
/// <para>Every change of the button the host reports is kept, in order, with the position it happened at, and
/// handed to the game one per frame: a press and release between two frames (a tap) is a press frame, then a
/// release frame, and none is lost however many come at once.</para>
/// </summary>
public sealed class Pointer
{
    bool _rawHeld;
    Vector2 _rawPosition = Outside;
    // Button changes not yet handed to the game: down or up, and where.
    readonly Queue<(bool Down, Vector2 At)> _changes = new();

    public Vector2 Position { get; private set; } = Outside;

    /// <summary>
    /// False for a host with no pointer device at all (the headless simulator): the world then sends no pointer
    /// events and spends no time finding what lies under a pointer that cannot exist.
    /// </summary>
    public bool Connected { get; set; } = true;

    public bool Held { get; private set; }

    public bool Pressed { get; private set; }

    public bool Released { get; private set; }

    /// <summary>True when the press that is held (or just released) began over a UI element.</summary>
    public bool PressStartedOnUi { get; internal set; }

    /// <summary>Position change since the last frame.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public float Wheel { get; private set; }

    float _rawWheel;

    /// <summary>Sets where the pointer is and whether the primary button is down (host or test).</summary>
    public void Set(Vector2 screenPosition, bool held)
    {
        _rawPosition = screenPosition;
        if (held != _rawHeld) _changes.Enqueue((held, screenPosition));
        _rawHeld = held;
    }

    public void Move(Vector2 screenPosition) => _rawPosition = screenPosition;

    /// <summary>Where a pointer that is nowhere over the screen points: off every element and every collider.</summary>
    public static readonly Vector2 Outside = new(-10000, -10000);

    /// <summary>
    /// The pointer left the window: with its button up it points at nothing until it comes back (no hover, no card
    /// stays behind at the edge it left by). With the button held it keeps its last place, so a drag that runs off
    /// the window still ends where the player last saw it.
    /// </summary>
    public void Leave()
    {
        if (!_rawHeld) _rawPosition = Outside;
    }

    public void AddWheel(float amount) => _rawWheel += amount;

    /// <summary>A further slice of the same frame (a game speed above 1): no new press, release or wheel.</summary>
    internal void BeginSlice()
    {
        Pressed = Released = false;
        Delta = Vector2.Zero;
        Wheel = 0;
    }

    // A frame's whole state given at once (a recorded battle played again), used by the next frame instead of the raw state.
    (Vector2 Position, bool Held, bool Pressed, bool Released, float Wheel)? _given;

    /// <summary>
    /// Gives the next frame's pointer as it was seen in a recorded frame: position, button held, pressed and
    /// released this frame, wheel. The raw state the host writes is left aside for that frame.
    /// </summary>
    public void GiveNextFrame(Vector2 position, bool held, bool pressed, bool released, float wheel) =>
        _given = (position, held, pressed, released, wheel);

    internal void BeginFrame()
    {
        var old = Position;
        if (_given is { } g)
        {
            _given = null;
            Position = g.Position;
            Held = g.Held;
            Pressed = g.Pressed;
            Released = g.Released;
            Delta = Position - old;
            Wheel = g.Wheel;
            _rawWheel = 0;
            return;
        }
        Pressed = Released = false;
        if (_changes.TryDequeue(out var change))
        {
            // The frame of a change sees the pointer where it changed; a later change waits for the next frame.
            Position = change.At;
            Pressed = change.Down;
            Released = !change.Down;
            Held = change.Down;
        }
        else
        {
            Position = _rawPosition;
        }
        Delta = Position - old;
        Wheel = _rawWheel;
        _rawWheel = 0;
    }
}
