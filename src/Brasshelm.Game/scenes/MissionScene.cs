using Brasshelm.Game.Content;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes.Environments;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Scenes.Rig;
using Brasshelm.Game.Scenes.Templates;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// Builds the mission scene "1" from the templates registered by <see cref="GameTemplates"/>: the bootstrap, the five shared environments, the player and camera,
/// the spawner, the HUD object (tagged "ingamegui") with its panels, and the loading panel.
/// </summary>
public static class MissionScene
{
    public const string Name = SceneNames.Mission;

    /// <param name="playOn">the built-in player goes on after the result (Next after a win, Retry after a loss)</param>
    /// <param name="stress">the waves' soldiers, the first enemies but the barrels, and each level's vehicles this many times over (<see cref="GameOptions.Stress"/>)</param>
    public static void Build(SceneContext ctx, MissionContent content, bool autoplay, bool playOn = false, int stress = 1)
    {
        var engine = ctx.Engine;
        var table = content.Levels;

        // The sound switches are read before anything can make a sound.
        ctx.Add("sound_settings").AddScript(new Audio.GameManager1());

        // The bootstrap comes first, so its level correction precedes everything that reads the level.
        var starterObj = ctx.Add("game_starter");
        var starter = new game_starter { stress = stress };
        var origin = new SceneObject("level_origin");
        starterObj.AddScript(starter);
        origin.SetParent(starterObj, false);
        starter.env_array.Add(null);
        starter.env_array_pos.Add(origin);
        for (int l = 1; l < table.Levels.Count; l++)
        {
            var lv = table.Levels[l];
            starter.env_array.Add(engine.Templates.Require(MissionTemplates.LevelName(lv.Level)));
            starter.env_array_pos.Add(origin);
        }
        foreach (var name in table.PrefabsEnemyObjs) starter.prefabs_enemy_objs.Add(engine.Templates.Require(name));
        starter.placed_once = table.PrefabsEnemyObjs.IndexOf(BarrelTemplates.Barrel);

        var dressing = Content.EnvironmentStart.Load();
        for (int e = 0; e < content.Environments.Count; e++)
        {
            var site = ctx.Add(MissionEnvironmentBuilder.Build(content.Environments[e]));
            // Its sky, light and fog when the mission starts in it.
            site.AddScript(Brasshelm.Game.Environments.env_start_meta.From(dressing.Environments[e], RenderSettings.For(engine)));
            starter.enviornments.Add(site);
        }

        // The rifle is the equipped one with its bought upgrades on every road in (the weapon
        // selection, the store's Play, Next, Retry), so the rig reads them before it is built.
        Frontend.weapon_selection.CarryEquipped(StoreContent.Load());

        // The player object stands on the post; its eyes are above it.
        var music = ctx.Add(Audio.GameSounds.Music());
        ctx.Add(Audio.GameSounds.Voice());
        var player = PlayerRig.Build(engine.Templates, music);
        Audio.GameSounds.Camera(player.MainCamera.Obj, mission: true);
        player.AddTo(ctx);

        var spawnerObj = ctx.Add("enemy_spawner", Tags.EnemySpawner);
        var spawner = new enemy_spawner
        {
            enemy_soldier_prefab = engine.Templates.Get("enemy_soldier"),
            humvee_prefab = engine.Templates.Get("humvee"),
            heli_prefab = engine.Templates.Get("helicopter"),
            min_enemies = table.MinEnemies,
            stress = stress,
        };
        foreach (var lv in table.Levels)
        {
            spawner.number_of_waves.Add(lv.Waves);
            spawner.max_number_of_waves.Add(lv.MaxWave);
            spawner.number_of_humvees.Add(lv.Humvees * stress);
            spawner.number_of_helis.Add(lv.Helis * stress);
        }
        spawnerObj.AddScript(spawner);

        var guiObj = ctx.Add("ingamegui", Tags.InGameGui);
        var gui = guiObj.AddScript(new InGameGUI());
        guiObj.AddScript(new GameManager());
        guiObj.AddScript(new stalled_mission_watch());

        int shown = MissionState.Current.PlayableLevel(table.Levels.Count);
        var env = content.Environments[table.Levels[shown].EnvNo].Data;
        var hud = MissionHud.Build(env.Name, env.Title);
        var (loading, _) = LoadingPanel.Build(content.Tips,
            new[] { hud.IngamePanel, hud.PausePanel, hud.SuccessPanel, hud.FailPanel, hud.StartPanel });
        hud.Bind(gui, starter, loading);
        ctx.Add(hud.Canvas);
        Promo.ShareUi.Build(hud.Canvas);
        var (banner, interstitial) = Promo.HouseAdsUi.Build();
        ctx.Add(banner);
        ctx.Add(interstitial);
        ctx.Add("level_start_analytics").AddScript(new Analytics.level_Start_analytics());
        ctx.Add("kill_recorder").AddScript(new Kills.kill_recorder());
        foreach (var o in EnemyKinds.SceneObjects()) ctx.Add(o);
        ctx.Add(Audio.VoiceCaptions.Build());
        ctx.Add(loading);
        player.BindHud(hud.Fire, hud.Zoom, hud.IngamePanel, hud.Scratches);
        WeaponRig.Install(ctx, player, hud);
        ItemsSetup.Install(ctx, gui);
        TutorialSetup.Install(ctx, hud, shown);

        if (autoplay)
            ctx.Add("autoplay").AddScript(new autoplay_start
            {
                start_button = hud.StartButton, play_on = playOn, next_button = hud.Next, retry_button = hud.FailRestart, dismiss = { hud.No, hud.RateLater },
            });
        if (autoplay) ctx.Add(Autoplay.PlayerAutoplay.Build(hud.Fire, hud.Zoom, hud.MedicKit));
        if (autoplay) ctx.Add(Autoplay.VehicleAutoplay.Build(hud.AirStrike, hud.MedicKit));
    }
}
