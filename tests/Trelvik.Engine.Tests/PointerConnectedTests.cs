/*
 * Clicks on a collider through the host and counts the pointer-down calls its component receives,
 * with the pointer connected and not.
 */
using System.Numerics;
using Trelvik.Engine;

namespace Trelvik.Engine.Tests;

public class PointerConnectedTests
{
    sealed class Presses : Component
    {
        public int Down;
        protected internal override void OnPointerDown() => Down++;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)] // a host without a pointer device: nothing is looked up, nothing is sent
    public void Pointer_events_reach_the_scene_only_with_a_pointer_connected(bool connected, int expected)
    {
        var host = new HeadlessHost(0.02f);
        host.World.Pointer.Connected = connected;
        var n = host.World.CreateNode("target");
        n.AddComponent<CircleCollider>().Radius = 1;
        var presses = n.AddComponent<Presses>();

        // The circle of radius 1 covers the clicked point in both cases, so Connected alone
        // decides the count.
        host.ClickWorld(Vector3.Zero);

        Assert.Equal(expected, presses.Down);
    }
}
