/*
 * Assembles the menu scene entirely in code: an environment with a camera over it, one canvas with
 * a root object per panel, and the menu script that most buttons call. Build makes the empty roots
 * first, hands them to the script as fields, then fills them, because click handlers and the
 * Connect calls need objects that already exist. The private builders each fill their own roots
 * and bind presses either to the menu script or to a small script placed on the panel. The mission
 * and level builders also fill the lists of a locking script, whose indexes must stay in step with
 * the mission and level numbers.
 */
using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Environments;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;
using static Brasshelm.Game.Scenes.Menu.MenuKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// Builds the scene "main_menu": the backdrop (the environment of the newest open level seen from a
/// slowly panning camera), the menu script and every panel root, the panels of the main menu, the
/// mission and level selection and the rate-us and share pop-ups, the panels other parts fill, and
/// the loading panel.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.Menu;

    /// <summary>Names of the panel roots, as the keyboard and the built-in player find them.</summary>
    public const string MainPanel = "main_menu_panel", SettingsPanelName = "setting_menu_panel", MissionsPanel = "mission_selection_panel",
        LevelsPanel = "level_selection_panel", WeaponsPanel = "weapon_selection_panel", StorePanel = "mstore",
        NotEnoughCoins = "not_enough_coins_panel", LanguagesPanel = "languages_panel", RateUsCheck = "rate_us_check",
        RateUsPanel = "rate_us_panel", SharePanel = "share_panel";

    /// <summary>The rate-us question's "no" and the rate-us pop-up's quit: answers, so neither is the Back that Escape presses.</summary>
    public const string NoButton = "no_btn", QuitButton = "quit_btn";

    /// <summary>
    /// Runs once per scene and relies on its order: roots, menu fields, panel contents, then the
    /// calls that join panels to each other. Needs a level list of at least two entries, because
    /// Math.Clamp throws when its upper bound is below its lower one.
    /// </summary>
    public static void Build(SceneContext ctx, MissionContent content, Action<SceneContext, main_menu_1>? extras = null)
    {
        // Levels count from 1, so entry 0 is never picked. With 91 entries the bounds are 1 and
        // 90: a stored 0 gives 1 and a stored 200 gives 90, so a stale or damaged setting cannot
        // index outside the list.
        int newest = Math.Clamp(Prefs.GetInt(StoredKeys.levels_unlocked, 1), 1, content.Levels.Levels.Count - 1);
        var site = content.Environments[content.Levels.Levels[newest].EnvNo];
        Backdrop(ctx, site);

        var menuObj = ctx.Add("main_menu_1");
        menuObj.AddScript(new Audio.GameManager1());
        // the game's own text table: the first visit's manager stays for the run, later ones go at once
        ctx.Add("language_manager").AddScript(new Language_Changer_Manager());
        // Created here but attached to its object only after its panel fields are set below.
        var menu = new main_menu_1();

        var canvas = ctx.Add(Ui.Canvas("menu_canvas", 10));
        var main = Root(canvas, MainPanel);
        var settings = Root(canvas, SettingsPanelName);
        var missions = Root(canvas, MissionsPanel);
        var levels = Root(canvas, LevelsPanel);
        var weapons = Root(canvas, WeaponsPanel);
        var languages = Root(canvas, LanguagesPanel);
        var store = Root(canvas, StorePanel);
        store.Tag = Tags.Store;
        var nec = Root(canvas, NotEnoughCoins);
        var rateCheck = Root(canvas, RateUsCheck);
        var ratePanel = Root(canvas, RateUsPanel);
        var share = Root(canvas, SharePanel);
        var replays = Root(canvas, ReplaysPanel.Name);
        var gallery = Root(canvas, GalleryPanel.Name);
        // The loading panel is a canvas of its own. It is built this early because the menu script
        // and the Connect calls take a reference to it, yet it enters the scene only near the end.
        var (loadingCanvas, _) = LoadingPanel.Build(content.Tips, new SceneObject?[] { canvas });

        menu.main_menu_panel = main;
        menu.setting_menu_panel = settings;
        menu.mission_selection_panel = missions;
        menu.level_selection_panel = levels;
        menu.Weapon_Selection = weapons;
        menu.mstore = store;
        menu.rate_us_panel = ratePanel;
        menu.rate_us_check = rateCheck;
        menu.share_panel = share;
        menu.languages_panel = languages;
        menu.loading_panel = loadingCanvas;
        // Attached after the assignments above, so whatever the script does on being added already
        // finds its panels.
        menuObj.AddScript(menu);

        BuildMain(main, menu, share);
        // The script that opens the gallery comes from building its panel, so its button is added
        // here and not in BuildMain. Its offset keeps the foot row's step of 114 from the right
        // edge: 82, 196, 310, 424, then one free place at 538, then 652.
        var galleryScript = GalleryPanel.Build(gallery, main);
        IconButton(main, GalleryPanel.Button, "gallery", UiAnchor.BottomRight, new Vector2(-652, -50), 82, Steel, galleryScript.open, "MainMenu/Gallery", "GALLERY");
        BuildMissions(missions, menu, content);
        BuildLevels(levels, menu);
        BuildPopups(menu, rateCheck, ratePanel, share);
        SettingsPanel.Build(settings);
        LanguagePanel.Build(languages);
        WeaponSelectionPanel.Build(weapons);
        ItemStorePanel.Build(store);
        NotEnoughCoinsPanel.Build(nec);
        // The Connect calls tie finished panels together, so they come after the Build calls of
        // the panels they join.
        WeaponSelectionPanel.Connect(weapons, nec, levels, loadingCanvas);
        ItemStorePanel.Connect(store, main, nec, loadingCanvas);
        NotEnoughCoinsPanel.Connect(nec, main);
        ReplaysPanel.MenuButton(main, ReplaysPanel.Build(replays, main));

        // Holds every root made above. A new panel root has to be added here as well, or the
        // keyboard script does not know of it.
        canvas.AddScript(new menu_keys { panels = { main, settings, missions, levels, weapons, languages, store, nec, rateCheck, ratePanel, share, replays, gallery } });
        Scenes.Promo.ShareUi.Build(canvas);
        var (banner, interstitial) = Scenes.Promo.HouseAdsUi.Build();
        ctx.Add(banner);
        ctx.Add(interstitial);
        // The loading panel joins last so that it draws over the menus.
        ctx.Add(loadingCanvas);
        // Runs last, so the caller's additions find the whole scene in place; null adds nothing.
        extras?.Invoke(ctx, menu);
    }

    /// <summary>The environment with the camera panning slowly above the post.</summary>
    internal static void Backdrop(SceneContext ctx, EnvironmentSite site, float period = 48f)
    {
        Looks.EnvironmentLooks.Get(site.Data.Layout).Apply(RenderSettings.For(ctx.Engine));
        ctx.Add(MissionEnvironmentBuilder.Build(site));
        var eye = site.Layout.PlayerEye;
        var cam = ctx.Add("menu_camera", Tags.MainCamera);
        cam.Position = eye + new Vector3(0, 6f, 2f);
        cam.AddScript(new Camera { FieldOfView = 52f, Near = 0.3f, Far = 1500f });
        // The origin is a copy of the position set above, so that assignment must come first.
        // MenuBackdrop then rewrites the position on each late update as this origin plus a
        // vertical drift of at most 0.6; moving the camera object later has no lasting effect,
        // while changing origin does.
        cam.AddScript(new MenuBackdrop { origin = cam.Position, period = period });
        cam.AddScript(new Audio.GameManager1());
        Audio.GameSounds.Camera(cam, mission: false);
    }

    // ---------------- main menu ----------------

    private static void BuildMain(SceneObject main, main_menu_1 menu, SceneObject share)
    {
        Shade(main);
        var logo = Text(main, "logo", "MainMenu/Title", "BRASSHELM", UiAnchor.Top, new Vector2(0, 70), new Vector2(900, 140), 124, colour: Gold);
        logo.Shadow = true;
        logo.ShadowOffset = new Vector2(4, 5);
        Text(main, "tagline", "MainMenu/Tagline", "HOLD THE POST. MAKE EVERY SHOT COUNT.", UiAnchor.Top, new Vector2(0, 214), new Vector2(900, 40), 30, colour: Cream);

        // The four large buttons get a group of their own so that PopIn is applied to them and not
        // to the logo, the top bar or the foot row.
        var centre = Ui.Group(main, "buttons").Obj;
        PopIn(centre);
        // Carries the shared main-button name, the one Enter presses, so Enter on this panel
        // starts play.
        BigButton(centre, MainName, "MainMenu/Play", "PLAY", "play", UiAnchor.Centre, new Vector2(0, 10), new Vector2(460, 138), Green, menu.play_btn_presssed);
        // the range between the store and the settings, the row clear of the links along the foot
        BigButton(centre, "store_btn", "MainMenu/Store", "STORE", "store", UiAnchor.Centre, new Vector2(-330, 152), new Vector2(280, 90), Amber, () => menu.open_store_panel(0));
        BigButton(centre, "range_btn", "MainMenu/Range", "PRACTICE RANGE", "crosshair", UiAnchor.Centre, new Vector2(0, 152), new Vector2(340, 90), Slate, menu.range_btn_pressed);
        BigButton(centre, "settings_btn", "MainMenu/Settings", "SETTINGS", "settings", UiAnchor.Centre, new Vector2(330, 152), new Vector2(280, 90), Steel, menu.setting_btn_pressed);

        // top bar: sound switches on the left, coins and quit on the right
        var music = IconButton(main, "music_btn", "music_on", UiAnchor.TopLeft, new Vector2(26, 24), 78, Slate);
        music.OnClick.Add(() => menu.music_clicked(music.Obj));
        // The icon child is found by the button's name plus "_icon". Renaming the button without
        // changing this string makes the lookup fail while the scene is being built, not later in
        // play.
        music.Obj.AddScript(new mute_icon { image = music.Obj.FindChild("music_btn_icon")!.GetScript<UiImage>(), music = true, on_icon = "music_on", off_icon = "music_off" });
        var sound = IconButton(main, "sound_btn", "sound_on", UiAnchor.TopLeft, new Vector2(118, 24), 78, Slate);
        sound.OnClick.Add(() => menu.sound_clicked(sound.Obj));
        sound.Obj.AddScript(new mute_icon { image = sound.Obj.FindChild("sound_btn_icon")!.GetScript<UiImage>(), on_icon = "sound_on", off_icon = "sound_off" });
        CoinCounter(main, UiAnchor.TopRight, new Vector2(-120, 30));
        // Having the Back name makes this the button Escape presses, so Escape on the main panel
        // goes through menu.exit, just as a click does.
        IconButton(main, BackName, "power", UiAnchor.TopRight, new Vector2(-26, 24), 78, Red, menu.exit);

        // foot: info and the privacy button it slides out, and the outside links
        // wide enough for the longest translation (Russian) at the least size a label fits down to
        var privacy = BigButton(main, "privacy_btn", "MainMenu/Privacy", "PRIVACY", "info", UiAnchor.BottomLeft, new Vector2(40, -34), new Vector2(320, 70), Slate, menu.privacy_btn);
        var animator = privacy.Obj.AddScript(new Animator());
        animator.Controller = privacy_slide.Controller();
        // in_x repeats the 40 that the button is placed at, so its resting place and its slid-in
        // place agree; change both together. out_x lies 90 further right, past the info button,
        // which starts at 28 and is 82 wide.
        privacy.Obj.AddScript(new privacy_slide { in_x = 40, out_x = 130 });
        var info = IconButton(main, "info_btn", "info", UiAnchor.BottomLeft, new Vector2(28, -28), 82, Steel);
        // The listener holds the privacy button's object, which is why that button is built before
        // the info button that controls it.
        var listener = info.Obj.AddScript(new i_button_listner_script { privacy_policy_button = privacy.Obj });
        info.OnClick.Add(listener.i_button_listner);

        IconButton(main, "language_btn", "globe", UiAnchor.BottomRight, new Vector2(-424, -50), 82, Steel, menu.language_change, "MainMenu/Language", "LANGUAGE");
        // reads "RATE US", or "MORE GAMES" for a player who said no, and binds its own click
        var rate = IconButton(main, "rate_btn", "rate", UiAnchor.BottomRight, new Vector2(-310, -50), 82, Amber, menu.rate_us_btn_pressed, "MainMenu/Rate", "RATE");
        rate.Obj.AddScript(new Game.Promo.rate_us_check
        {
            icon = rate.Obj.FindChild("rate_btn_icon")?.GetScript<UiImage>(),
            rate_us = Icons.Get("rate", 128),
            more_Games = Icons.Get("games", 128),
        });
        // "MORE GAMES" is the longest caption of the row
        if (rate.Obj.FindChild("rate_btn_caption")?.GetScript<UiText>() is { } caption) caption.FontSize = 16;
        // Shows the share root directly, without the menu script, which is why BuildMain is given
        // that root.
        IconButton(main, "share_btn", "share", UiAnchor.BottomRight, new Vector2(-196, -50), 82, Green, () => share.SetActive(true), "MainMenu/Share", "SHARE");
        IconButton(main, "more_games_btn", "games", UiAnchor.BottomRight, new Vector2(-82, -50), 82, Slate, menu.more_game_pressed, "MainMenu/MoreGames", "MORE");

        // the maker's games: the cycling icon on the left, the top new games on the right (both hide offline)
        Scenes.Promo.HouseAdsUi.IconButton(main, "main_icon_ad", UiAnchor.Left, new Vector2(60, 20));
        Scenes.Promo.HouseAdsUi.TopNewGamesButton(main, "top_new_games_btn", UiAnchor.Right, new Vector2(-50, 20), new Vector2(310, 84));
    }

    // ---------------- mission selection ----------------

    private static void BuildMissions(SceneObject panel, main_menu_1 menu, MissionContent content)
    {
        var w = Window(panel, "Missions/Title", "SELECT MISSION", new Vector2(1180, 680));
        BackButton(w, menu.back_of_mission_pressed);
        // Sits on the panel root and receives both cards of each mission below; this method builds
        // the pairs but does not choose which card shows.
        var locking = panel.AddScript(new mission_sel_locking());
        (Colour, Colour)[] tints = { (Colour.Hex(0xD9A35B), Colour.Hex(0x7A4A1E)), (Colour.Hex(0x7FA9C9), Colour.Hex(0x2F5574)), (Colour.Hex(0x7FB26A), Colour.Hex(0x2E5A24)) };
        // The three missions are fixed here, in tints, in MissionIcons and in the header loop of
        // BuildLevels. Another mission needs all of them extended, or the array lookups run out of
        // range.
        for (int m = 0; m < 3; m++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every card
            // would pass 3, the value m has when the loop ends.
            int mission = m;
            // Gives x = -372, 0 and 372. Cards 344 wide leave gaps of 28 and span 1088 in all,
            // which fits the 1180 window.
            var pos = new Vector2((m - 1) * 372, 48);
            var size = new Vector2(344, 500);
            // Takes the place name from the environment of the mission's first level: with 30
            // levels in a mission, entries 1, 31 and 61. The level list must reach that far. The
            // captions write 30 out by hand, so they have to change together with LevelsInMission.
            var place = content.Environments[content.Levels.Levels[m * main_menu_1.LevelsInMission + 1].EnvNo].Data.Title;

            var open = Ui.Button(w, $"mission_btn_{m + 1}", UiAnchor.Centre, pos, size, null, null, tints[m].Item1, tints[m].Item2);
            Press(open);
            open.OnClick.Add(() => menu.mission_btn_pressed(mission));
            Card(open.Obj, m, place, locked: false);
            var progress = open.Obj.AddScript(new mission_progress { mission = m });
            var barBack = UiPanel.Create(open.Obj, "progress_back", UiAnchor.Bottom, new Vector2(0, -98), new Vector2(270, 26), Colour.Hex(0x0A0D10), Colour.Hex(0x222830), Colour.Hex(0x0A0D10), 12f);
            // The bar lies on top of the card's button; not being a raycast target, it lets
            // presses through to the card.
            barBack.RaycastTarget = false;
            // Inset by 3 on each side of its 270-wide back, hence 264. The horizontal fill set
            // next lets the bar be shown in part without changing its size.
            var bar = Ui.Image(barBack.Obj, "progress_fill", UiAnchor.Left, new Vector2(3, 0), new Vector2(264, 20), Icons.Panel(264, 20, 9f, Colour.Hex(0xFFD54A), Colour.Hex(0xE08A00), Colour.Hex(0x6E3C00), 1.5f));
            bar.FillMethod = FillMethod.Horizontal;
            progress.bar = bar;
            progress.text = Label(open.Obj, "progress_text", "0 / 30", UiAnchor.Bottom, new Vector2(0, -56), new Vector2(270, 40), 30, colour: Cream);

            var shut = Ui.Button(w, $"mission_locked_{m + 1}", UiAnchor.Centre, pos, size, null, null, Colour.Hex(0x4A525A), Colour.Hex(0x22282E));
            Press(shut);
            // A locked card stays pressable, but only to play the lock sound; it never reaches
            // mission_btn_pressed.
            shut.OnClick.Add(menu.play_lock_sound);
            Card(shut.Obj, m, place, locked: true);
            Ui.Icon(shut.Obj, "lock", "lock", UiAnchor.Top, new Vector2(0, 104), 132);
            // The second mission's card reads 30 and the third's 60, the last level of the mission
            // before it.
            Text(shut.Obj, "unlock_text", $"Missions/UnlockAt{m + 1}", $"REACH LEVEL {m * 30} TO OPEN", UiAnchor.Bottom, new Vector2(0, -56), new Vector2(300, 60), 26, colour: Cream);

            // Both lists grow once per pass, so index m means the same mission in each. Adding to
            // only one would pair the wrong cards.
            locking.mission_unlocked.Add(open.Obj);
            locking.mission_locked.Add(shut.Obj);
        }
    }

    /// <summary>
    /// Indexed by mission from 0, so it needs one entry for each mission card.
    /// </summary>
    private static readonly string[] MissionIcons = { "crosshair", "rocket", "skull" };

    /// <summary>
    /// Draws the face shared by open and locked cards. A locked card gets muted text and no emblem,
    /// because the caller puts the lock icon in that same spot at the same size.
    /// </summary>
    private static void Card(SceneObject card, int m, string place, bool locked)
    {
        var head = UiPanel.Create(card, "card_head", UiAnchor.Top, new Vector2(0, 12), new Vector2(316, 74), Colour.Hex(0x1C2530).WithAlpha(0.85f), Colour.Hex(0x0E141A).WithAlpha(0.85f), Colour.Hex(0x0B0F14), 18f);
        head.RaycastTarget = false;
        Text(head.Obj, "mission_name", $"Missions/Mission{m + 1}", $"MISSION {m + 1}", UiAnchor.Centre, Vector2.Zero, new Vector2(300, 64), 42, colour: locked ? Muted : Gold);
        if (!locked) Ui.Icon(card, "emblem", MissionIcons[m], UiAnchor.Top, new Vector2(0, 104), 132);
        // The invariant form gives the same capitals whatever the machine's regional settings; a
        // Turkish setting, for one, would turn i into a dotted capital.
        Text(card, "place", $"Missions/Place{m + 1}", place.ToUpperInvariant(), UiAnchor.Top, new Vector2(0, 256), new Vector2(320, 40), 30, colour: locked ? Muted : Cream);
        Text(card, "range", $"Missions/Levels{m + 1}", $"LEVELS {m * 30 + 1}-{m * 30 + 30}", UiAnchor.Top, new Vector2(0, 296), new Vector2(320, 34), 24, colour: Muted, bold: false);
    }

    // ---------------- level selection ----------------

    public const int Columns = 6, Rows = 5;
    /// <summary>
    /// Cell is the step from one button to the next and ButtonSize the button itself, which leaves
    /// a gap of 20 both across and down.
    /// </summary>
    public static readonly Vector2 Cell = new(170, 128), ButtonSize = new(150, 108);

    /// <summary>
    /// One grid serves all missions: its buttons pass a number from 1 to LevelsInMission, counted
    /// within the mission, so the mission itself has to be known to the menu script already.
    /// </summary>
    private static void BuildLevels(SceneObject panel, main_menu_1 menu)
    {
        var w = Window(panel, "Levels/Title", "", new Vector2(1180, 700));
        BackButton(w, menu.back_of_level_selection_pressed);
        var locking = panel.AddScript(new level_selection_locking());
        var header = w.FindChild("header")!;
        // The three headers lie on the same spot and go into selected_mission in mission order,
        // ready for one to be shown at a time.
        for (int m = 0; m < 3; m++)
        {
            var t = Text(header, $"mission_header_{m + 1}", $"Levels/Mission{m + 1}", $"MISSION {m + 1} · SELECT LEVEL", UiAnchor.Centre, Vector2.Zero, new Vector2(800, 80), 44, colour: Cream);
            t.Shadow = true;
            t.OutlineColour = Ink.WithAlpha(0.9f);
            locking.selected_mission.Add(t.Obj);
        }

        // The list's origin sits on the first button's centre, so a button's anchored position is the
        // distance the list moves to bring it there, as the scroll and the end stops reckon.
        var viewSize = new Vector2(Columns * Cell.X + 20, 3 * Cell.Y + 60);
        // Centre of the first button: 20 + 75 = 95 across and 24 + 54 = 78 down. The view is 1040
        // by 444, which holds three full rows, the third ending at 388, and the top strip of a
        // fourth, which starts at 408.
        var first = new Vector2(20 + ButtonSize.X / 2, 24 + ButtonSize.Y / 2);
        var viewport = Ui.ScrollList(w, "level_list", UiAnchor.Top, new Vector2(0, 116), viewSize,
            new Vector2((Columns - 1) * Cell.X, (Rows - 1) * Cell.Y), horizontal: false, vertical: true);
        // With the scroller's own limits and glide off, the list stays where a drag leaves it
        // until the scripts attached below move it.
        viewport.Movement = ScrollMovement.Unrestricted;
        viewport.Inertia = false;
        var content = viewport.Content!;
        // Anchors are fractions of the view, so the point is divided by its size: 95 / 1040 and 78
        // / 444. Equal minimum and maximum pin the list to one point instead of stretching it, and
        // the zero pivot and position below then put its origin exactly there.
        content.AnchorMin = content.AnchorMax = first / viewSize;
        content.Pivot = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var list = content.Obj;
        // Fills index 0 in both lists so that level i sits at index i. Code that walks the lists
        // must expect null in the first place.
        locking.unlocked_levels.Add(null);
        locking.locked_levels.Add(null);
        for (int i = 1; i <= main_menu_1.LevelsInMission; i++)
        {
            // A copy for the lambda, as with the mission cards; otherwise every button would send
            // the number one past the last level.
            int button = i;
            // Fills row by row. Level 8 gives column 1 and row 1, so its centre lies at (170, 128)
            // from the list's origin.
            int col = (i - 1) % Columns, row = (i - 1) / Columns;
            var at = new Vector2(col * Cell.X, row * Cell.Y);
            var open = Ui.Button(list, $"level_btn_{i}", UiAnchor.TopLeft, at, ButtonSize, $"1-{i}", null, Green.Top, Green.Bottom);
            // The centre pivot makes the position mean the button's middle, which the origin on
            // the first button's centre depends on. With a corner pivot the whole grid would be
            // shifted by half a button.
            open.Obj.GetScript<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            Press(open);
            var label = open.Obj.FindChild($"level_btn_{i}_label")!.GetScript<UiText>()!;
            label.FontSize = 44;
            label.Shadow = true;
            open.OnClick.Add(() => menu.level_btn_pressed(button));
            var marker = Ui.Icon(open.Obj, "marker", "star", UiAnchor.TopRight, new Vector2(6, -10), 58);
            // Centred so that the star turns about its own middle rather than swinging round a
            // corner. It starts hidden.
            marker.Obj.GetScript<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            marker.Obj.AddScript(new rotate { rotate_along = "z", speed = 120f });
            marker.Obj.SetActive(false);

            // Shares the cell and the pivot of the open button and is added in the same pass, so
            // both lists keep the same index for a level.
            var shut = Ui.Button(list, $"level_locked_{i}", UiAnchor.TopLeft, at, ButtonSize, null, null, Colour.Hex(0x4A525A), Colour.Hex(0x22282E));
            shut.Obj.GetScript<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
            Press(shut);
            shut.OnClick.Add(menu.play_lock_sound);
            Ui.Icon(shut.Obj, "lock", "lock", UiAnchor.Centre, Vector2.Zero, 66);

            locking.unlocked_levels.Add(open.Obj);
            locking.locked_levels.Add(shut.Obj);
        }
        Text(w, "hint", "Levels/Hint", "Win a level to open the next", UiAnchor.Bottom, new Vector2(0, -26), new Vector2(700, 36), 26, colour: Muted, bold: false);

        // the point the newest level is scrolled to: the first row
        var com = Ui.Rect(viewport.Obj, "com1", UiAnchor.TopLeft, first, new Vector2(4, 4)).Obj;
        // The centre pivot puts the marker's middle on the first button's starting place. Its
        // parent is the viewport and not the list, so it stays still as a fixed reference while
        // the list moves.
        com.GetScript<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var scroll = viewport.Obj.AddScript(new LevelSelectionScroll { Scroll_Type = selectType.VERTICAL, Com1 = com, panel = list });
        var snap = viewport.Obj.AddScript(new ScrollRectSnap_vertical { panel = list, center = com });
        // the stops: the first row at the top, and the third, which shows the last rows
        snap.bttn.Add(locking.unlocked_levels[1]);
        // Index 1 + (5 - 3) * 6 = 13, the first button of the third row. Bringing it to the marker
        // moves the list by 256, so rows three to five stand where rows one to three were. The
        // mission needs at least 13 levels for this entry to exist.
        snap.bttn.Add(locking.unlocked_levels[1 + (Rows - 3) * Columns]);
        // Both scripts hear a drag begin, but only the snap hears it end, so settling the list
        // after release is left to it alone.
        viewport.OnBeginDrag.Add(scroll.StartDrag);
        viewport.OnBeginDrag.Add(snap.StartDrag);
        viewport.OnEndDrag.Add(snap.EndDrag);
    }

    // ---------------- pop-ups ----------------

    private static void BuildPopups(main_menu_1 menu, SceneObject rateCheck, SceneObject ratePanel, SceneObject share)
    {
        var q = Question(rateCheck, "RateUs/QuestionTitle", "ENJOYING BRASSHELM?", "RateUs/QuestionText", "Tell us before you go: do you like the game?");
        BigButton(q, MainName, "RateUs/Yes", "YES", "star", UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(260, 84), Green, () => menu.yes_or_no(1));
        BigButton(q, NoButton, "RateUs/No", "NOT REALLY", null, UiAnchor.Bottom, new Vector2(150, -36), new Vector2(260, 84), Slate, () => menu.yes_or_no(0));
        // "no" is for good, so backing out must not give it: the question only goes, and the next quit press quits
        CloseButton(q, () => rateCheck.SetActive(false));

        var r = Question(ratePanel, "RateUs/Title", "RATE US", "RateUs/Text", "A few stars keep new missions coming. Thank you!");
        // The script goes on the pop-up's root before the buttons are made, since their handlers
        // are bound to its methods.
        var buttons = ratePanel.AddScript(new Game.Promo.rate_us_panel());
        BigButton(r, MainName, "RateUs/Rate", "RATE", "rate", UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(260, 84), Green, buttons.rate_us_pressed);
        // the pop-up is the last step of leaving: its QUIT quits, while Escape and the cross stay on the menu
        BigButton(r, QuitButton, "RateUs/Close", "QUIT", "power", UiAnchor.Bottom, new Vector2(150, -36), new Vector2(260, 84), Red, buttons.close_main_menu_pressed);
        CloseButton(r, buttons.close_ingame_pressed);

        var s = Question(share, "Share/Title", "SHARE", "Share/Text", "Challenge your friends to hold the post.");
        BigButton(s, MainName, "Share/Share", "SHARE", "share", UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(260, 84), Green, () =>
        {
            // Sharing comes first and hiding second, so the pop-up stays open if share_game
            // throws.
            menu.share_game();
            share.SetActive(false);
        });
        // Uses the Back name, unlike the refusals in the two pop-ups above, because closing here
        // commits the player to nothing; Escape may therefore press it.
        BigButton(s, BackName, "Share/Close", "CLOSE", "close", UiAnchor.Bottom, new Vector2(150, -36), new Vector2(260, 84), Slate, () => share.SetActive(false));
    }
}
