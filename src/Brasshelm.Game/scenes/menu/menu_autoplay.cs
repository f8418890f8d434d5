using Brasshelm.Game.Frontend;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// Plays the menus as a person would, pressing buttons by name a moment apart: through the language
/// panel, Play, the newest open mission and level, and the weapon selection's Play. On the way it
/// buys the next rifle when it can and medic kits when it has none, where those buttons exist. With
/// <see cref="panel"/> set it only goes to that panel and stops there: from then on the menus are
/// the player's.
/// </summary>
public sealed class menu_autoplay : Script
{
    /// <summary>Button names of the weapon selection and the store that the player presses.</summary>
    public const string NextRifle = "next_weapon_btn", BuyRifle = "buy_btn", EquipRifle = "equip_btn", BuyMedic = "buy_medic_btn", StoreButton = "store_btn";

    public menu_keys? keys;
    /// <summary>The panel to reach (main, settings, missions, levels, weapons, store, languages, gallery), or null to play on into the mission.</summary>
    public string? panel;
    /// <summary>Frames between two presses.</summary>
    public int pause_frames = 30;

    private int _wait;
    private bool _medicTried, _medicBought, _arrived;

    /// <summary>The root of the panel a start names (one of <see cref="GameEntry.Panels"/>).</summary>
    private static string RootOf(string panel) => panel switch
    {
        "main" => MainMenuScene.MainPanel,
        "settings" => MainMenuScene.SettingsPanelName,
        "missions" => MainMenuScene.MissionsPanel,
        "levels" => MainMenuScene.LevelsPanel,
        "weapons" => MainMenuScene.WeaponsPanel,
        "store" => MainMenuScene.StorePanel,
        "languages" => MainMenuScene.LanguagesPanel,
        "gallery" => GalleryPanel.Name,
        "replays" => ReplaysPanel.Name,
        _ => throw new ArgumentException($"no menu panel \"{panel}\"", nameof(panel)),
    };

    protected override void Start() => keys ??= FindScript<menu_keys>();

    protected override void Update()
    {
        if (_arrived || keys == null || ++_wait < pause_frames) return;
        _wait = 0;
        var top = keys.TopPanel();
        if (top == null) return;
        if (panel != null && top.Name == RootOf(panel))
        {
            _arrived = true;
            Log.Info($"autoplay: reached {top.Name}, the menus are the player's");
            return;
        }
        Act(top);
    }

    private bool Press(SceneObject on, string name)
    {
        var b = menu_keys.Find(on, name);
        if (b == null || !b.Click()) return false;
        Log.Info($"autoplay: pressed {name} on {on.Name}");
        return true;
    }

    private static (int Mission, int Button) Newest()
    {
        int n = Math.Clamp(Prefs.GetInt(StoredKeys.levels_unlocked, 1), 1, 90);
        return ((n - 1) / main_menu_1.LevelsInMission, (n - 1) % main_menu_1.LevelsInMission + 1);
    }

    private bool Act(SceneObject top)
    {
        var (mission, button) = Newest();
        switch (top.Name)
        {
            case MainMenuScene.LanguagesPanel:
                return Press(top, MenuKit.MainName) || Press(top, MenuKit.BackName);
            case MainMenuScene.MainPanel:
                if (panel == null && NeedsMedic() && !_medicTried)
                {
                    _medicTried = true;
                    if (Press(top, StoreButton)) return true;
                }
                return panel switch
                {
                    "settings" => Press(top, "settings_btn"),
                    "languages" => Press(top, "language_btn"),
                    "store" => Press(top, StoreButton),
                    "gallery" => Press(top, GalleryPanel.Button),
                    "replays" => Press(top, ReplaysPanel.Button),
                    _ => Press(top, MenuKit.MainName),
                };
            case MainMenuScene.StorePanel:
                if (NeedsMedic() && !_medicBought && Press(top, BuyMedic)) { _medicBought = true; return true; }
                return Press(top, MenuKit.BackName);
            case MainMenuScene.MissionsPanel:
                return Press(top, $"mission_btn_{mission + 1}");
            case MainMenuScene.LevelsPanel:
                return Press(top, $"level_btn_{button}");
            case MainMenuScene.WeaponsPanel:
                return Weapons(top);
            default:
                // a pop-up or a panel of its own: leave it the way it offers
                return panel == null && (Press(top, MenuKit.BackName) || Press(top, MenuKit.MainName));
        }
    }

    private static bool NeedsMedic() => Prefs.GetInt(StoredKeys.medic_pack_count) <= 0;

    /// <summary>
    /// One press on the weapon selection: the best rifle it owns, or the next one when the coins
    /// allow (buying equips it), is browsed to, bought or equipped; then Play, which only the
    /// equipped rifle's card shows.
    /// </summary>
    private bool Weapons(SceneObject top)
    {
        if (top.GetScript<weapon_selection>() is not { } cards) return Press(top, MenuKit.MainName);
        bool Owned(int n) => Prefs.GetInt(StoredKeys.weapons_unlocked(n)) == 1;
        int best = 1;
        for (int n = 2; n <= cards.total_weapons; n++) if (Owned(n)) best = n;
        int target = best < cards.total_weapons && Content.StoreContent.Load().Rifle(best + 1).Price <= Prefs.GetInt(StoredKeys.total_coins) ? best + 1 : best;
        if (cards.current_weapon != target) return Press(top, NextRifle);
        if (!Owned(target)) return Press(top, BuyRifle);
        if (Prefs.GetInt(StoredKeys.weapon_sel_1, 1) != target) return Press(top, EquipRifle);
        return Press(top, MenuKit.MainName);
    }
}
