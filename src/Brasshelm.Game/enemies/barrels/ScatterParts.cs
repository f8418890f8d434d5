using Brasshelm.Platform;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Enemies.Barrels;

/// <summary>
/// Pushes debris pieces once when the debris appears: each piece's force is its own world
/// position with the chosen axes scaled by a random factor.
/// </summary>
public class ScatterParts : Script
{
    public bool x;
    public bool y;
    public bool z;
    public float minimumForce;
    public float maximumForce = 10f;
    public List<SceneObject> partsToScatter = new();

    protected override void Start()
    {
        foreach (var part in partsToScatter)
        {
            var body = part.GetScript<RigidBody>();
            if (body == null)
            {
                Log.Info("Rigid Body is not found on " + part.Name);
                continue;
            }
            var f = part.Position;
            if (x) f.X *= Rand.Range(minimumForce, maximumForce);
            if (y) f.Y *= Rand.Range(minimumForce, maximumForce);
            if (z) f.Z *= Rand.Range(minimumForce, maximumForce);
            body.AddForce(f);
        }
    }
}
