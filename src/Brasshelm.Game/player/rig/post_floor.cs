using Brasshelm.Platform;

using Brasshelm.Game.Player;

namespace Brasshelm.Game.Player.Rig;

/// <summary>The floor of the player's post, under the player once the level has placed it: spent shells land on it.</summary>
public class post_floor : Script
{
    protected override void Start()
    {
        var player = SceneObject.FindWithTag(Tags.Player);
        if (player != null) Position = player.Position;
    }
}
