using System.Globalization;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Range;

/// <summary>
/// The practice range's own play: counts the hits the boards report and the shots the rifle fired
/// (a shot is a hit or one of the rifle's misses), the time on the range, and the last hit's
/// distance, and shows them; Escape or Back goes to the main menu. Nothing is stored: no coins,
/// no progress. A lost focus (or the pause key) pauses until a click in the view or the key again.
/// </summary>
public sealed class range_session : Script
{
    public int hits;
    /// <summary>Seconds of play on the range, paused time left out.</summary>
    public float time;
    public int last_hit_distance = -1;
    public bool paused;
    public GunHanddle? holder;
    public UiText? hits_text, shots_text, time_text;
    /// <summary>The last hit's line, shown from the first hit on.</summary>
    public SceneObject? last_hit;
    public SceneObject? paused_hint;

    private int _shownHits = -1, _shownShots = -1, _shownSeconds = -1;

    public int shots => hits + (holder?.CurrentGun?.bullet_missed ?? 0);

    protected override void OnCreate()
    {
        // The mission state outlives a scene: whatever a mission left (a pause, a result), play is on here.
        InGameGUI.Mode = MissionMode.Playing;
        InGameGUI.is_game_stop = false;
        Gun.Zooming = false;
        Clock.TimeScale = 1f;
    }

    protected override void Start()
    {
        last_hit?.SetActive(false);
        paused_hint?.SetActive(false);
    }

    public void target_hit(range_target target)
    {
        hits++;
        last_hit_distance = target.distance;
        last_hit?.SetActive(true);
    }

    public bool in_play() => !paused;

    public void pause()
    {
        paused = true;
        InGameGUI.Mode = MissionMode.Paused;
        paused_hint?.SetActive(true);
    }

    public void resume()
    {
        paused = false;
        InGameGUI.Mode = MissionMode.Playing;
        paused_hint?.SetActive(false);
    }

    public void back_pressed()
    {
        Camera.Main?.Obj.SendOptional("play_click_sound");
        Engine.Scenes.LoadScene(SceneNames.Menu);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            back_pressed();
            return;
        }
        if (Input.GetKeyDown(KeyBindings.Get(GameAction.Pause)))
        {
            if (paused) resume();
            else pause();
        }
        else if (paused && Input.GetMouseButtonDown(0) && !UiSystem.Of(Engine).IsPointerOverUi(Input.MousePosition)) resume();
        if (!paused) time += Clock.DeltaTime;
        Show();
    }

    /// <summary>Nothing on the range hears a shot: the alarm, and the penalty for wasted shots that waits on it, stay off.</summary>
    protected override void LateUpdate() => Gun.flag_alarmed = false;

    private void Show()
    {
        int s = shots, seconds = (int)time;
        if (hits_text != null && hits != _shownHits) hits_text.Text = Dec(_shownHits = hits);
        if (shots_text != null && s != _shownShots) shots_text.Text = Dec(_shownShots = s);
        if (time_text != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            time_text.Text = Dec(seconds / 60) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        }
    }

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);
}
