/*
 * Takes a level from placement to play in stages. OnCreate places the environment template and
 * walks its level_elements to place the first enemies, OnEnable sets the waiting mode and stops
 * time, and Start fills the panel and handles the advertisements. Nothing moves on until
 * start_the_game, called by the start button, restores time, switches the mode to playing and
 * disables this script.
 */
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Mission;

/// <summary>
/// Turns the level number into a playable scene: places the level's environment template and first
/// enemies, shows the environment it names, waits frozen behind the start panel and starts play
/// when the start button is pressed.
/// </summary>
public class game_starter : Script
{
    /// <summary>
    /// Turned over by each Start, so the interstitial is shown on every second one.
    /// </summary>
    public static bool toggle { get => MissionState.Current.toggle; set => MissionState.Current.toggle = value; }

    public bool is_game_started;
    public int level_no => GameManager.Level;
    public InGameGUI? gui_script;
    public bool once_called;
    /// <summary>
    /// Indexed by the template's env_no, not by level, so several levels can share one environment.
    /// </summary>
    public List<SceneObject?> enviornments = new();
    public bool play_it_is;
    /// <summary>
    /// The numbers in a template's level_elements are indexes into this list.
    /// </summary>
    public List<Template?> prefabs_enemy_objs = new();
    /// <summary>
    /// Indexed by level; env_array_pos runs parallel to it.
    /// </summary>
    public List<Template?> env_array = new();
    public List<SceneObject?> env_array_pos = new();
    public UiText? level_show_text;
    public SceneObject? start_panel;
    public List<SceneObject?> start_objs = new();
    public SceneObject? ads_obj;
    /// <summary>Benchmarks' and soak runs' stress: the first enemies are placed this many times over, but those of <see cref="placed_once"/>.</summary>
    public int stress = 1;
    /// <summary>The index into <see cref="prefabs_enemy_objs"/> of the first enemies placed once under stress (the barrels), or -1.</summary>
    public int placed_once = -1;

    protected override void OnCreate()
    {
        if (play_it_is) return;
        int level = MissionState.Current.PlayableLevel(env_array.Count, out bool outOfRange);
        if (outOfRange) Log.Info("level number is greater than what we have made");
        // Stores the checked level, so an out-of-range number does not stay in GameManager.
        GameManager.level_no = level;

        var template = level < env_array.Count ? env_array[level] : null;
        if (template == null) return;
        // A level without a position entry is placed at the origin, unrotated.
        var at = level < env_array_pos.Count ? env_array_pos[level] : null;
        var env = Instantiate(template, at?.Position ?? default, at?.Rotation ?? System.Numerics.Quaternion.Identity);
        var s = env.GetScript<array_start_pos>();
        if (s == null) return;

        // All are switched off first so that only the named one shows; an env_no outside the list
        // leaves them all off.
        foreach (var e in enviornments) e?.SetActive(false);
        if (s.env_no >= 0 && s.env_no < enviornments.Count) enviornments[s.env_no]?.SetActive(true);

        int n = s.array_enemy_pos.Count;
        if (n == 0) return;
        // Only the first position is random; the rest follow in order and wrap. With 4 positions
        // and a draw of 2, the enemies go to 2, 3, 0, 1, and a fifth shares position 2. Further
        // stress rounds carry on from where the last one stopped.
        int a = Rand.Range(0, n);
        for (int round = 0; round < stress; round++)
        {
            foreach (int e in s.level_elements)
            {
                if (round > 0 && e == placed_once) continue;
                if (e < 0 || e >= prefabs_enemy_objs.Count)
                {
                    Log.Info("see your input regarding generation of the enemies");
                    continue;
                }
                var prefab = prefabs_enemy_objs[e];
                if (prefab != null)
                {
                    var enemy = Instantiate(prefab, s.array_enemy_pos[a].Position, System.Numerics.Quaternion.Identity);
                    if (e == 0) enemy.Send("my_spawn_id", a);
                }
                // A null template still uses up its position, while an index outside the list or
                // an element skipped under stress does not.
                a++;
                if (a >= n) a = 0;
            }
        }
    }

    protected override void OnEnable()
    {
        gui_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        InGameGUI.Mode = MissionMode.Waiting;
        // Time is stopped only the first time the script is enabled; later enables just set the
        // waiting mode.
        if (!is_game_started)
        {
            is_game_started = true;
            Clock.TimeScale = 0f;
        }
    }

    protected override void Start()
    {
        ads_obj = SceneObject.FindWithTag(Tags.AdsObj);
        GameManager.level_start_count++;
        // True on the second, fourth and every further even start.
        if (GameManager.level_start_count % 2 == 0) ads_obj?.SendOptional("check_more_inst_images");
        InGameGUI.Mode = MissionMode.Waiting;
        foreach (var o in start_objs) o?.SetActive(false);
        if (level_show_text != null) level_show_text.Text = level_no.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (toggle)
        {
            toggle = false;
            gui_script?.Show_Custom_Interstitial();
        }
        else toggle = true;
        gui_script?.Show_Banner();
    }

    /// <summary>The start button.</summary>
    public void start_the_game()
    {
        once_called = true;
        // Undoes the stop made in OnEnable; without it the game would stay frozen after the panel
        // closes.
        Clock.TimeScale = 1f;
        gui_script?.Hide_Banner();
        InGameGUI.Mode = MissionMode.Playing;

        var tut = SceneObject.FindWithTag(Tags.TutManager);
        if (tut != null) tut.SendOptional("custom_start");
        else Log.Info("tut_manager not found");

        if (gui_script != null) StartRoutine(gui_script.permit_to_fire());

        var voice = SceneObject.FindWithTag(Tags.InteractiveSound);
        // Level 1 always gets the voice line, other levels about half the time.
        if (voice != null && (Rand.Range(0, 2) == 0 || level_no == 1)) voice.SendOptional("play_kill_them_all");

        // Shows the objects that Start kept hidden behind the panel.
        foreach (var o in start_objs) o?.SetActive(true);
        start_panel?.SetActive(false);

        Enabled = false;
        Platform.Rendering.Camera.Main?.Obj.SendOptional("play_click_sound");
    }
}
