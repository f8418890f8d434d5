namespace Brasshelm.Game.Enemies;

/// <summary>
/// What <see cref="enemy_damage"/> calls on a walking attacker's mover: the scripts of the attacking
/// soldiers implement it, so the damage script reaches them without knowing their types.
/// </summary>
public interface IEnemyMovement2
{
    void start_action();
    void stop_movement();
    void hit_play_2();
    void release_position();
}

/// <summary>What <see cref="enemy_damage"/> calls on an attacking soldier's firing script.</summary>
public interface IEnemyAttacking1
{
    void stop_movement();
    void play_hit_2();
    void release_position();
}
