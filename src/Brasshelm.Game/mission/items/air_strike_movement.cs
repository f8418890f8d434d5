using System.Collections;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Mission.Items;

/// <summary>
/// The jet of an air strike: 1.5 s after it appears it flies past the player's post along the world
/// x axis, shakes the view, kills every soldier on the field one every 0.1 s and then deals 1000 to
/// every vehicle. It is removed 8 s after it appeared, wherever it is.
/// </summary>
public class air_strike_movement : Script
{
    public const float StartDelay = 1.5f;
    public const float Life = 8f;
    public const float Speed = 120f;
    public const float KillInterval = 0.1f;
    // A wait is only read, so one serves every pause of the routine.
    private static readonly WaitSeconds KillWait = new(KillInterval);
    public const int VehicleDamage = 1000;
    public const float BackDistance = 50f, PastDistance = 150f;
    /// <summary>The view's shake while the jet passes: strength in world units, and seconds.</summary>
    public const float ShakeStrength = 0.35f, ShakeSeconds = 2.2f;

    public SceneObject? player_trans;
    public Vector3 start_pos, final_pos;
    public bool can_move;
    public bool call_destruction;

    protected override void Start()
    {
        player_trans = SceneObject.FindWithTag(Tags.Player);
        if (player_trans == null) Log.Info("Player not found");
        else
        {
            Vector3 p = player_trans.Position;
            Vector3 d = Obj.InverseTransformDirection(Vector3.UnitZ);
            start_pos = p - BackDistance * d;
            final_pos = p + PastDistance * d;
            Obj.Position = start_pos;
            Obj.LookAt(p);
            SceneObject.FindWithTag(Tags.InteractiveSound)?.Send("play_request_air_support");
            Invoke("make_runable", StartDelay);
        }
        Destroy(Obj, Life);
    }

    public void make_runable() => can_move = true;

    protected override void Update()
    {
        if (!can_move || player_trans == null || !player_trans.IsLive) return;
        Obj.Position = Euler.MoveTowards(Obj.Position, final_pos, Speed * Clock.DeltaTime);
        if (call_destruction) return;
        Camera.Main?.Shake(ShakeStrength, ShakeSeconds);
        call_destruction = true;
        StartRoutine(destroy_all_enemies());
    }

    public IEnumerator destroy_all_enemies()
    {
        foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier))
        {
            if (s.IsLive) s.SendOptional("die_with_air_strike");
            yield return KillWait;
        }
        foreach (var v in SceneObject.EachWithTag(Tags.Enemy)) v.Send("damage", VehicleDamage);
    }
}
