using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Environments;

/// <summary>
/// One shared environment of the mission scene while it is the one shown: its light, fog and sky
/// become the scene's, its terrain the ground that shots and soldiers meet, and its props the
/// obstacles of the walkable area.
/// </summary>
public sealed class mission_environment : Script
{
    public int env_no;
    /// <summary>Footprints of the buildings, cover, pillars, trunks and rocks.</summary>
    public List<NavObstacle> obstacles = new();
    public NavBounds bounds = new(-75, -70, 75, 80);

    /// <summary>The soldiers' walkable area: their radius and its grid.</summary>
    public const float SoldierRadius = 0.4f, SoldierCell = 0.5f;

    protected override void OnEnable()
    {
        int env = env_no;
        EnvironmentLooks.Get(env).Apply(RenderSettings.For(Engine));
        NavigationSystem.Of(Engine).Area = WalkableAreas.For(env, bounds, obstacles, SoldierRadius, SoldierCell);
        // The vehicles' area takes about 0.1 s: made behind the start panel, not on their first frame.
        VehicleNav.PrepareArea(this);
        // Shots and bodies meet the drawn ground: the mesh's stored heights and triangles.
        PhysicsWorld.Of(Engine).GroundField = TerrainHeights.Of(env);
    }
}
