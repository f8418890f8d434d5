using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Scenes.Kit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The shared pieces of the selling panels: the framed box with its header, counters, labels with terms.</summary>
internal static class StoreKit
{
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

    /// <summary>The menus' window of a selling panel (veil, gold header with the title, pop-in); children go into it.</summary>
    public static SceneObject Box(SceneObject panel, string term, string title, Vector2 size) => MenuKit.Window(panel, term, title, size, 0.42f);

    /// <summary>Every button of a panel takes the menus' hover and press feel.</summary>
    public static void Feel(SceneObject panel)
    {
        foreach (var b in panel.GetScriptsInChildren<UiButton>(includeInactive: true)) MenuKit.Press(b);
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

    /// <summary>The round Back button at the left end of the header ("back_btn": Escape presses it).</summary>
    public static UiButton Back(SceneObject box) =>
        HudKit.RoundButton(box, MenuKit.BackName, "back", UiAnchor.TopLeft, new Vector2(22, 12), 80, HudKit.Slate, 0.56f);

    /// <summary>The coin counter at the right end of the header.</summary>
    public static show_values Coins(SceneObject box) => MenuKit.CoinCounter(box, UiAnchor.TopRight, new Vector2(-26, 19));
}
