using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission.Items;

/// <summary>
/// Puts the mission items into the mission: the item controller (tagged "store_item_controller")
/// with the air strike's jet, and, while the item store is not in the game, the notice the HUD
/// opens in its place.
/// </summary>
public static class ItemsSetup
{
    internal static store_item_controller Install(SceneContext scene, MissionHud hud, InGameGUI gui)
    {
        var templates = scene.Engine.Templates;
        var o = scene.Add("store_item_controller", Tags.StoreItemController);
        var items = o.AddScript(new store_item_controller { jet = templates.Get(ItemTemplates.Jet) });
        gui.store_panel ??= store_closed_panel.Build(hud.Canvas).Obj;
        return items;
    }
}
