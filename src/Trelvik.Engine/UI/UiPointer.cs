using System.Numerics;

namespace Trelvik.Engine;

/// <summary>What a UI pointer callback is told.</summary>
public readonly record struct UiPointer(Vector2 Position, Vector2 PressPosition, Vector2 Delta);
