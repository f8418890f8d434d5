using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies;

/// <summary>A plain destructible target: float health, removed once it is spent. Nothing is counted.</summary>
public class enemy_damage_manager : Script
{
    public float total_health = 100f;

    public void damage_is(float damage_amount)
    {
        total_health -= damage_amount;
        if (total_health <= 0f) Destroy(Obj);
    }
}
