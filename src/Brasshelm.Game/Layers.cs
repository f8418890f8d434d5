namespace Brasshelm.Game;

/// <summary>
/// The physics layers the game puts its objects on. The builders set them and the scripts mask
/// their rays with them, so they live apart from both.
/// </summary>
public static class Layers
{
    /// <summary>Physics layer of enemy shots: the rifle's ray passes through it.</summary>
    public const int Shot = 8;

    /// <summary>
    /// Physics layer of the player's rockets: apart from the layer of the enemy shots and the
    /// player's own things, so a rocket flies through the bullets coming at the post.
    /// </summary>
    public const int Rocket = 9;
}
