using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>A plain list of scene positions: vehicle start points, routes and destinations.</summary>
public class class_of_trans : Script
{
    public List<SceneObject> trasn = new();
}
