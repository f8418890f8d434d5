using System.Numerics;

namespace Brasshelm.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> picked along its rectangle: a touch on it
/// jumps the value to the finger and the value follows the drag (also beyond the ends, clamped). Setting
/// <see cref="Value"/> from code tells the listeners too, as a drag does; use
/// <see cref="SetValueWithoutNotify"/> to avoid that.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private const int MaxNotifyDepth = 4;

    private float _min, _max = 1f, _value;
    private bool _whole;
    private int _notifyDepth;

    public UiEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    /// <summary>The mouse wheel moves this slider (the scope's zoom) when the pointer is not over a scroll list.</summary>
    public bool WheelTarget { get; set; }
    /// <summary>Share of the range one wheel notch moves.</summary>
    public float WheelStep { get; set; } = 0.1f;
    /// <summary>Stretched from the start of the slider to the value (anchors are set by the slider).</summary>
    public UiRect? FillRect { get; set; }
    /// <summary>Centred on the value (anchors are set by the slider).</summary>
    public UiRect? HandleRect { get; set; }

    public float Min { get => _min; set { _min = Finite(value, 0f); Set(_value, true); } }
    public float Max { get => _max; set { _max = Finite(value, 1f); Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value, 0f), 0f, 1f);
    }

    internal override bool KeepsDrag => true;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (!changed || !notify) return;
        // Listeners that set the value again (a settings page writing back) must not recurse for ever.
        if (_notifyDepth >= MaxNotifyDepth) return;
        _notifyDepth++;
        try { OnValueChanged.Invoke(_value); }
        finally { _notifyDepth--; }
    }

    private float Clamp(float v)
    {
        v = Finite(v, _min);
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return Math.Clamp(v, _whole ? MathF.Ceiling(lo) : lo, _whole ? MathF.Floor(hi) : hi);
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    /// <summary>Moves the value by wheel notches.</summary>
    internal void Nudge(float notches)
    {
        float step = (_max - _min) * WheelStep;
        if (_whole) step = MathF.Sign(step) * MathF.Max(1f, MathF.Round(MathF.Abs(step)));
        Value = _value + notches * step;
    }

    /// <summary>The value at a screen point.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var r = Rect.ScreenRect;
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (screenPoint.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? 1 - (screenPoint.X - r.X) / r.Width : 0,
            SliderDirection.TopToBottom => r.Height > 0 ? (screenPoint.Y - r.Y) / r.Height : 0,
            _ => r.Height > 0 ? 1 - (screenPoint.Y - r.Y) / r.Height : 0,
        };
        return Clamp(_min + (_max - _min) * Math.Clamp(t, 0f, 1f));
    }

    private protected override void OnPressBegan(Vector2 p) { if (CanInteract) Value = ValueAt(p); }
    private protected override void OnPressMoved(Vector2 p) { if (CanInteract) Value = ValueAt(p); }

    protected override void OnCreate()
    {
        base.OnCreate();
        OnValueChanged.Owner = Obj.Name;
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // position of the value along the axis, in the rectangle's own normalised coordinates (y down)
        float at = reversed ? 1 - t : t;
        if (FillRect != null)
        {
            float a = reversed ? at : 0f, b = reversed ? 1f : at;
            FillRect.AnchorMin = horizontal ? new Vector2(a, 0) : new Vector2(0, a);
            FillRect.AnchorMax = horizontal ? new Vector2(b, 1) : new Vector2(1, b);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            HandleRect.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }
}
