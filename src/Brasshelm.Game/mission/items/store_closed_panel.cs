using System.Numerics;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Mission.Items;

/// <summary>
/// What the HUD opens as its store while the item store is not in the game: a notice that the store
/// is closed. Play stands still behind it; its button goes back to the panel it was opened from.
/// </summary>
public sealed class store_closed_panel : Script
{
    public SceneObject? prev_panel;

    private float _scale = 1f;

    /// <summary>The HUD names the panel to return to.</summary>
    public void set_prev_panel(SceneObject panel) => prev_panel = panel;

    protected override void OnEnable()
    {
        _scale = Clock.TimeScale;
        Clock.TimeScale = 0f;
    }

    public void close_pressed()
    {
        Clock.TimeScale = _scale > 0f ? _scale : 1f;
        prev_panel?.SetActive(true);
        Obj.SetActive(false);
    }

    /// <summary>The notice over the HUD canvas, hidden until the HUD opens it.</summary>
    internal static store_closed_panel Build(SceneObject canvas)
    {
        var screen = HudKit.Screen(canvas, "store_panel");
        HudKit.Veil(screen, 0.5f);
        var box = HudKit.Panel(screen, "store_box", Vector2.Zero, new Vector2(580, 340)).Obj;
        HudKit.Title(box, "STORE", 34, 52f);
        Ui.Icon(box, "store_icon", "store", UiAnchor.Top, new Vector2(0, 110), 72);
        HudKit.Label(box, "store_text", "The store is closed for now.", UiAnchor.Top, new Vector2(0, 194), new Vector2(500, 40), 28, bold: false);
        var panel = screen.AddScript(new store_closed_panel());
        var ok = HudKit.Button(box, "store_close_btn", "OK", "close", UiAnchor.Bottom, new Vector2(0, -30), new Vector2(220, 76), HudKit.Green);
        ok.OnClick.AddMessage(screen, "close_pressed");
        screen.SetActive(false);
        return panel;
    }
}
