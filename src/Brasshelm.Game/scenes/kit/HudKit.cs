using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Kit;

/// <summary>The HUD's shared look: colours, panels, titles, round buttons and count badges.</summary>
internal static class HudKit
{
    public static readonly Colour Gold = Colour.Hex(0xF2C14E);
    public static readonly Colour Cream = Colour.Hex(0xF4EBD6);
    public static readonly Colour Muted = Colour.Hex(0xB9C2CC);
    public static readonly Colour Danger = Colour.Hex(0xE8574A);

    public static readonly (Colour Top, Colour Bottom) Green = (Colour.Hex(0x6CC24A), Colour.Hex(0x2F7D1E));
    public static readonly (Colour Top, Colour Bottom) Amber = (Colour.Hex(0xF5B13D), Colour.Hex(0xB8640F));
    public static readonly (Colour Top, Colour Bottom) Steel = (Colour.Hex(0x5C8FC4), Colour.Hex(0x25507E));
    public static readonly (Colour Top, Colour Bottom) Red = (Colour.Hex(0xE8574A), Colour.Hex(0x922A20));
    public static readonly (Colour Top, Colour Bottom) Slate = (Colour.Hex(0x445566), Colour.Hex(0x1F2A36));

    /// <summary>A full-screen group, shown or hidden as one panel; its layout mirrors in a right-to-left language.</summary>
    public static SceneObject Screen(SceneObject parent, string name)
    {
        var r = Ui.Group(parent, name);
        r.Obj.AddScript(new Frontend.rtl_layout());
        return r.Obj;
    }

    /// <summary>A darkening veil over the view that also keeps touches off the game under it.</summary>
    public static UiImage Veil(SceneObject parent, float alpha = 0.55f)
    {
        var img = Ui.Image(parent, "veil", UiAnchor.Centre, Vector2.Zero, Vector2.One, null, new Colour(0.02f, 0.03f, 0.05f, alpha));
        img.Rect.Stretch();
        img.RaycastTarget = true;
        return img;
    }

    public static UiImage Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Colour? border = null) =>
        UiPanel.Create(parent, name, UiAnchor.Centre, position, size, Colour.Hex(0x2E3A47), Colour.Hex(0x151C24), border ?? Gold, 28f);

    public static UiText Title(SceneObject parent, string text, float y, float size = 52f, Colour? colour = null, float width = 600f)
    {
        var t = Ui.Text(parent, "title", text, UiAnchor.Top, new Vector2(0, y), new Vector2(width, size * 1.3f), size, TextAlign.MiddleCenter, colour ?? Gold);
        t.Bold = true;
        t.Shadow = true;
        return t;
    }

    public static UiText Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        TextAlign align = TextAlign.MiddleCenter, Colour? colour = null, bool bold = true)
    {
        var t = Ui.Text(parent, name, text, anchor, position, size, fontSize, align, colour ?? Cream);
        t.Bold = bold;
        t.Outline = true;
        return t;
    }

    public static UiButton Button(SceneObject parent, string name, string label, string? icon, Vector2 anchor, Vector2 position, Vector2 size,
        (Colour Top, Colour Bottom) colours) =>
        PointsWithLayout(Ui.Button(parent, name, anchor, position, size, label, icon, colours.Top, colours.Bottom), icon);

    /// <summary>The icons that point somewhere (back, on, next): a right-to-left layout turns them round with it.</summary>
    private static readonly HashSet<string> Arrows = new() { "back", "forward", "next" };

    private static UiButton PointsWithLayout(UiButton button, string? icon)
    {
        if (icon != null && Arrows.Contains(icon) && button.Obj.FindChild(button.Obj.Name + "_icon")?.GetScript<UiImage>() is { } picture)
            picture.MirrorsWithLayout = true;
        return button;
    }

    /// <summary>A round button with an icon in the middle (the fire, zoom and item buttons).</summary>
    public static UiButton RoundButton(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float diameter,
        (Colour Top, Colour Bottom) colours, float iconShare = 0.62f)
    {
        int px = (int)diameter;
        var img = Ui.Image(parent, name, anchor, position, new Vector2(diameter),
            Icons.Panel(px, px, px / 2f - 1f, colours.Top.WithAlpha(0.92f), colours.Bottom.WithAlpha(0.92f), Colour.Hex(0x0B0F14), 4f));
        img.RaycastTarget = true;
        var button = img.Obj.AddScript(new UiButton());
        Ui.Icon(img.Obj, name + "_icon", icon, UiAnchor.Centre, Vector2.Zero, diameter * iconShare);
        return PointsWithLayout(button, icon);
    }

    /// <summary>A small dark disc with a number, on a corner of an item button.</summary>
    public static UiText Badge(SceneObject parent, string name, Vector2 anchor, Vector2 position, float diameter = 40f)
    {
        int px = (int)diameter;
        var img = Ui.Image(parent, name, anchor, position, new Vector2(diameter),
            Icons.Panel(px, px, px / 2f - 1f, Colour.Hex(0x20262E), Colour.Hex(0x0E1216), Gold, 2.5f));
        return Label(img.Obj, name + "_text", "0", UiAnchor.Centre, Vector2.Zero, new Vector2(diameter, diameter), diameter * 0.55f);
    }

    /// <summary>Gives a label its localization term (its text is the English one); returns it.</summary>
    public static UiText Termed(this UiText text, string term)
    {
        text.Term = term;
        return text;
    }

    /// <summary>Gives a button's label its localization term; returns the button.</summary>
    public static UiButton Termed(this UiButton button, string term)
    {
        var label = button.Obj.FindChild(button.Obj.Name + "_label")?.GetScript<UiText>();
        if (label != null) label.Term = term;
        return button;
    }

    /// <summary>A rounded strip behind a counter in the top bar.</summary>
    public static UiImage Strip(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiPanel.Create(parent, name, anchor, position, size, Colour.Hex(0x1C2530).WithAlpha(0.82f), Colour.Hex(0x0E141A).WithAlpha(0.82f), Colour.Hex(0x5E6E7E), size.Y / 2f - 1f);

    /// <summary>A small cap on a button showing the key bound to its action, kept up to date.</summary>
    public static void KeyCap(SceneObject button, string name, Stored.GameAction action)
    {
        var cap = UiPanel.Create(button, name, UiAnchor.TopLeft, new Vector2(-6, -6), new Vector2(34, 34),
            Colour.Hex(0x1B242E), Colour.Hex(0x2A3440), Colour.Hex(0x8A9AAA), 7f);
        // A press on the cap is a press on the button.
        cap.RaycastTarget = false;
        var text = Label(cap.Obj, name + "_text", Stored.KeyBindings.Display(Stored.KeyBindings.Get(action)), UiAnchor.Centre, Vector2.Zero, new Vector2(30, 30), 20);
        text.BestFit = true;
        cap.Obj.AddScript(new key_cap { text = text, action = action });
    }
}

/// <summary>Shows the key bound to an action; a binding changed in the settings shows at once.</summary>
public sealed class key_cap : Script
{
    public UiText? text;
    public Stored.GameAction action;

    protected override void Update()
    {
        if (text != null) text.Text = Stored.KeyBindings.Display(Stored.KeyBindings.Get(action));
    }
}
