/*
 * Puts a hidden notice panel under the given canvas and returns the Share script that holds it.
 */
using System.Numerics;
using Brasshelm.Game.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Promo;

/// <summary>The share script of a screen with its short "copied" notice near the top.</summary>
public static class ShareUi
{
    public static Share Build(SceneObject canvas)
    {
        var holder = Ui.Group(canvas, "share").Obj;
        var notice = UiPanel.Create(holder, "copied_notice", UiAnchor.Top, new Vector2(0, 110), new Vector2(620, 70),
            Colour.Hex(0x2E3A47), Colour.Hex(0x151C24), Gold, 20f);
        // Lets presses through to whatever the notice covers.
        notice.RaycastTarget = false;
        Ui.Icon(notice.Obj, "copied_icon", "share", UiAnchor.Left, new Vector2(16, 0), 44);
        var text = Label(notice.Obj, "copied_text", "Copied to the clipboard: paste it to share", UiAnchor.Left, new Vector2(72, 0), new Vector2(530, 50), 24, TextAlign.MiddleLeft);
        text.Term = "Share/Copied";
        // Only the panel is switched off; the holder, which carries the Share script, stays active
        // so the script can still be found and show the notice.
        notice.Obj.SetActive(false);
        return holder.AddScript(new Share { copied_notice = notice.Obj });
    }
}
