using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Platform.UI;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }

public enum UiTransition { None, ColourTint }

/// <summary>Tints of a selectable's graphic by state.</summary>
public sealed record ColourBlock(Colour Normal, Colour Highlighted, Colour Pressed, Colour Disabled)
{
    public static readonly ColourBlock Default = new(
        Colour.White,
        new Colour(0.96f, 0.96f, 0.96f),
        new Colour(0.78f, 0.78f, 0.78f),
        new Colour(0.78f, 0.78f, 0.78f, 0.5f));

    public Colour For(SelectableState s) => s switch
    {
        SelectableState.Highlighted => Highlighted,
        SelectableState.Pressed => Pressed,
        SelectableState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A widget a touch can press: buttons, toggles, sliders. A non-interactable one still catches the
/// touches on it (what lies underneath gets nothing) and shows its disabled tint; a disabled script
/// takes no part, as if it were not there.
/// </summary>
public abstract class UiSelectable : UiWidget
{
    private UiGraphic? _target;
    private int _pressFrame = -1, _releaseFrame = -1;

    public bool Interactable { get; set; } = true;
    public UiTransition Transition { get; set; } = UiTransition.ColourTint;
    public ColourBlock Colours { get; set; } = ColourBlock.Default;

    /// <summary>The graphic tinted by state; the first graphic on the same object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get
        {
            if (_target == null || _target.IsDestroyed) _target = Obj.GetScript<UiGraphic>();
            return _target;
        }
        set => _target = value;
    }

    /// <summary>A touch that came down on it is still down (wherever the finger is now).</summary>
    public bool IsHeld { get; private set; }
    /// <summary>The held finger is over it now.</summary>
    public bool IsPointerOver { get; private set; }
    /// <summary>The mouse rests over it with no button down.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A touch came down on it this frame.</summary>
    public bool WasPressed => _pressFrame == Engine.Time.FrameCount && _pressFrame >= 0;
    /// <summary>The touch that held it went up (or was taken away) this frame.</summary>
    public bool WasReleased => _releaseFrame == Engine.Time.FrameCount && _releaseFrame >= 0;

    public bool CanInteract => Interactable && IsActiveAndEnabled;

    public SelectableState State =>
        !Interactable ? SelectableState.Disabled
        : IsHeld && IsPointerOver ? SelectableState.Pressed
        : IsHovered || IsHeld ? SelectableState.Highlighted
        : SelectableState.Normal;

    internal override bool BlocksPointer => true;

    /// <summary>Keeps the drag to itself rather than handing it to a scroll list it sits in.</summary>
    internal virtual bool KeepsDrag => false;

    internal void BeginPress(Vector2 p)
    {
        IsHeld = true;
        IsPointerOver = true;
        _pressFrame = Engine.Time.FrameCount;
        OnPressBegan(p);
    }

    internal void MovePress(Vector2 p, bool over)
    {
        IsPointerOver = over;
        OnPressMoved(p);
    }

    internal void EndPress(Vector2 p, bool over, bool canceled)
    {
        if (!IsHeld) return;
        IsHeld = false;
        IsPointerOver = false;
        _releaseFrame = Engine.Time.FrameCount;
        OnPressEnded(p, over && !canceled && CanInteract);
    }

    internal void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = Transition == UiTransition.ColourTint ? Colours.For(State) : Colour.White;
    }

    private protected virtual void OnPressBegan(Vector2 p) { }
    private protected virtual void OnPressMoved(Vector2 p) { }
    /// <summary><paramref name="activated"/>: let go over it, interactable, not cancelled.</summary>
    private protected virtual void OnPressEnded(Vector2 p, bool activated) { }

    protected override void OnEnable() => UiSystem.Of(Engine).Register(this);

    protected override void OnDisable()
    {
        UiSystem.Of(Engine).Unregister(this);
        IsHovered = false;
        if (IsHeld) EndPress(Vector2.Zero, false, true);
        ApplyTint();
    }
}
