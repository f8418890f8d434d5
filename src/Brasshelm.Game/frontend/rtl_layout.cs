using Brasshelm.Platform;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>Keeps a panel's layout mirrored while the interface language reads right to left.</summary>
public class rtl_layout : Script
{
    private bool _mirrored;

    protected override void OnEnable()
    {
        Localizer.Of(Engine).Changed += Follow;
        Follow();
    }

    protected override void OnDisable() => Localizer.Of(Engine).Changed -= Follow;

    private void Follow()
    {
        if (Localizer.Of(Engine).RightToLeft == _mirrored) return;
        UiMirror.Flip(Obj);
        _mirrored = !_mirrored;
    }
}
