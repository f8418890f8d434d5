using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>Marks on a firing position: a pillar to wait behind (with the side point to run on to) or low cover to crouch at.</summary>
public class target_properties : Script
{
    public SceneObject? pillar_new_destination;
    public bool is_pillar;
    public bool is_blocker;

    public SceneObject? get_pillar_new_destination() => pillar_new_destination;
}
