using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// The mission's counters, the win check after the last wave, the player's death, and the
/// end-of-mission message to the HUD on the same object (tagged "ingamegui").
/// </summary>
public class GameManager : Script
{
    /// <summary>The chosen level as stored; written where a level is chosen, read through <see cref="Level"/>.</summary>
    public static int level_no { get => MissionState.Current.level_no; set => MissionState.Current.level_no = value; }
    /// <summary>The level being played (<see cref="MissionState.Level"/>).</summary>
    public static int Level => MissionState.Current.Level;
    public static int humvee_destroyed { get => MissionState.Current.humvee_destroyed; set => MissionState.Current.humvee_destroyed = value; }
    public static int heli_destroyed { get => MissionState.Current.heli_destroyed; set => MissionState.Current.heli_destroyed = value; }
    public static int soldier_killed { get => MissionState.Current.soldier_killed; set => MissionState.Current.soldier_killed = value; }
    public static int level_start_count { get => MissionState.Current.level_start_count; set => MissionState.Current.level_start_count = value; }
    public static bool waves_completed { get => MissionState.Current.waves_completed; set => MissionState.Current.waves_completed = value; }

    public int counter;
    public bool is_game_end;
    public int max_humvee;
    public int max_heli;
    public bool game_end_called;
    public bool is_game_status;

    protected override void OnCreate()
    {
        var spawner = SceneObject.FindWithTag(Tags.EnemySpawner)?.GetScript<enemy_spawner>();
        if (spawner == null) return;
        max_humvee = At(spawner.number_of_humvees, Level);
        max_heli = At(spawner.number_of_helis, Level);
    }

    // The level selection guarantees a valid number; a bad one must not stop the scene from loading.
    private static int At(List<int> list, int i) => i >= 0 && i < list.Count ? list[i] : 0;

    protected override void Start()
    {
        humvee_destroyed = 0;
        heli_destroyed = 0;
        soldier_killed = 0;
        waves_completed = false;
        is_game_end = false;
    }

    /// <summary>On ticks: the win check's count of six is of sixtieths of a second at every frame rate.</summary>
    protected override void Tick()
    {
        if (is_game_end || !waves_completed) return;
        counter++;
        if (counter < 6) return;
        counter = 0;
        if (Engine.Objects.AnyWithTag(Tags.EnemySoldier)) return;
        if (humvee_destroyed >= max_humvee && heli_destroyed >= max_heli)
        {
            is_game_status = true;
            is_game_end = true;
            call_game_end();
        }
    }

    public void player_dead()
    {
        // The status is set first because call_game_end picks the voice line by it.
        is_game_status = false;
        call_game_end();
    }

    public void call_game_end()
    {
        // Lets one end message be scheduled, however often the end is reported.
        if (game_end_called) return;
        game_end_called = true;
        Invoke("send_msg_for_game_end", 0.4f);
        var voice = SceneObject.FindWithTag(Tags.InteractiveSound);
        if (voice != null)
        {
            if (is_game_status) voice.SendOptional("play_mission_accomplished");
            else voice.SendOptional("play_generic_mission_fail");
        }
    }

    public void send_msg_for_game_end() => Obj.Send("game_is_ended", is_game_status);

    public bool is_game_ended() => game_end_called;
}
