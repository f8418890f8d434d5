using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;


namespace Brasshelm.Game.Player.Rig;

/// <summary>Keeps the scope's centre mark in the crosshair's colour (red over an enemy).</summary>
public class scope_reticle_tint : Script
{
    public UiImage? source;
    private UiImage? _own;

    protected override void LateUpdate()
    {
        _own ??= GetScript<UiImage>();
        if (_own != null && source != null) _own.Colour = source.Colour == Colour.White ? new Colour(0.05f, 0.05f, 0.05f) : source.Colour;
    }
}
