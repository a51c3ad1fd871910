namespace Trelvik.Engine;

/// <summary>A run of text in one style.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size, bool Bold, string? Link);
