using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Tests.Mission;

namespace Brasshelm.Game.Tests.Frontend;

/// <summary>The selling panels as the menu holds them: weapon selection, item store, not-enough-coins, a level selection and a loading panel.</summary>
internal sealed class StorePanelRig : IDisposable
{
    public required Engine E;
    public required SceneObject Weapons, Store, Nec, Levels, MainMenu;
    public required LoadingProbe Loading;

    public weapon_selection Selection => Weapons.GetScript<weapon_selection>()!;
    public store_selection Shop => Store.GetScript<store_selection>()!;

    /// <param name="open">the panel shown at the start: "weapons", "store" or none</param>
    public static StorePanelRig Menu(string open = "weapons", Action? before = null)
    {
        var e = GameFixture.NewEngine();
        before?.Invoke();
        var canvas = Ui.Canvas("menu_canvas");
        var main = Ui.Group(canvas, "main_menu").Obj;
        var levels = Ui.Group(canvas, "level_selection").Obj;
        var weapons = Ui.Group(canvas, "Weapon_Selection").Obj;
        var store = Ui.Group(canvas, "item_store").Obj;
        var nec = Ui.Group(canvas, "not_enough_coins").Obj;
        var loadingObj = new SceneObject("loading_panel");
        var loading = loadingObj.AddScript(new LoadingProbe());
        WeaponSelectionPanel.Build(weapons);
        ItemStorePanel.Build(store);
        NotEnoughCoinsPanel.Build(nec);
        WeaponSelectionPanel.Connect(weapons, nec, levels, loadingObj);
        ItemStorePanel.Connect(store, main, nec, loadingObj);
        NotEnoughCoinsPanel.Connect(nec, main);
        main.SetActive(false);
        levels.SetActive(false);
        nec.SetActive(false);
        loadingObj.SetActive(false);
        weapons.SetActive(open == "weapons");
        store.SetActive(open == "store");
        e.Add(canvas);
        e.Add(loadingObj);
        e.Frames(1);
        return new StorePanelRig { E = e, Weapons = weapons, Store = store, Nec = nec, Levels = levels, MainMenu = main, Loading = loading };
    }

    /// <summary>The shown object of that name under a root (the one a player could press).</summary>
    public static SceneObject Shown(SceneObject root, string name) =>
        root.SelfAndDescendants().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new InvalidOperationException($"nothing named {name} is shown under {root.Name}");

    /// <summary>Presses the shown button of that name, as a player would.</summary>
    public static void Press(SceneObject root, string name) => Assert.True(Shown(root, name).GetScript<UiButton>()!.Click(), $"{name} could not be pressed");

    public static bool IsShown(SceneObject root, string name) => root.SelfAndDescendants().Any(o => o.Name == name && o.ActiveInHierarchy);

    public static string Text(SceneObject root, string name) => Shown(root, name).GetScript<UiText>()!.Text;

    public void Dispose() => E.Dispose();
}
