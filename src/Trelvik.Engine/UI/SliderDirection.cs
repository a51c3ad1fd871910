namespace Trelvik.Engine;

/// <summary>Which end of a horizontal slider holds its <see cref="UiSlider.MinValue"/>.</summary>
public enum SliderDirection { LeftToRight, RightToLeft }
