using Brasshelm.Game.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>A mute button's picture: the "on" or "off" icon as the switch stands.</summary>
public sealed class mute_icon : Script
{
    public UiImage? image;
    public bool music;
    public string on_icon = "", off_icon = "";
    private bool? _shown;

    protected override void Update()
    {
        bool muted = music ? GameManager1.isMusicMute : GameManager1.isSoundMute;
        if (_shown == muted || image == null) return;
        _shown = muted;
        image.Picture = Icons.Get(muted ? off_icon : on_icon, 64);
    }
}
