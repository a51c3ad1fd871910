using System.Numerics;

namespace Trelvik.Engine;

/// <summary>
/// The main camera: orthographic, looking at the world origin down the z axis. Screen coordinates have (0, 0) at
/// the bottom left and y upward, in pixels of the virtual screen.
/// </summary>
public sealed class Camera
{
    /// <summary>Camera position; z is where it stands in front of the plane.</summary>
    public Vector3 Position { get; set; } = new(0, 0, -10);

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 7.5f;

    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>Virtual-screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);

    /// <summary>A screen point to the world; the screen z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector3(
            Position.X + (screen.X - Screen.Width / 2f) / ppu,
            Position.Y + (screen.Y - Screen.Height / 2f) / ppu,
            Position.Z + screen.Z);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var w = ScreenToWorld(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>A world point to the screen; z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector3(
            (world.X - Position.X) * ppu + Screen.Width / 2f,
            (world.Y - Position.Y) * ppu + Screen.Height / 2f,
            world.Z - Position.Z);
    }
}
