using System.Numerics;

namespace Brasshelm.Platform.UI;

/// <summary>
/// A button: clicks when a touch that came down on it goes up over it (as on phones); a touch that
/// slides off before it is lifted does not click. <see cref="UiSelectable.IsHeld"/> is true every
/// frame the touch stays down, for buttons that act while held (the fire button).
/// </summary>
public sealed class UiButton : UiSelectable
{
    public UiEvent OnClick { get; } = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        OnClick.Owner = Obj.Name;
    }

    /// <summary>Clicks from code (keyboard short-cuts, the built-in player) when it could be clicked by touch.</summary>
    public bool Click()
    {
        if (!CanInteract) return false;
        OnClick.Invoke();
        UiSystem.Of(Engine).RaiseClicked(this);
        return true;
    }

    private protected override void OnPressEnded(Vector2 p, bool activated)
    {
        if (!activated) return;
        OnClick.Invoke();
        UiSystem.Of(Engine).RaiseClicked(this);
    }
}
