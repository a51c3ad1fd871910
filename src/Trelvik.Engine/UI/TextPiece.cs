namespace Trelvik.Engine;

/// <summary>One piece of laid-out text: a run's text on one line, at an offset from the text block's top left (y down).</summary>
public readonly record struct TextPiece(string Text, float X, float Y, float Width, float Size, Color Color, bool Bold, string? Link, int Line);
