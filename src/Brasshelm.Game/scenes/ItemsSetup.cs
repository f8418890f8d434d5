using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Mission.Items;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// Puts the mission items into the mission: the item controller (tagged "store_item_controller")
/// with the air strike's jet, and the item store with its not-enough-coins panel over the HUD,
/// which the HUD opens when an item runs out and from the fail panel.
/// </summary>
public static class ItemsSetup
{
    /// <summary>The store's canvas: over the HUD and the player's, under the loading panel.</summary>
    public const int StoreCanvasOrder = 30;

    internal static store_item_controller Install(SceneContext scene, InGameGUI gui)
    {
        var templates = scene.Engine.Templates;
        var o = scene.Add("store_item_controller", Tags.StoreItemController);
        var items = o.AddScript(new store_item_controller { jet = templates.Get(ItemTemplates.Jet) });
        scene.Add(BuildStore(gui));
        return items;
    }

    /// <summary>The store (tagged "store") and the not-enough-coins panel, both hidden, handed to the HUD; returns their canvas.</summary>
    public static SceneObject BuildStore(InGameGUI gui)
    {
        var canvas = Ui.Canvas("store_canvas", StoreCanvasOrder);
        var store = Kit.HudKit.Screen(canvas, "store_panel");
        store.Tag = Tags.Store;
        var nec = Kit.HudKit.Screen(canvas, "not_enough_coins");
        ItemStorePanel.Build(store);
        NotEnoughCoinsPanel.Build(nec);
        ItemStorePanel.Connect(store, null, nec, gui.loading_obj);
        store.SetActive(false);
        nec.SetActive(false);
        gui.store_panel = store;
        gui.store_nec_panel = nec;
        return canvas;
    }
}
