namespace Trelvik.Engine;

public static class NodeExtensions
{
    /// <summary>A null or destroyed node counts as none.</summary>
    public static bool Exists(this Node? node) => node is not null && !node.IsDestroyed;

    /// <summary>A null component, or one whose node is destroyed, counts as none.</summary>
    public static bool Exists(this Component? component) => component is not null && !component.IsRemoved && component.NodeOrNull is { IsDestroyed: false };
}
