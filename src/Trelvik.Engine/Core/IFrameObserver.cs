namespace Trelvik.Engine;

/// <summary>Told of every frame of a world (see <see cref="World.Observer"/>).</summary>
public interface IFrameObserver
{
    /// <summary>The frame begins: nothing of it has run, the clock stands where the last frame left it.</summary>
    void FrameStarting(World world);

    /// <summary>The frame's time step, pointer and keys are taken (the fixed steps have run).</summary>
    void InputTaken(World world);

    /// <summary>
    /// A part of a slice of the frame has run (<see cref="GameTime.Slice"/> says which slice): what it changed is in
    /// place and nothing of the next part has run. A recorder notes there what came from outside during that part;
    /// a replay gives it back there.
    /// </summary>
    void PhaseEnded(World world, FramePhase phase) { }

    /// <summary>The frame has ended, destruction included.</summary>
    void FrameEnded(World world);
}
