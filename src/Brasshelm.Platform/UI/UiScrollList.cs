using System.Numerics;

namespace Brasshelm.Platform.UI;

public enum ScrollMovement
{
    /// <summary>Can be pulled past the ends, against a growing resistance, and springs back when let go.</summary>
    Elastic,
    /// <summary>Stops hard at the ends.</summary>
    Clamped,
    /// <summary>No ends.</summary>
    Unrestricted,
}

/// <summary>
/// A viewport (its own rectangle, which clips what is inside) over a content rectangle that a drag
/// moves, along one axis or both. Buttons inside still click when tapped; once a finger moves farther
/// than <see cref="UiSystem.DragThreshold"/> the list takes the drag and the button lets go without a click.
/// Times are real time, so lists work while the game is paused.
/// </summary>
public sealed class UiScrollList : UiWidget
{
    private Vector2 _velocity;
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private Vector2? _lastNotified;

    /// <summary>The moving rectangle; normally a direct child.</summary>
    public UiRect? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the spring takes to bring the content back after an overshoot.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>The content keeps gliding after a flick.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Reference pixels one wheel notch scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();
    public UiEvent OnBeginDrag { get; } = new();
    public UiEvent OnEndDrag { get; } = new();

    public bool IsDragging { get; private set; }
    public Vector2 Velocity => _velocity;

    internal override bool BlocksPointer => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        Rect.ClipsChildren = true;
        OnValueChanged.Owner = OnBeginDrag.Owner = OnEndDrag.Owner = Obj.Name;
    }

    protected override void OnEnable() => UiSystem.Of(Engine).Register(this);

    protected override void OnDisable()
    {
        UiSystem.Of(Engine).Unregister(this);
        if (IsDragging) EndDrag();
        _velocity = Vector2.Zero;
    }

    /// <summary>
    /// Where the view is: x 0 with the content's left edge shown, 1 with its right edge; y 0 with its top
    /// shown, 1 with its bottom (y down like everything else). Past the ends while pulled elastically.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var v = Rect.ScreenRect;
            var c = Content.ScreenRect;
            float x = c.Width > v.Width ? (v.Left - c.Left) / (c.Width - v.Width) : 0f;
            float y = c.Height > v.Height ? (v.Top - c.Top) / (c.Height - v.Height) : 0f;
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null) return;
            var v = Rect.ScreenRect;
            var c = Content.ScreenRect;
            Vector2 k = ContentScale();
            Vector2 pos = Content.AnchoredPosition;
            if (c.Width > v.Width && float.IsFinite(value.X))
                pos.X += (v.Left - value.X * (c.Width - v.Width) - c.Left) / k.X;
            if (c.Height > v.Height && float.IsFinite(value.Y))
                pos.Y += (v.Top - value.Y * (c.Height - v.Height) - c.Top) / k.Y;
            Content.AnchoredPosition = pos;
            _velocity = Vector2.Zero;
        }
    }

    // ---- driven by the UI system ----

    internal bool CanScroll => Content != null && IsActiveAndEnabled && (Horizontal || Vertical);

    internal void BeginDrag(Vector2 pointer)
    {
        if (Content == null) return;
        IsDragging = true;
        _pointerStart = pointer;
        _contentStart = Content.AnchoredPosition;
        _prevPosition = _contentStart;
        _velocity = Vector2.Zero;
        OnBeginDrag.Invoke();
    }

    internal void Drag(Vector2 pointer)
    {
        if (Content == null || !IsDragging) return;
        Vector2 delta = (pointer - _pointerStart) / ContentScale();
        Vector2 target = _contentStart + Mask(delta);
        if (Movement != ScrollMovement.Unrestricted)
        {
            Vector2 offset = OffsetFor(target - Content.AnchoredPosition);
            target += offset;
            if (Movement == ScrollMovement.Elastic)
            {
                Vector2 view = Rect.ScreenRect.Size / ContentScale();
                if (offset.X != 0) target.X -= Rubber(offset.X, view.X);
                if (offset.Y != 0) target.Y -= Rubber(offset.Y, view.Y);
            }
        }
        Content.AnchoredPosition = target;
    }

    internal void EndDrag()
    {
        if (!IsDragging) return;
        IsDragging = false;
        OnEndDrag.Invoke();
    }

    /// <summary>Wheel: vertical lists scroll up and down, horizontal-only ones sideways; always clamped.</summary>
    internal void Scroll(float notches)
    {
        if (Content == null) return;
        Vector2 d = Vertical ? new Vector2(0, notches * ScrollSensitivity) : new Vector2(notches * ScrollSensitivity, 0);
        Vector2 target = Content.AnchoredPosition + d;
        if (Movement != ScrollMovement.Unrestricted) target += OffsetFor(target - Content.AnchoredPosition);
        Content.AnchoredPosition = target;
        _velocity = Vector2.Zero;
    }

    internal void Step(float dt)
    {
        if (Content == null) return;
        Vector2 pos = Content.AnchoredPosition;
        if (IsDragging)
        {
            if (dt > 0 && Inertia)
            {
                Vector2 v = (pos - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
            }
            _prevPosition = pos;
        }
        else if (dt > 0)
        {
            Vector2 offset = Movement == ScrollMovement.Unrestricted ? Vector2.Zero : OffsetFor(Vector2.Zero);
            Vector2 next = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                if (Movement == ScrollMovement.Elastic && o != 0)
                {
                    float end = p + o;
                    p = SmoothDamp(p, end, ref vel, MathF.Max(0.01f, Elasticity), dt);
                    if (MathF.Abs(vel) < 1f && MathF.Abs(end - p) < 0.5f) { p = end; vel = 0; }
                }
                else if (Inertia)
                {
                    vel *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0;
                    p += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { next.X = p; _velocity.X = vel; } else { next.Y = p; _velocity.Y = vel; }
            }
            if (Movement == ScrollMovement.Clamped) next += OffsetFor(next - pos);
            if (next != pos) Content.AnchoredPosition = next;
        }
        Vector2 now = Content.AnchoredPosition;
        if (_lastNotified != now)
        {
            bool first = _lastNotified == null;
            _lastNotified = now;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>The move (in content units) that would bring the content, moved by <paramref name="delta"/>, inside its bounds.</summary>
    private Vector2 OffsetFor(Vector2 delta)
    {
        if (Content == null) return Vector2.Zero;
        Vector2 k = ContentScale();
        var v = Rect.ScreenRect;
        var c = Content.ScreenRect;
        var shifted = new Rect2D(c.X + delta.X * k.X, c.Y + delta.Y * k.Y, c.Width, c.Height);
        float ox = Horizontal ? AxisOffset(shifted.Left, shifted.Right, v.Left, v.Right) / k.X : 0f;
        float oy = Vertical ? AxisOffset(shifted.Top, shifted.Bottom, v.Top, v.Bottom) / k.Y : 0f;
        return new Vector2(ox, oy);
    }

    private static float AxisOffset(float cMin, float cMax, float vMin, float vMax)
    {
        if (cMax - cMin <= vMax - vMin) return vMin - cMin; // shorter than the view: keep its start at the view's start
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    private static float Rubber(float overStretch, float viewSize)
    {
        // How far past the end the content shows for a pull of |overStretch|: less and less per pixel.
        if (viewSize <= 0) return 0f;
        float resisted = (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize;
        return MathF.Sign(overStretch) * resisted;
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    private Vector2 ContentScale()
    {
        if (Content == null) return Vector2.One;
        var s = Content.ParentScale;
        return new Vector2(MathF.Abs(s.X) < 1e-6f ? 1 : s.X, MathF.Abs(s.Y) < 1e-6f ? 1 : s.Y);
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
