using System.Numerics;

namespace Brasshelm.Game.Stored;

/// <summary>
/// The enemies' fire at the chosen difficulty: a hit's damage times its factor, and an aim point's
/// scatter widened or gathered about the middle of its draws. Nothing here draws a random number, and
/// at Regular both leave their value as it is, so a seeded run plays as before.
/// </summary>
public static class EnemyFire
{
    /// <summary>The middle of a foot soldier's draws: a whole -2 to 1 across, -1.5 to 0.5 up.</summary>
    public static readonly Vector3 SoldierScatterMiddle = new(-0.5f, -0.5f, 0);

    /// <summary>A hit on the player.</summary>
    public static float Damage(float damage) => damage * Difficulties.Fire(PlayerSettings.Difficulty).Damage;

    /// <summary>A drawn scatter of the aim point, whose draws lie about <paramref name="middle"/>.</summary>
    public static Vector3 Scatter(Vector3 offset, Vector3 middle)
    {
        float spread = Difficulties.Fire(PlayerSettings.Difficulty).Spread;
        return spread == 1f ? offset : middle + (offset - middle) * spread;
    }
}
