namespace Trelvik.Engine;

/// <summary>The parts of a frame's slice, in the order they run (see <see cref="World.Frame"/>).</summary>
public enum FramePhase : byte
{
    /// <summary>The newly active components start and the fixed steps run, each with its contacts.</summary>
    Steps = 0,

    /// <summary>The pointer's events (the first slice of a frame only).</summary>
    Pointer = 1,

    /// <summary>Every component's per-frame update, then the destructions it asked for.</summary>
    Updates = 2,

    /// <summary>The timed routines that are due.</summary>
    Routines = 3,

    /// <summary>The late updates: the slice is over once they have run.</summary>
    LateUpdates = 4,
}
