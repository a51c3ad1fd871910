namespace Trelvik.Engine;

/// <summary>
/// A template builds a fresh node tree each time it is used; it stands where an editor would keep a prefab.
/// Creating from a template names the copy after the template with "(Clone)" appended.
/// </summary>
public sealed class Template
{
    readonly Func<World, Node> _build;

    public Template(string name, Func<World, Node> build)
    {
        Name = name;
        CloneName = name + "(Clone)";
        _build = build;
    }

    public string Name { get; }

    /// <summary>The name of every copy, made once: soldiers are created by the thousand.</summary>
    internal string CloneName { get; }

    /// <summary>Builds the tree, inactive while it is assembled; the caller positions and activates it.</summary>
    internal Node Build(World world) => _build(world);

    public override string ToString() => $"Template({Name})";
}
