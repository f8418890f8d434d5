using Brasshelm.Platform;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>What an explosive projectile carries: its effect, who fired it, its damage and what it is meant for.</summary>
public abstract class DamageBase : Script
{
    /// <summary>Shown when the projectile explodes.</summary>
    public Template? Effect;
    public SceneObject? Owner;
    public int Damage;
    public List<string> TargetTag = new();
}
