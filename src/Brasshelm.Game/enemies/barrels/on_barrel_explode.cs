using System.Collections;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Enemies.Barrels;

/// <summary>
/// An explosive barrel. Shot, it leaves debris and an explosion, may turn a tank beside it into a
/// wreck, and one frame later kills the soldiers close to it, wounds those a little farther,
/// alarms every soldier, plays the barrel cue, switches the music, and is removed.
/// </summary>
public class on_barrel_explode : Script
{
    public Template? destroy_prefab;
    public SceneObject? Tank;
    public Template? des_tank;
    public bool near_tank;
    public bool destoryed;
    public float max_explode_distance = 15f;
    public float min_explode_distance = 6f;
    public Template? barrel_explosion;

    /// <summary>Damage of the wounding blast.</summary>
    public const float WoundDamage = 50f;
    /// <summary>The music played once the fight is on.</summary>
    public const int CombatMusic = 2;

    private bool _exploded;

    /// <summary>The shot hit the barrel.</summary>
    public void explode_barrel()
    {
        // A second shot in the barrel's last frame finds it going off already.
        if (_exploded) return;
        _exploded = true;
        var at = Position;
        if (destroy_prefab != null) Instantiate(destroy_prefab, at, Quaternion.Identity);
        if (barrel_explosion != null) Instantiate(barrel_explosion, at, Quaternion.Identity);
        if (near_tank && !destoryed && des_tank != null && Tank != null)
        {
            var wreck = Instantiate(des_tank, Tank.Position, Quaternion.Identity);
            wreck.GetScript<RigidBody>()?.AddForce(new Vector3(0, 0.5f, 0));
        }
        if (Tank != null) Destroy(Tank);
        StartRoutine(check_and_strike());
    }

    /// <summary>The blast, one frame after the hit: the soldiers' positions of that frame count.</summary>
    public IEnumerator check_and_strike()
    {
        // One frame: a routine started in a frame's per-frame step would resume later in that same frame on a plain wait.
        int frame = Clock.FrameCount;
        yield return new WaitUntil(() => Clock.FrameCount > frame);
        var at = Position;
        foreach (var soldier in SceneObject.EachWithTag(Tags.EnemySoldier))
        {
            float d = Vector3.Distance(soldier.Position, at);
            // Soldiers without a handler for the killing blast (para-troopers) take nothing from it.
            if (d < min_explode_distance) soldier.SendOptional("die_with_barrel_explosion");
            else if (d < max_explode_distance) soldier.Send("damage_is", WoundDamage);
            soldier.SendOptional("start_shooting");
        }
        SceneObject.FindWithTag(Tags.InteractiveSound)?.Send("barrel_shot_sound");
        SceneObject.FindWithTag(Tags.IngameMusic)?.Send("change_music", CombatMusic);
        Destroy(Obj);
    }
}
