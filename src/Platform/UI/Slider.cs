using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging along the
/// widget, by the arrow keys while focused, or from code. <see cref="OnValueChanged"/> is raised only
/// when the value actually changes.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public GameEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            if (maxValue < minValue) maxValue = minValue;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            if (minValue > maxValue) minValue = maxValue;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Value as 0–1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Share of the range one arrow key press moves (whole-number sliders move at least 1).</summary>
    public float KeyStep { get; set; } = 0.05f;

    /// <summary>Image that shows the filled part (its fill amount follows the value).</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob; its horizontal anchors follow the value.</summary>
    public RectTransform? Handle { get; set; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Math.Clamp(v, minValue, maxValue);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Raise(v);
    }

    public override void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public override void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 screen)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0) return;
        var local = RectTransform.ScreenToLayout(screen);
        NormalizedValue = (local.X - r.X) / r.Width;
    }

    public override bool OnMove(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down) return false;
        var step = (maxValue - minValue) * KeyStep;
        if (WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value += direction == MoveDirection.Right ? step : -step;
        return true;
    }

    protected override void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (Fill is { IsDestroyed: false } fill) fill.FillAmount = t;
        if (Handle is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = handle.AnchorMin with { X = t };
            handle.AnchorMax = handle.AnchorMax with { X = t };
        }
    }

    public override void OnDestroy() => OnValueChanged.Clear();
}
