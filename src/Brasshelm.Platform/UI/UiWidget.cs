using Brasshelm.Platform.Rendering;

namespace Brasshelm.Platform.UI;

/// <summary>A script that lives on an object with a <see cref="UiRect"/> (one is added when missing).</summary>
public abstract class UiWidget : Script
{
    private UiRect? _rect;

    public UiRect Rect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = Obj.GetScript<UiRect>() ?? Obj.AddScript(new UiRect());
            return _rect;
        }
    }

    /// <summary>Whether this widget catches a touch on its rectangle (so nothing under it gets the touch).</summary>
    internal abstract bool BlocksPointer { get; }

    protected override void OnCreate() => _ = Rect;
}

/// <summary>A widget that draws: a colour times the tint of the selectable it belongs to.</summary>
public abstract class UiGraphic : UiWidget
{
    public Colour Colour { get; set; } = Colour.White;
    /// <summary>Set by a button, toggle or slider that uses this graphic for its colour transition.</summary>
    public Colour Tint { get; internal set; } = Colour.White;
    /// <summary>Catches touches on its rectangle (panel backgrounds); off for decoration such as the scope overlay.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The colour to draw with.</summary>
    public Colour DrawColour => new(Colour.R * Tint.R, Colour.G * Tint.G, Colour.B * Tint.B, Colour.A * Tint.A);

    internal override bool BlocksPointer => RaycastTarget;
}
