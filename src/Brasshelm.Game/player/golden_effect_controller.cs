using System.Collections;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

namespace Brasshelm.Game.Player;

/// <summary>
/// The golden bullet's flight: slow motion from the moment it is made, the bullet carried from the
/// muzzle to the hit point while the game-time scale sinks towards 0.1, then the kill, normal time,
/// and its camera sent back to the player.
/// </summary>
public class golden_effect_controller : Script
{
    /// <summary>A golden-bullet sequence is running (some enemies wait while it is set).</summary>
    public static bool is_golden_bullet { get => MissionState.Current.is_golden_bullet; set => MissionState.Current.is_golden_bullet = value; }

    public const string CameraClip = "cam_anim2";

    public SceneObject? cam_object;
    public List<SceneObject?> cam_object01 = new();
    public Vector3 final_target;
    public SceneObject? final_gb;
    public bool start_movement;
    public SceneObject? zoom_panel;
    public ClipAnimation? cam_anim;
    public float speed_lerper;
    public float time_of_lerper = 0.25f;
    public Vector3 start_position;

    private bool _arrived;

    protected override void OnCreate()
    {
        foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier)) s.SendOptional("golden_shot_stop_navmesh_agent");
        foreach (var c in cam_object01) c?.SetActive(false);
        Clock.TimeScale = 0.5f;
        is_golden_bullet = true;
        zoom_panel = SceneObject.FindWithTag(Tags.ZoomPanel);
        zoom_panel?.SetActive(false);
    }

    protected override void Start()
    {
        SceneObject.FindWithTag(Tags.InteractiveSound)?.SendOptional("play_golden_shot");
        cam_anim = cam_object?.GetScript<ClipAnimation>();
        var clip = cam_anim?[CameraClip];
        if (clip != null)
        {
            time_of_lerper = clip.Length / 14.5f;
            clip.Speed = 2.5f;
        }
        start_position = Position;
    }

    /// <summary>The hit point: the bullet turns to face it.</summary>
    public void set_final_target(Vector3 target)
    {
        final_target = target;
        Obj.LookAt(target);
    }

    public void set_final_gb(SceneObject target)
    {
        if (target != null) final_gb = target;
    }

    public void start_moving()
    {
        start_movement = true;
        Obj.Send("fade_out");
        Clock.TimeScale = 0.5f;
        cam_anim?.CrossFade(CameraClip, 0.01f);
        StartRoutine(show_camera_pieces());
    }

    private IEnumerator show_camera_pieces()
    {
        yield return new WaitSeconds(0.3f);
        if (cam_object01.Count > 0) cam_object01[0]?.SetActive(true);
        yield return new WaitSeconds(0.3f);
        if (cam_object01.Count > 1) cam_object01[1]?.SetActive(true);
    }

    protected override void Update()
    {
        if (!(Clock.TimeScale > 0f) || !start_movement || _arrived) return;
        float dt = Clock.DeltaTime;
        speed_lerper += dt / time_of_lerper;
        Clock.TimeScale = Euler.MoveTowards(Clock.TimeScale, 0.1f, 0.5f * dt);
        Position = Vector3.Lerp(start_position, final_target, Math.Min(speed_lerper, 1f));
        // A target that is gone by now (removed, or never given) still ends the sequence, only without damage.
        if (speed_lerper >= 1f) arrive(final_gb is { IsLive: true } ? final_gb : null);
    }

    private void arrive(SceneObject? target)
    {
        _arrived = true;
        MissionState.Current.golden_hits++;
        if (target != null && target.CompareTag(Tags.EnemySoldier)) target.Send("damage_is", 10000f);
        Clock.TimeScale = 1f;
        Obj.Send("play_hit_sound");
        if (cam_object != null)
        {
            cam_object.SetParent(null, true);
            cam_anim?.Stop();
            cam_object.Send("start_backing", Obj);
        }
        zoom_panel?.SetActive(true);
        Destroy(Obj);
    }
}
