using Brasshelm.Platform;

namespace Brasshelm.Game.Player;

/// <summary>The player's motor: the player holds a fixed post, so it only reports its speed, which stays 0.</summary>
public class character_motor : Script
{
    public float speed;
}
