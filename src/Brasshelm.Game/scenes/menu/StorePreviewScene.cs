using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// A small scene of the selling panels over the first environment, for looking at them on their
/// own: "weapons_panel" opens the weapon selection, "store_panel" the item store. Back and Play lead
/// to the loading panel as in the menu.
/// </summary>
public static class StorePreviewScene
{
    public const string Weapons = "weapons_panel", Store = "store_panel";

    public static void Build(SceneContext ctx, MissionContent content, string shown)
    {
        Looks.EnvironmentLooks.Get(0).Apply(RenderSettings.For(ctx.Engine));
        ctx.Add(MissionEnvironmentBuilder.Build(content.Environments[0]));
        var camObj = ctx.Add("backdrop_camera", Tags.MainCamera);
        camObj.LocalPosition = new Vector3(0, 12, -60);
        camObj.LocalEulerAngles = new Vector3(6, 8, 0);
        camObj.AddScript(new Camera { FieldOfView = 55f, Near = 0.3f, Far = 1500f, CullingMask = ~(1u << WeaponSelectionPanel.CardLayer) });
        ctx.Add("preloadingscene").AddScript(new preloadingscene());

        var (loading, _) = LoadingPanel.Build(content.Tips, Array.Empty<SceneObject?>());
        var canvas = Ui.Canvas("menu_canvas", 10);
        var weapons = Ui.Group(canvas, "Weapon_Selection").Obj;
        var store = Ui.Group(canvas, "item_store").Obj;
        var nec = Ui.Group(canvas, "not_enough_coins").Obj;
        WeaponSelectionPanel.Build(weapons);
        ItemStorePanel.Build(store);
        NotEnoughCoinsPanel.Build(nec);
        WeaponSelectionPanel.Connect(weapons, nec, null, loading);
        ItemStorePanel.Connect(store, null, nec, loading);
        store.GetScript<store_selection>()!.prev_panel = weapons;
        weapons.SetActive(shown == Weapons);
        store.SetActive(shown == Store);
        nec.SetActive(false);
        ctx.Add(canvas);
        ctx.Add(loading);
    }
}
