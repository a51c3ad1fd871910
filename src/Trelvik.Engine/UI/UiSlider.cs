using System.Numerics;

namespace Trelvik.Engine;

/// <summary>A horizontal slider with a range, optional whole numbers and a change event.</summary>
public sealed class UiSlider : Selectable
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Where the minimum sits: at the left end (the default) or at the right end, so the value grows leftwards.
    /// The pointer and the renderer both follow it; the value itself is not changed by it.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>How the renderer draws the fill and the handle.</summary>
    public SliderLook Look { get; set; } = new();

    public event Action<float>? ValueChanged;

    public void RemoveAllListeners() => ValueChanged = null;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Sets the value without raising the change event.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float value, bool notify)
    {
        var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) ValueChanged?.Invoke(v);
    }

    /// <summary>Where the value stands between the ends, 0..1.</summary>
    public float Normalized => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

    /// <summary>
    /// Where the handle stands from the left end of the track, 0..1: <see cref="Normalized"/>, mirrored for a
    /// right-to-left slider.
    /// </summary>
    public float HandlePosition => Direction == SliderDirection.RightToLeft ? 1 - Normalized : Normalized;

    public override void OnUiPointerDown(UiPointer p) => SetFromPointer(p.Position);

    public override void OnUiDrag(UiPointer p) => SetFromPointer(p.Position);

    void SetFromPointer(Vector2 pos)
    {
        if (!Interactable || Node.Rect is not { } r) return;
        var (min, size) = r.ScreenRect;
        if (size.X <= 0) return;
        var t = Math.Clamp((pos.X - min.X) / size.X, 0, 1);
        if (Direction == SliderDirection.RightToLeft) t = 1 - t;
        Value = MinValue + t * (MaxValue - MinValue);
    }
}
