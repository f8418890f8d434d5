using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Game.Enemies.Vehicles;

/// <summary>
/// A humvee: drives on its agent to the end point it was given, stops near it and tells its weapon
/// to open fire. One rocket ("explode") or the air strike ("damage") destroys it and leaves its wreck;
/// either way it is counted once.
/// </summary>
public class humvee_controller : DestructibleVehicle
{
    /// <summary>The arrival test runs on every fifth frame.</summary>
    public const int ArrivalFrames = 5;

    public class_of_trans? start_pos_script;
    public class_of_trans? end_pos_script;
    public NavAgent? agent;
    public int max_start_pos, max_end_pos;
    public bool is_moving;
    public Vector3 target_point;
    public int counter;
    public float stopping_distance;
    public int my_pos_id = -1;
    public SceneObject? weapon;
    public Template? destroyed_car;

    /// <summary>From the spawner, before the humvee starts: the index of its end point.</summary>
    public void set_spawn_id(int id) => my_pos_id = id;

    protected override void Start()
    {
        is_destroyed = false;
        start_pos_script = SceneObject.FindWithTag(Tags.HumveeSpawnPos)?.GetScript<class_of_trans>();
        end_pos_script = SceneObject.FindWithTag(Tags.HumveeEndPos)?.GetScript<class_of_trans>();
        max_start_pos = start_pos_script?.trasn.Count ?? 0;
        max_end_pos = end_pos_script?.trasn.Count ?? 0;
        agent = GetScript<NavAgent>();
        if (max_end_pos > 0)
        {
            if (my_pos_id == -1 || my_pos_id >= max_end_pos) my_pos_id = Rand.Range(0, max_end_pos);
            var end = end_pos_script!.trasn[my_pos_id];
            if (end != null)
            {
                target_point = end.Position;
                agent?.SetDestination(target_point);
            }
        }
        if (agent != null) agent.Speed = Rand.Range(7f, 9f);
        is_moving = true;
        stopping_distance = Rand.Range(5, 15);
    }

    protected override void Update()
    {
        if (!is_moving) return;
        if (++counter < ArrivalFrames) return;
        counter = 0;
        if (Vector3.Distance(Obj.Position, target_point) > stopping_distance) return;
        agent?.Stop();
        is_moving = false;
        weapon?.Send("start_firing");
    }

    public humvee_controller() => total_health = 100;

    protected override void CountDestroyed() => GameManager.humvee_destroyed++;

    /// <summary>The wreck stays where the humvee stood.</summary>
    protected override void LeaveWreck()
    {
        if (destroyed_car != null) Instantiate(destroyed_car, Obj.Position, Euler.ToQuaternion(Obj.LocalEulerAngles));
    }
}
