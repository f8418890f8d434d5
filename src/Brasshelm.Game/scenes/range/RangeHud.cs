using System.Numerics;
using Brasshelm.Game.Range;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Range;

/// <summary>
/// The practice range's HUD on the reference screen: the panel of hits, shots and time with the
/// last hit's distance (top left), Back (top right), the fire and scope buttons (bottom right, as in
/// a mission) and the paused hint.
/// </summary>
internal sealed class RangeHud
{
    public required SceneObject Canvas;
    public required UiButton Fire, Zoom, Back;

    public static RangeHud Build(range_session session)
    {
        var canvas = Ui.Canvas("range_hud", 10);
        canvas.AddScript(new Frontend.rtl_layout());
        var box = UiPanel.Create(canvas, "range_panel", UiAnchor.TopLeft, new Vector2(22, 20), new Vector2(420, 170),
            Colour.Hex(0x1C2530).WithAlpha(0.85f), Colour.Hex(0x0E141A).WithAlpha(0.85f), Colour.Hex(0x5E6E7E), 18f).Obj;
        Label(box, "range_title", "PRACTICE RANGE", UiAnchor.Top, new Vector2(0, 10), new Vector2(400, 34), 24, colour: Gold).Termed("Range/Title");
        session.hits_text = Figure(box, "hits", "Range/Hits", "HITS", -135);
        session.shots_text = Figure(box, "shots", "Range/Shots", "SHOTS", 0);
        session.time_text = Figure(box, "time", "Range/Time", "TIME", 135);
        var last = Label(box, "last_hit", "", UiAnchor.Bottom, new Vector2(0, -10), new Vector2(400, 28), 20, colour: Cream, bold: false);
        Frontend.FormattedText.On(last, "Range/LastHit", "Last hit at {0} m", () => new object[] { session.last_hit_distance });
        session.last_hit = last.Obj;

        var back = Button(canvas, "back_btn", "BACK", "home", UiAnchor.TopRight, new Vector2(-22, 20), new Vector2(200, 76), Steel).Termed("Range/Back");
        back.OnClick.Add(session.back_pressed);

        var fire = RoundButton(canvas, "fire_btn", "fire", UiAnchor.BottomRight, new Vector2(-34, -34), 168, Red, 0.58f);
        var zoom = RoundButton(canvas, "zoom_btn", "zoom", UiAnchor.BottomRight, new Vector2(-224, -52), 112, Slate);

        var hint = Label(canvas, "paused_hint", "PAUSED: CLICK THE VIEW TO GO ON", UiAnchor.Centre, new Vector2(0, -120), new Vector2(800, 50), 32, colour: Gold).Termed("Range/Paused");
        session.paused_hint = hint.Obj;
        return new RangeHud { Canvas = canvas, Fire = fire, Zoom = zoom, Back = back };
    }

    /// <summary>A figure under its caption, centred <paramref name="x"/> from the panel's middle.</summary>
    private static UiText Figure(SceneObject box, string name, string term, string caption, float x)
    {
        Label(box, name + "_label", caption, UiAnchor.Top, new Vector2(x, 50), new Vector2(130, 26), 18, colour: Muted).Termed(term);
        return Label(box, name + "_value", "0", UiAnchor.Top, new Vector2(x, 76), new Vector2(130, 50), 40);
    }
}
