namespace Trelvik.Engine;

/// <summary>
/// The colours of a dropdown: its caption and arrow, the field (drawn only when the dropdown's node has no picture of
/// its own), and the open list with the row under the pointer.
/// </summary>
public sealed record DropdownLook
{
    public Color Caption { get; init; } = Color.Black;

    public Color Field { get; init; } = Color.White;

    public Color FieldEdge { get; init; } = new(0.4f, 0.4f, 0.4f, 1);

    public Color ListBack { get; init; } = Color.White;

    public Color ListHover { get; init; } = new(0.85f, 0.85f, 0.85f, 1);

    public Color ListEdge { get; init; } = new(0.4f, 0.4f, 0.4f, 1);
}
