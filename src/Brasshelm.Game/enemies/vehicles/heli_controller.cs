using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies.Vehicles;

/// <summary>
/// A helicopter: flies to its destination point, hovers there, turns to face the player and tells
/// its weapon to open fire. One rocket ("explode") or the air strike's 1000 ("damage") destroys it;
/// either way it is counted once.
/// </summary>
public class heli_controller : DestructibleVehicle
{
    public const int StartHealth = 24;
    public const float FlightSpeed = 8f;
    /// <summary>Share of the way turned each frame towards the destination, then towards the player.</summary>
    public const float FlyTurn = 0.03f, FaceTurn = 0.06f;
    /// <summary>Frames flown before the arrival test starts.</summary>
    public const int FramesBeforeArrival = 7;
    public const float ArrivalDistance = 20f;
    /// <summary>Dot product of its forward with the direction to the player above which it faces the player.</summary>
    public const float FacingDot = 0.95f;

    public SceneObject? player;
    public bool flying;
    public int counter;
    public bool need_rotation;
    public int my_pos_id = -1;
    public SceneObject? temp_target;
    public SceneObject? weapon;

    /// <summary>From the spawner, before the helicopter starts: the index of its destination.</summary>
    public void my_spawn_id(int id) => my_pos_id = id;

    protected override void Start()
    {
        player = SceneObject.FindWithTag(Tags.Player);
        var list = SceneObject.FindWithTag(Tags.HeliDestPos)?.GetScript<class_of_trans>();
        int n = list?.trasn.Count ?? 0;
        if (n > 0)
        {
            if (my_pos_id == -1 || my_pos_id >= n) my_pos_id = Rand.Range(0, n);
            temp_target = list!.trasn[my_pos_id];
        }
        total_health = StartHealth;
        flying = true;
    }

    protected override void Update()
    {
        if (flying)
        {
            if (temp_target != null) Turn(temp_target.Position, FlyTurn);
            Obj.Position += Obj.Forward * FlightSpeed * Clock.DeltaTime;
            need_rotation = true;
            counter++;
            if (counter >= FramesBeforeArrival && temp_target != null && Vector3.Distance(Obj.Position, temp_target.Position) < ArrivalDistance)
                flying = false;
            return;
        }
        if (!need_rotation || player == null || !player.IsLive) return;
        Turn(player.Position, FaceTurn);
        Vector3 to = player.Position - Obj.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Vector3 dir = Vector3.Normalize(to);
        if (Vector3.Dot(Obj.Forward, dir) > FacingDot)
        {
            Obj.Rotation = Euler.LookRotation(dir);
            need_rotation = false;
            weapon?.Send("start_firing");
        }
    }

    /// <summary>A fixed share of the way (per sixtieth of a second of game time) towards facing a point.</summary>
    private void Turn(Vector3 at, float share)
    {
        Vector3 d = at - Obj.Position;
        if (d.LengthSquared() > 1e-8f) Obj.Rotation = Quaternion.Slerp(Obj.Rotation, Euler.LookRotation(d), PerFrame.Share(share));
    }

    protected override void CountDestroyed() => GameManager.heli_destroyed++;
}
