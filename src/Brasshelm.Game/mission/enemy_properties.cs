using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>The start-position id an enemy was placed at, as sent by the bootstrap or the spawner.</summary>
public class enemy_properties : Script
{
    public int my_id;

    public void my_spawn_id(int id) => my_id = id;
}
