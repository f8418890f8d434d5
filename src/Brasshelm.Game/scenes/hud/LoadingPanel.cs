/*
 * Assembles the loading screen once and returns it hidden, together with the script that runs it.
 * The script receives the dots, percentage, bar, tips and the objects to hide, so the builder
 * itself keeps no state and changes nothing later. Callers show the returned canvas and leave its
 * contents to the script.
 */
using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Hud;

/// <summary>The loading panel: a full screen with the title and its dots, the bar, the percentage and one tip at a time.</summary>
internal static class LoadingPanel
{
    /// <summary>The term of the tip at a place of tips.json ("Loading/Tip1" for the first).</summary>
    public static string TipTerm(int index) => "Loading/Tip" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <param name="hide">objects hidden whenever the panel is shown</param>
    public static (SceneObject Canvas, loading_text Script) Build(IReadOnlyList<string> tips, IEnumerable<SceneObject?> hide)
    {
        var canvas = Ui.Canvas("loading_panel", 40);
        canvas.AddScript(new Frontend.rtl_layout());
        var back = Ui.Image(canvas, "loading_back", UiAnchor.Centre, Vector2.Zero, Vector2.One, null, Colour.Hex(0x161D25));
        // The image is created one unit in size and then stretched over the canvas; as a raycast
        // target it also takes the presses that would otherwise reach what lies beneath.
        back.Rect.Stretch();
        back.RaycastTarget = true;
        var o = back.Obj;
        var band = Ui.Image(o, "loading_band", UiAnchor.Centre, new Vector2(0, 40), new Vector2(1280, 360), null, Colour.Hex(0x1F2934));
        // Anchoring from 0 to 1 across makes the band as wide as the screen, whatever its shape.
        // The size delta of 0 adds no width to that and 360 is the height, so these lines replace
        // the 1280 given above.
        band.Rect.AnchorMin = new Vector2(0, 0.5f);
        band.Rect.AnchorMax = new Vector2(1, 0.5f);
        band.Rect.SizeDelta = new Vector2(0, 360);

        Ui.Icon(o, "emblem", "crosshair", UiAnchor.Centre, new Vector2(0, -170), 150);
        var title = Label(o, "loading_title", "LOADING", UiAnchor.Centre, new Vector2(-20, -40), new Vector2(300, 70), 56, TextAlign.MiddleRight, Gold).Termed("Loading/Title");
        title.Shadow = true;
        var dots = Label(o, "loading_dots", " ...", UiAnchor.Centre, new Vector2(180, -40), new Vector2(100, 70), 56, TextAlign.MiddleLeft, Gold);

        var barBack = UiPanel.Create(o, "loading_bar_back", UiAnchor.Centre, new Vector2(0, 50), new Vector2(760, 40),
            Colour.Hex(0x080B0E), Colour.Hex(0x1C232B), Colour.Hex(0x5E6E7E), 18f);
        var bar = Ui.Image(barBack.Obj, "loading_bar", UiAnchor.Left, new Vector2(4, 0), new Vector2(752, 32),
            Icons.Panel(752, 32, 15f, Colour.Hex(0xFFD54A), Colour.Hex(0xE08A00), Colour.Hex(0x6E3C00), 2f));
        bar.FillMethod = FillMethod.Horizontal;
        // The bar starts empty to agree with the "0%" label beside it.
        bar.FillAmount = 0f;
        var percent = Label(o, "percentage_loaded", "0%", UiAnchor.Centre, new Vector2(0, 104), new Vector2(300, 50), 36);

        var tipBox = UiPanel.Create(o, "tip_box", UiAnchor.Bottom, new Vector2(0, -56), new Vector2(900, 120),
            Colour.Hex(0x1C2530).WithAlpha(0.9f), Colour.Hex(0x10161C).WithAlpha(0.9f), Colour.Hex(0x5E6E7E), 22f).Obj;
        Label(tipBox, "tip_label", "TIP", UiAnchor.Left, new Vector2(26, 0), new Vector2(80, 50), 32, TextAlign.MiddleLeft, Gold).Termed("Loading/Tip");
        var tipObjects = new List<SceneObject>();
        for (int i = 0; i < tips.Count; i++)
        {
            // All tips are laid on the same spot in the box, so they can be read only one at a
            // time; the script gets the whole list in the order of tips.json.
            var t = Label(tipBox, $"tip_{i}", tips[i], UiAnchor.Left, new Vector2(110, 0), new Vector2(760, 100), 28, TextAlign.MiddleLeft, Cream, bold: false);
            t.Wrap = true;
            // tips are translated by their place in tips.json, from one
            t.Term = TipTerm(i);
            tipObjects.Add(t.Obj);
        }

        // The sequence of objects to hide is copied into a list here, so later changes to the
        // caller's source do not reach the script. Its entries may be null.
        var script = canvas.AddScript(new loading_text
        {
            loading_string = dots,
            percentage_loaded = percent,
            loading_bar = bar,
            tip_text = tipObjects,
            objs = hide.ToList(),
        });
        canvas.SetActive(false);
        return (canvas, script);
    }
}
