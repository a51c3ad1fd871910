using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// Runs a world without a window: frames of a fixed length stepped by hand, a pointer driven by hand, silent
/// or recorded audio and an in-memory preference store. No sleeping, no wall clock.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameTime = 1f / 60f, World? world = null)
    {
        FrameTime = frameTime;
        World = world ?? new World();
        World.Current = World;
    }

    public World World { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    public Pointer Pointer => World.Pointer;

    /// <summary>Runs one frame.</summary>
    public void Step() => World.Frame(FrameTime);

    /// <summary>Runs n frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) World.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed (game time follows the time scale).</summary>
    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The screen point of a world point.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var s = World.Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public void MoveTo(Vector2 screen) => Pointer.Set(screen, Pointer.Held || PointerDownRaw);

    bool PointerDownRaw { get; set; }

    /// <summary>Presses the primary button at a screen point and runs one frame.</summary>
    public void PressAt(Vector2 screen)
    {
        PointerDownRaw = true;
        Pointer.Set(screen, true);
        Step();
    }

    /// <summary>Moves the held pointer to a screen point over <paramref name="frames"/> frames.</summary>
    public void DragTo(Vector2 screen, int frames = 6)
    {
        var from = Pointer.Position;
        for (var i = 1; i <= frames; i++)
        {
            Pointer.Set(Vector2.Lerp(from, screen, i / (float)frames), PointerDownRaw);
            Step();
        }
    }

    /// <summary>Releases the primary button where the pointer is and runs one frame.</summary>
    public void Release()
    {
        PointerDownRaw = false;
        Pointer.Set(Pointer.Position, false);
        Step();
    }

    /// <summary>Press, hold for a couple of frames, release: a tap at a screen point.</summary>
    public void Click(Vector2 screen)
    {
        PressAt(screen);
        Step();
        Release();
    }

    public void PressAtWorld(Vector3 world) => PressAt(ToScreen(world));

    public void DragToWorld(Vector3 world, int frames = 6) => DragTo(ToScreen(world), frames);

    public void ClickWorld(Vector3 world) => Click(ToScreen(world));

    /// <summary>Clicks the centre of a UI node.</summary>
    public void ClickUi(Node ui)
    {
        var (min, size) = ui.Rect!.ScreenRect;
        Click(min + size / 2);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void PressKey(Key key)
    {
        World.Keyboard.Press(key);
        Step();
    }
}
