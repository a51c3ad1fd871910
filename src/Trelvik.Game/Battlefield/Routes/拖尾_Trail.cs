using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Game.Battlefield.Routes;

/// <summary>A short-lived trail that follows the pointer, 5 units in front of the camera, for half a second.</summary>
public sealed class 拖尾_Trail : Component
{
    public Vector3 offset;

    protected override void Start() => Invoke(nameof(del), 0.5f);

    protected override void Update()
    {
        var cam = World.Camera;
        var w = cam.ScreenToWorld(new Vector3(World.Pointer.Position, 0));
        Node.Position = new Vector3(w.X, w.Y, cam.Position.Z + 5) + offset;
    }

    public void del() => World.Destroy(Node);
}
