using System.Collections;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Enemies.Barrels;

/// <summary>
/// Pushes a debris piece towards its own right for 4 s, then makes it kinematic, which ends the
/// push and leaves the piece where it is.
/// </summary>
public class force_to_rigidbody : Script
{
    public float force = 5f;

    private RigidBody? _body;

    protected override void Start()
    {
        _body = GetScript<RigidBody>();
        force = -7f;
        Push();
        Invoke("make_kinematics", 2.5f);
    }

    protected override void Update() => Push();

    /// <summary>The delayed call: starts the last wait of the push.</summary>
    public void make_kinematics() => StartRoutine(make_kinematics_after_wait());

    public IEnumerator make_kinematics_after_wait()
    {
        yield return new WaitSeconds(1.5f);
        if (_body != null) _body.IsKinematic = true;
    }

    // force times the left direction: 7 towards the right while force is -7.
    private void Push() => _body?.AddRelativeForce(force * -Vector3.UnitX);
}
