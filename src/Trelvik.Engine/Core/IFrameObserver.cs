namespace Trelvik.Engine;

/// <summary>Told of every frame of a world (see <see cref="World.Observer"/>).</summary>
public interface IFrameObserver
{
    /// <summary>The frame begins: nothing of it has run, the clock stands where the last frame left it.</summary>
    void FrameStarting(World world);

    /// <summary>The frame's time step, pointer and keys are taken (the fixed steps have run).</summary>
    void InputTaken(World world);

    /// <summary>The frame has ended, destruction included.</summary>
    void FrameEnded(World world);
}
