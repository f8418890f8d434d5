using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The menus' look: panel roots, rounded windows with a header band, big buttons with icons and
/// pressed and hover states, round icon buttons, the coin counter and the pop-in. Every label
/// carries a localization term.
/// </summary>
internal static class MenuKit
{
    public static readonly Colour HeaderTop = Colour.Hex(0xF5C24A), HeaderBottom = Colour.Hex(0xC07A14);
    public static readonly Colour WindowTop = Colour.Hex(0x33414F), WindowBottom = Colour.Hex(0x18212B);
    public static readonly Colour Ink = Colour.Hex(0x2A1A06);
    public const float HeaderHeight = 88f;

    /// <summary>Names of the buttons that Escape and Enter press on whichever panel is on top.</summary>
    public const string BackName = "back_btn", MainName = "main_btn";

    /// <summary>
    /// A panel root: an empty full-screen object under the canvas, hidden until a script shows it.
    /// Everything under it mirrors its layout in a right-to-left language.
    /// </summary>
    public static SceneObject Root(SceneObject canvas, string name)
    {
        var root = Screen(canvas, name);
        root.SetActive(false);
        return root;
    }

    /// <summary>A light shade over the backdrop that keeps texts and buttons readable over any view.</summary>
    public static void Shade(SceneObject parent)
    {
        var shade = Ui.Image(parent, "shade", UiAnchor.Centre, Vector2.Zero, Vector2.One, null, new Colour(0.02f, 0.03f, 0.05f, 0.28f));
        shade.Rect.Stretch();
    }

    /// <summary>A label with its localization term.</summary>
    public static UiText Text(SceneObject parent, string name, string term, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlign align = TextAlign.MiddleCenter, Colour? colour = null, bool bold = true)
    {
        var t = Label(parent, name, text, anchor, position, size, fontSize, align, colour, bold);
        t.Term = term;
        return t;
    }

    /// <summary>
    /// A window in the middle of the screen over a light veil: rounded, with a gold header band that
    /// carries the title, and a pop-in each time it appears. Returns the window (children go there).
    /// </summary>
    public static SceneObject Window(SceneObject root, string term, string title, Vector2 size, float veil = 0.35f)
    {
        if (veil > 0) Veil(root, veil);
        var window = UiPanel.Create(root, "window", UiAnchor.Centre, new Vector2(0, 14), size, WindowTop, WindowBottom, Colour.Hex(0x0B0F14), 30f).Obj;
        var header = UiPanel.Create(window, "header", UiAnchor.Top, new Vector2(0, 8), new Vector2(size.X - 16, HeaderHeight),
            HeaderTop, HeaderBottom, Colour.Hex(0x6E3C00), 24f).Obj;
        header.GetScript<UiImage>()!.RaycastTarget = false;
        var t = Text(header, "title", term, title, UiAnchor.Centre, Vector2.Zero, new Vector2(size.X - 230, HeaderHeight - 8), 46, colour: Cream);
        t.Shadow = true;
        t.OutlineColour = Ink.WithAlpha(0.9f);
        PopIn(window);
        return window;
    }

    /// <summary>The header's round Back button, at its left end.</summary>
    public static UiButton BackButton(SceneObject window, Action onClick) => HeaderButton(window, "back", UiAnchor.TopLeft, 22, onClick);

    /// <summary>
    /// The header's round close button, at its right end, for a pop-up that asks something: it goes
    /// without an answer. It carries the Back name, so Escape presses it too, and a click beside the
    /// window (on its veil) does the same.
    /// </summary>
    public static UiButton CloseButton(SceneObject window, Action onClick)
    {
        if (window.Parent?.FindChild("veil") is { } veil)
            veil.AddScript(new UiButton { Transition = UiTransition.None }).OnClick.Add(onClick);
        return HeaderButton(window, "close", UiAnchor.TopRight, -22, onClick);
    }

    private static UiButton HeaderButton(SceneObject window, string icon, Vector2 anchor, float x, Action onClick)
    {
        var b = RoundButton(window, BackName, icon, anchor, new Vector2(x, 12), 80, Slate, 0.56f);
        b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A big button with an icon and a label; its label carries the term.</summary>
    public static UiButton BigButton(SceneObject parent, string name, string term, string label, string? icon, Vector2 anchor, Vector2 position,
        Vector2 size, (Colour Top, Colour Bottom) colours, Action? onClick = null)
    {
        var b = Button(parent, name, label, icon, anchor, position, size, colours);
        var text = b.Obj.FindChild(name + "_label")?.GetScript<UiText>();
        if (text != null)
        {
            text.Term = term;
            text.Shadow = true;
            text.Wrap = false;
        }
        Press(b);
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>A round icon button with an optional caption under it.</summary>
    public static UiButton IconButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float diameter,
        (Colour Top, Colour Bottom) colours, Action? onClick = null, string? term = null, string? caption = null)
    {
        var b = RoundButton(parent, name, icon, anchor, position, diameter, colours, 0.56f);
        if (term != null && caption != null)
            // no wider than the row's spacing, so a long translation shrinks instead of running into the next caption
            Text(b.Obj, name + "_caption", term, caption, UiAnchor.Bottom, new Vector2(0, 22), new Vector2(diameter + 30, 28), 22);
        Press(b);
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }

    /// <summary>Hover grows a button a little, a press sinks and darkens it, as on every button of the menus.</summary>
    public static void Press(UiButton b)
    {
        b.Colours = new ColourBlock(Colour.White, Colour.White, new Colour(0.7f, 0.7f, 0.7f, 1f), new Colour(0.45f, 0.45f, 0.45f, 0.8f));
        if (b.GetScript<button_feel>() == null) b.Obj.AddScript(new button_feel());
    }

    /// <summary>The coin balance in a rounded strip, kept up to date by <see cref="show_values"/>.</summary>
    public static show_values CoinCounter(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var strip = Strip(parent, "coin_counter", anchor, position, new Vector2(230, 66));
        Ui.Icon(strip.Obj, "coin_icon", "coin", UiAnchor.Left, new Vector2(8, 0), 54);
        var value = Label(strip.Obj, "coin_value", "0", UiAnchor.Right, new Vector2(-20, 0), new Vector2(150, 50), 36, TextAlign.MiddleRight, Gold);
        return strip.Obj.AddScript(new show_values { type = value_type.coins, text = value });
    }

    /// <summary>The pop-in of a window: from 0.6 to full size over a few frames each time it appears.</summary>
    public static popup_scaling PopIn(SceneObject window) =>
        window.AddScript(new popup_scaling { initial_scale_factor = 0.6f, final_scale_factor = 1f, speed = 2.2f, curve = t => 0.18f + 0.5f * t });

    /// <summary>A small question window with a title, a line of text and room for two buttons at its foot.</summary>
    public static SceneObject Question(SceneObject root, string titleTerm, string title, string textTerm, string text)
    {
        var w = Window(root, titleTerm, title, new Vector2(760, 400), 0.55f);
        var t = Text(w, "text", textTerm, text, UiAnchor.Top, new Vector2(0, 128), new Vector2(660, 120), 30, colour: Cream, bold: false);
        t.Wrap = true;
        return w;
    }
}
