using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The shared pieces of the selling panels: the framed box with its header, counters, labels with terms.</summary>
internal static class StoreKit
{
    public static readonly Colour BoxTop = Colour.Hex(0x2E3A47), BoxBottom = Colour.Hex(0x151C24);
    public static readonly Colour InsetTop = Colour.Hex(0x111820), InsetBottom = Colour.Hex(0x1C2530), InsetBorder = Colour.Hex(0x3C4A58);

    /// <summary>A label with its localization term and English text.</summary>
    public static UiText Label(SceneObject parent, string name, string term, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlign align = TextAlign.MiddleCenter, Colour? colour = null, bool bold = true)
    {
        var t = HudKit.Label(parent, name, text, anchor, position, size, fontSize, align, colour, bold);
        t.Term = term;
        return t;
    }

    /// <summary>A label that shows a number or a name, not translated.</summary>
    public static UiText Value(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlign align = TextAlign.MiddleCenter, Colour? colour = null) =>
        HudKit.Label(parent, name, text, anchor, position, size, fontSize, align, colour);

    /// <summary>A button whose label carries a term.</summary>
    public static UiButton Button(SceneObject parent, string name, string term, string label, string? icon, Vector2 anchor, Vector2 position, Vector2 size,
        (Colour Top, Colour Bottom) colours)
    {
        var b = HudKit.Button(parent, name, label, icon, anchor, position, size, colours);
        if (b.Obj.FindChild(name + "_label")?.GetScript<UiText>() is { } t) t.Term = term;
        return b;
    }

    /// <summary>The dimmed backdrop and the framed box of a selling panel, with its header title.</summary>
    /// <param name="titleRoom">width left to the title (the rest of the header holds Back and a counter)</param>
    public static SceneObject Box(SceneObject panel, string name, string term, string title, Vector2 size, Vector2? position = null, Colour? border = null, float? titleRoom = null)
    {
        HudKit.Veil(panel, 0.42f);
        var box = UiPanel.Create(panel, name, UiAnchor.Centre, position ?? Vector2.Zero, size, BoxTop, BoxBottom, border ?? HudKit.Gold, 30f).Obj;
        // The header band: a darker strip under the title, inset from the frame.
        UiPanel.Create(box, name + "_header", UiAnchor.Top, new Vector2(0, 8), new Vector2(size.X - 16, 84),
            Colour.Hex(0x3A4857), Colour.Hex(0x26313D), Colour.Hex(0x26313D), 24f).RaycastTarget = false;
        var t = HudKit.Title(box, title, 14, 54f, width: titleRoom ?? size.X - 360);
        t.Term = term;
        return box;
    }

    /// <summary>A dark inset area inside a box.</summary>
    public static SceneObject Inset(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius = 20f) =>
        UiPanel.Create(parent, name, anchor, position, size, InsetTop, InsetBottom, InsetBorder, radius).Obj;

    /// <summary>A counter strip (icon and number) kept current by a <see cref="show_values"/>.</summary>
    public static show_values Counter(SceneObject parent, string name, string icon, value_type type, Vector2 anchor, Vector2 position, float width = 200f)
    {
        var strip = HudKit.Strip(parent, name, anchor, position, new Vector2(width, 60));
        Ui.Icon(strip.Obj, name + "_icon", icon, UiAnchor.Left, new Vector2(6, 0), 52);
        var label = Value(strip.Obj, name + "_value", "0", UiAnchor.Right, new Vector2(-16, 0), new Vector2(width - 76, 48), 34, TextAlign.MiddleRight, HudKit.Gold);
        return strip.Obj.AddScript(new show_values { type = type, text = label });
    }

    /// <summary>The round Back button at the top left of a box.</summary>
    public static UiButton Back(SceneObject box, string name) =>
        HudKit.RoundButton(box, name, "back", UiAnchor.TopLeft, new Vector2(18, 12), 76, HudKit.Slate, 0.55f);
}
