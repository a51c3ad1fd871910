namespace Trelvik.Engine;

/// <summary>
/// How a toggle is drawn: a square box, its picture for on or off, and a tick while on so the state reads without
/// colour. Without pictures the box is a plain square of <see cref="OnColor"/> or <see cref="OffColor"/>.
/// </summary>
public sealed record ToggleLook
{
    public Sprite? On { get; init; }

    public Sprite? Off { get; init; }

    public Color OnColor { get; init; } = new(0.35f, 0.55f, 0.85f, 1);

    public Color OffColor { get; init; } = new(0.8f, 0.8f, 0.8f, 1);

    public Color Tick { get; init; } = Color.White;
}
