namespace Trelvik.Engine;

/// <summary>
/// How a slider is drawn: a fill from the left end of its track to the handle, and the handle, a square as tall as
/// the slider. Without pictures both are drawn in plain colours; the track is drawn only when the slider's node has
/// no picture of its own.
/// </summary>
public sealed record SliderLook
{
    /// <summary>Stretched over the filled part of the track; null draws <see cref="FillColor"/>.</summary>
    public Sprite? Fill { get; init; }

    /// <summary>The handle; null draws a disc of <see cref="HandleColor"/>.</summary>
    public Sprite? Handle { get; init; }

    public Color Track { get; init; } = new(0.8f, 0.8f, 0.8f, 1);

    public Color FillColor { get; init; } = new(0.35f, 0.55f, 0.85f, 1);

    public Color HandleColor { get; init; } = Color.White;
}
