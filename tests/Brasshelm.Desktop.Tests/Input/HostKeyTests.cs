using Brasshelm.Desktop.Input;
using Brasshelm.Game;
using Raylib_cs;

namespace Brasshelm.Desktop.Tests.Input;

public class HostKeyTests
{
    // The game's key map leaves F11 out so that play never sees it; the host must still read it.
    [Fact]
    public void The_entrys_fullscreen_key_reaches_the_window_as_F11() =>
        Assert.Equal(KeyboardKey.F11, RaylibInput.HostKeyToRaylib(GameEntry.FullscreenKey));
}
