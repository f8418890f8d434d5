using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies.Vehicles;

/// <summary>
/// What the helicopter and the humvee share: one rocket ("explode") destroys the vehicle at once, the
/// air strike's damage ("damage") when it leaves less than nothing of its health; either way it is
/// counted once, leaves what it leaves, and is removed.
/// </summary>
public abstract class DestructibleVehicle : Script
{
    public bool is_destroyed;
    public int total_health;
    public Template? air_strike_explosion;

    /// <summary>Adds the vehicle to the mission's count of its kind.</summary>
    protected abstract void CountDestroyed();

    /// <summary>What stays where the vehicle was (nothing by default).</summary>
    protected virtual void LeaveWreck() { }

    /// <summary>Hit by a rocket: destroyed at once.</summary>
    public void explode()
    {
        if (is_destroyed) return;
        is_destroyed = true;
        CountDestroyed();
        LeaveWreck();
        Destroy(Obj);
    }

    /// <summary>The air strike's damage; health left at exactly 0 still holds.</summary>
    public void damage(int damage_amount)
    {
        if (is_destroyed) return;
        total_health -= damage_amount;
        if (total_health >= 0) return;
        is_destroyed = true;
        CountDestroyed();
        LeaveWreck();
        if (air_strike_explosion != null) Instantiate(air_strike_explosion, Obj.Position, Quaternion.Identity);
        Destroy(Obj);
    }
}
