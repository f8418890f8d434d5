using Brasshelm.Game.Enemies.Attackers;
using Brasshelm.Game.Enemies.Paratroopers;
using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies;

/// <summary>Whether a soldier has opened fire on the player, whichever of the kinds it is.</summary>
public static class EnemyThreat
{
    /// <summary>
    /// A foot soldier once its weapon fires; an attacker or a para-trooper (which fire their own
    /// bullets) once it has fired one; never a dead one.
    /// </summary>
    public static bool IsFiring(SceneObject soldier)
    {
        if (!soldier.CompareTag(Tags.EnemySoldier)) return false;
        if (soldier.GetScriptInChildren<enemy_weapon_controller>() is { IsActiveAndEnabled: true, can_fire: true }) return true;
        if (soldier.GetScript<enemy_attacking_1>() is { IsActiveAndEnabled: true, bullet_count: > 0 }) return true;
        return soldier.GetScript<enemy_controller>() is { is_dead: false, bullet_count: > 0 };
    }
}
