using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Promo;

/// <summary>The built-in pictures the house ads show before the feed has brought any (painted once per engine).</summary>
internal static class HousePictures
{
    /// <summary>The slot-0 picture: a dark gold panel with a crosshair, the game's own mark.</summary>
    public static Picture Builtin()
    {
        var state = MissionState.Current;
        if (state.house_ad_placeholder != null) return state.house_ad_placeholder;
        var panel = Icons.Panel(512, 320, 24f, Colour.Hex(0x3A4A5C), Colour.Hex(0x121820), Colour.Hex(0xF2C14E), 6f);
        var mark = Icons.Get("crosshair", 256);
        return state.house_ad_placeholder = Picture.Painted(panel.Width, panel.Height, () => Compose(panel, mark), "house_ad_builtin");
    }

    /// <summary>The mark laid over the middle of the panel. Both are only ever drawn through this picture, so their own pixels go once read.</summary>
    private static byte[] Compose(Picture panel, Picture mark)
    {
        var pixels = (byte[])panel.Pixels.Clone();
        var marked = mark.Pixels;
        int ox = (panel.Width - mark.Width) / 2, oy = (panel.Height - mark.Height) / 2;
        for (int y = 0; y < mark.Height; y++)
            for (int x = 0; x < mark.Width; x++)
            {
                int s = (y * mark.Width + x) * 4, d = ((y + oy) * panel.Width + x + ox) * 4;
                float a = marked[s + 3] / 255f;
                for (int c = 0; c < 3; c++) pixels[d + c] = (byte)(marked[s + c] * a + pixels[d + c] * (1 - a));
            }
        panel.ReleasePixels();
        mark.ReleasePixels();
        return pixels;
    }
}
