using Brasshelm.Game.Mission;

namespace Brasshelm.Game.Player;

/// <summary>The mission's golden-bullet rule and sound switch (one instance, made on first use when the scene has none).</summary>
public class bullet_manager : Singleton<bullet_manager>
{
    public bool is_sound_on = true;
    public string enemy_tag = "enemy_soldier";

    public static bullet_manager Instance => mInstance;

    /// <summary>Exactly one object with the enemy tag is left: the next hit on an enemy is the golden bullet.</summary>
    public bool should_golden_bullet() => Engine.Objects.CountWithTag(enemy_tag) == 1;
}
