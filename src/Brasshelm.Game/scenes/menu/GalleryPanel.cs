/*
 * Builds the gallery's controls once and wires them to a gallery_panel script, which holds the
 * paging, selection, delete and copy handlers. Build makes the window and the script first, then
 * the thumbnail slots, the page arrows and the viewer, storing in the script's fields the objects
 * it works on later. Clicks go to the script's methods, and captions get their values back from it
 * through delegates, so no shot is read directly here.
 */
using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Kills;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The gallery panel: a page of six thumbnails of the kept golden-bullet flights (level and date
/// under each) with the page's arrows on the left, the viewer on the right with Delete and Copy path
/// under it, or a line saying that nothing is kept yet. Reached by the main menu's Gallery button;
/// Back (Escape) returns there. Mirrored in a right-to-left language.
/// </summary>
internal static class GalleryPanel
{
    public const string Name = "gallery_panel", Button = "gallery_btn";
    /// <summary>
    /// Cell is the step from one slot to the next and has to hold the button and the caption under
    /// it: the button is 125 + 8 = 133 high and the caption ends 32 below it, at 165 of 172.
    /// </summary>
    private static readonly Vector2 Thumb = new(200, 125), Cell = new(220, 172), First = new(40, 118);
    private static readonly Vector2 ViewerAt = new(500, 118);

    public static gallery_panel Build(SceneObject panel, SceneObject main)
    {
        var box = MenuKit.Window(panel, "Gallery/Title", "GALLERY", new Vector2(1180, 700), 0.5f);
        // The script has to exist before the controls, since their handlers and caption delegates
        // capture it. It sits on the window box, while gallery_root keeps the outer panel.
        var g = box.AddScript(new gallery_panel { main_panel = main, gallery_root = panel });
        MenuKit.BackButton(box, g.close);

        for (int s = 0; s < gallery_panel.PerPage; s++)
        {
            // A copy for the lambdas below: they would otherwise share the loop's one variable and
            // all see its final value, PerPage.
            int slot = s;
            // Two columns, filled row by row: slot 3 is column 1, row 1, so it lands at (40 + 220,
            // 118 + 172) = (260, 290).
            var at = First + new Vector2(s % 2 * Cell.X, s / 2 * Cell.Y);
            var b = Ui.Button(box, $"shot_{s}", UiAnchor.TopLeft, at, Thumb + new Vector2(8, 8), null, null, Slate.Top, Slate.Bottom);
            MenuKit.Press(b);
            b.OnClick.Add(() => g.slot_pressed(slot));
            var thumb = Ui.Rect(b.Obj, "thumb", UiAnchor.Centre, Vector2.Zero, Thumb).Obj.AddScript(new UiRawImage());
            var caption = Label(b.Obj, "caption", "", UiAnchor.Bottom, new Vector2(0, 32), new Vector2(Cell.X - 12, 28), 16, colour: Cream, bold: false);
            FormattedText.On(caption, "Gallery/Shot", "LEVEL {0} · {1}", () => gallery_panel.CaptionArgs(g.InSlot(slot)));
            // Both lists are filled in slot order, so the same index gives a slot's button and its
            // picture.
            g.slots.Add(b);
            g.thumbs.Add(thumb);
        }
        var prev = RoundButton(box, "page_prev_btn", "back", UiAnchor.TopLeft, new Vector2(40, 616), 60, Steel, 0.56f);
        MenuKit.Press(prev);
        prev.OnClick.Add(g.previous_page);
        g.page_text = Label(box, "page_text", "1 / 1", UiAnchor.TopLeft, new Vector2(110, 616), new Vector2(240, 60), 26, colour: Cream);
        var next = RoundButton(box, "page_next_btn", "forward", UiAnchor.TopLeft, new Vector2(360, 616), 60, Steel, 0.56f);
        MenuKit.Press(next);
        next.OnClick.Add(g.next_page);

        var viewer = Ui.Group(box, "viewer").Obj;
        // Starts 6 units up and left of the picture and is 12 larger each way, which leaves an
        // even 6-unit border.
        var frame = UiPanel.Create(viewer, "viewer_frame", UiAnchor.TopLeft, ViewerAt - new Vector2(6, 6), new Vector2(FrameCapture.Width + 12, FrameCapture.Height + 12),
            Colour.Hex(0x0A0D10), Colour.Hex(0x111820), Colour.Hex(0x3C4A58), 10f);
        frame.RaycastTarget = false;
        g.viewer = Ui.Rect(viewer, "viewer_image", UiAnchor.TopLeft, ViewerAt, new Vector2(FrameCapture.Width, FrameCapture.Height)).Obj.AddScript(new UiRawImage());
        var about = Label(viewer, "viewer_caption", "", UiAnchor.TopLeft, ViewerAt + new Vector2(0, FrameCapture.Height + 14), new Vector2(FrameCapture.Width, 40), 26, colour: Gold);
        FormattedText.On(about, "Gallery/Shot", "LEVEL {0} · {1}", () => gallery_panel.CaptionArgs(g.Selected));
        MenuKit.BigButton(viewer, "delete_btn", "Gallery/Delete", "DELETE", "close", UiAnchor.TopLeft, ViewerAt + new Vector2(0, FrameCapture.Height + 64), new Vector2(300, 70), Red, g.delete_selected);
        MenuKit.BigButton(viewer, "copy_path_btn", "Gallery/CopyPath", "COPY PATH", "share", UiAnchor.TopLeft, ViewerAt + new Vector2(340, FrameCapture.Height + 64), new Vector2(300, 70), Steel, g.copy_path);
        g.notice = MenuKit.Text(viewer, "copied_text", "Gallery/Copied", "Path copied to the clipboard", UiAnchor.TopLeft, ViewerAt + new Vector2(0, FrameCapture.Height + 140), new Vector2(FrameCapture.Width, 30), 20, colour: Muted, bold: false).Obj;
        // The picture, its caption, both buttons and the notice share this parent, so they can be
        // switched as one; the empty line is a child of the box and stays independent of it.
        g.viewer_group = viewer;

        var empty = MenuKit.Text(box, "empty_text", "Gallery/Empty", "No shots kept yet: every golden bullet lands here.", UiAnchor.Centre, new Vector2(0, 20), new Vector2(900, 60), 30, colour: Muted, bold: false);
        g.empty_text = empty.Obj;
        return g;
    }
}
