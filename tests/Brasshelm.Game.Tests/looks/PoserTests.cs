/*
 * Checks the code that turns a pose name and a time into bone rotations for soldiers, helicopter
 * rotors, vehicle wheels and rifles. The soldier tests go through Pose, which wraps a PoseState in
 * a SoldierPoser and has ModelView work out the bone matrices; Point and At then read where a
 * hand, knee or muzzle ends up. Tests therefore judge the visible result, such as a hand on the
 * foregrip, and seldom the raw angles. Others cover PoseState's cross-fade, the mapping of
 * animator names, and the rotor, wheel and rifle posers, which are read directly or through Bones.
 */
using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Looks;

public class PoserTests
{
    /// <summary>
    /// Point looks bones up in this model, so matrices made for another model must not be passed to
    /// Point or At.
    /// </summary>
    private static readonly Model Soldier = SoldierLooks.Foot(0);

    /// <summary>World matrices of the bones for a pose, through the same code the renderer uses.</summary>
    private static Matrix4x4[] Bones(Model model, IPoseSource pose)
    {
        // The identity matrix places the model at the origin, so the results can be read as
        // heights above its feet.
        var view = new ModelView { Model = model, Pose = pose };
        return view.ComputeBoneMatrices(Matrix4x4.Identity).ToArray();
    }

    private static Matrix4x4[] Pose(string pose, float t) => Bones(Soldier, new SoldierPoser(new PoseState(pose) { PoseTime = t }));

    /// <summary>
    /// Takes a point given in the bone's own space and returns where the pose puts it.
    /// </summary>
    private static Vector3 Point(Matrix4x4[] bones, string bone, Vector3 local) =>
        Vector3.Transform(local, bones[Soldier.BoneIndex(bone)]);

    /// <summary>
    /// A bone's own origin is its joint, so At(b, "shin_l") is the left knee and At(b, "arm_r") the
    /// right shoulder.
    /// </summary>
    private static Vector3 At(Matrix4x4[] bones, string bone) => Point(bones, bone, Vector3.Zero);

    /// <summary>
    /// Besides ordinary moments, this holds a time far past the end of a pose, a negative one and
    /// NaN, none of which may leak into the rotations.
    /// </summary>
    public static readonly float[] Times = { 0f, 0.05f, 0.37f, 0.85f, 1.3f, 2.5f, 100f, float.NaN, -1f };

    [Fact]
    public void Every_pose_gives_finite_unit_rotations_at_any_time_and_blend()
    {
        var rig = new Quaternion[SoldierRig.BoneCount];
        // The made-up name checks that an unknown pose still fills the rig with valid rotations.
        foreach (var pose in SoldierPoser.Poses.Append("no_such_pose"))
            foreach (float t in Times)
            {
                SoldierPoser.Evaluate(pose, t, rig, aimPitch: -8f);
                foreach (var q in rig)
                {
                    Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{pose} at {t}");
                    Assert.InRange(q.Length(), 0.999f, 1.001f);
                }
            }
        // A plain weighted mix of two different unit rotations comes out shorter than 1, so a
        // part-way blend shows whether the result is brought back to unit length.
        var state = new PoseState("run") { PreviousPose = "fall_dead", Blend = 0.4f, PoseTime = 0.3f, PreviousPoseTime = 0.6f };
        var out1 = new Quaternion[Soldier.Bones.Count];
        new SoldierPoser(state).GetPose(Soldier, out1);
        Assert.All(out1, q => Assert.InRange(q.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Fall_dead_ends_lying_on_the_ground_and_stays()
    {
        var standing = Pose("fall_dead", 0f);
        Assert.True(At(standing, "head").Y > 1.4f);
        // From 0.9 seconds on the body must be down, and later times must not loop the fall or
        // stand it up again.
        foreach (float t in new[] { 0.9f, 1.5f, 6f })
        {
            var lying = Pose("fall_dead", t);
            Assert.InRange(At(lying, "head").Y, -0.1f, 0.45f);
            Assert.InRange(At(lying, "spine").Y, -0.1f, 0.45f);
        }
        // Halfway the body is still on its way down: the fall takes time.
        Assert.InRange(At(Pose("fall_dead", 0.45f), "head").Y, 0.8f, 1.7f);
        Assert.True(At(Pose("dead", 0), "head").Y < 0.45f);
        Assert.True(At(Pose("fly", 3f), "head").Y < 0.5f);
    }

    [Theory]
    [InlineData("idle")]
    [InlineData("idle_look")]
    [InlineData("aim")]
    [InlineData("fire")]
    [InlineData("crouch")]
    [InlineData("crouch_fire")]
    [InlineData("scared_run")]
    [InlineData("idle_pillar")]
    public void Both_hands_hold_the_rifle(string pose)
    {
        foreach (float t in new[] { 0f, 0.02f, 0.3f, 1.7f })
        {
            var b = Pose(pose, t);
            Vector3 foregrip = Point(b, "rifle", SoldierRig.RifleForegrip);
            // The forearm hangs along -Y from the elbow, so the hand is one forearm length below
            // that joint in the bone's space.
            Vector3 leftHand = Point(b, "forearm_l", new Vector3(0, -SoldierRig.Forearm, 0));
            Assert.True(Vector3.Distance(foregrip, leftHand) < 0.04f, $"{pose} at {t}: hand {Vector3.Distance(foregrip, leftHand):0.000} from the foregrip");
        }
    }

    [Theory]
    [InlineData("idle", 0.95f)]
    [InlineData("aim", 0.95f)]
    [InlineData("crouch", 0.6f)]
    [InlineData("crouch_fire", 0.6f)]
    public void Standing_and_crouching_keep_the_feet_on_the_ground(string pose, float hips)
    {
        var b = Pose(pose, 0.5f);
        Assert.InRange(At(b, "hips").Y, hips - 0.04f, hips + 0.04f);
        // The foot has no bone of its own, so the ankle is found one shin length below the knee
        // and compared with its rest height.
        Vector3 leftAnkle = Point(b, "shin_l", new Vector3(0, -SoldierRig.Shin, 0));
        Assert.InRange(leftAnkle.Y, SoldierRig.AnkleHeight - 0.02f, SoldierRig.AnkleHeight + 0.02f);
        if (pose.StartsWith("crouch", StringComparison.Ordinal))
        {
            // Kneeling: the right knee comes down near the ground.
            Assert.True(At(b, "shin_r").Y < 0.3f);
        }
        else
        {
            Vector3 rightAnkle = Point(b, "shin_r", new Vector3(0, -SoldierRig.Shin, 0));
            Assert.InRange(rightAnkle.Y, SoldierRig.AnkleHeight - 0.02f, SoldierRig.AnkleHeight + 0.02f);
        }
    }

    [Fact]
    public void Fire_raises_the_rifle_to_the_shoulder_pointing_ahead_and_kicks()
    {
        var b = Pose("aim", 0);
        Vector3 butt = Point(b, "rifle", SoldierRig.RifleButt), muzzle = Point(b, "rifle", SoldierRig.RifleMuzzle);
        Vector3 dir = Vector3.Normalize(muzzle - butt);
        // A Z above 0.98 on a unit vector allows about 11 degrees away from straight ahead.
        Assert.True(dir.Z > 0.98f, $"aims along {dir}");
        Assert.InRange(butt.Y, 1.3f, 1.55f);
        Assert.True(Vector3.Distance(butt, At(b, "arm_r")) < 0.15f, "butt in the shoulder");
        // At the top of the kick the muzzle rises.
        var kicked = Pose("fire", 0.04f);
        Vector3 kdir = Vector3.Normalize(Point(kicked, "rifle", SoldierRig.RifleMuzzle) - Point(kicked, "rifle", SoldierRig.RifleButt));
        Assert.True(kdir.Y > dir.Y + 0.05f);
        // The recoil must have nearly died away by 0.45 seconds.
        Assert.True(SoldierPoser.Kick(0.45f) < 0.1f);
    }

    [Fact]
    public void Walk_and_run_swing_the_legs_in_opposition()
    {
        // The cycle lengths are repeated here by hand, so a change of pace in the poser has to be
        // matched. For the walk, a quarter of the cycle is 0.275 seconds.
        foreach (var (pose, period) in new[] { ("walk", 1.1f), ("run", 0.7f) })
        {
            var a = Pose(pose, period * 0.25f);
            var c = Pose(pose, period * 0.75f);
            float la = At(a, "shin_l").Z, ra = At(a, "shin_r").Z;
            Assert.True(la > ra + 0.15f, $"{pose}: left knee ahead at a quarter");
            Assert.True(At(c, "shin_r").Z > At(c, "shin_l").Z + 0.15f, $"{pose}: right knee ahead at three quarters");
            // The free left arm swings against the left leg.
            Assert.True(At(a, "forearm_l").Z < At(c, "forearm_l").Z);
        }
    }

    [Fact]
    public void Idle_look_turns_the_head_over_time()
    {
        // TransformNormal leaves out the bone's position and gives only the direction the face
        // points in.
        static Vector3 Face(Matrix4x4[] b) => Vector3.TransformNormal(Vector3.UnitZ, b[Soldier.BoneIndex("head")]);
        var left = Face(Pose("idle_look", 3.75f));
        var right = Face(Pose("idle_look", 1.25f));
        // A dot product below 0.5 means the two directions are more than 60 degrees apart. Which
        // side comes first is not checked.
        Assert.True(Vector3.Dot(left, right) < 0.5f, "the head looks one way, then the other");
    }

    [Fact]
    public void Parachute_holds_the_hands_up_on_the_risers()
    {
        var b = Pose("parachute", 0.6f);
        Vector3 left = Point(b, "forearm_l", new Vector3(0, -SoldierRig.Forearm, 0));
        Vector3 right = Point(b, "forearm_r", new Vector3(0, -SoldierRig.Forearm, 0));
        Assert.True(left.Y > 1.75f && right.Y > 1.75f);
        // The soldier's left is -X, so this also catches hands that have crossed over.
        Assert.True(left.X < -0.1f && right.X > 0.1f);
        // Legs hang together.
        Assert.True(MathF.Abs(At(b, "shin_l").X - At(b, "shin_r").X) < 0.3f);
    }

    [Fact]
    public void Blend_moves_from_the_previous_pose_to_the_new_one()
    {
        var idle = Pose("idle", 0.2f);
        var fall = Pose("fall_dead", 2f);
        // A weight of 0 must show only the previous pose and 1 only the new one.
        Matrix4x4[] Blended(float w) => Bones(Soldier, new SoldierPoser(new PoseState("fall_dead") { PoseTime = 2f, PreviousPose = "idle", PreviousPoseTime = 0.2f, Blend = w }));
        Assert.True(Vector3.Distance(At(idle, "head"), At(Blended(0f), "head")) < 1e-3f);
        Assert.True(Vector3.Distance(At(fall, "head"), At(Blended(1f), "head")) < 1e-3f);
        float mid = At(Blended(0.5f), "head").Y;
        // Halfway, the head must be at least 0.2 away from both ends, so a blend that jumps
        // straight from one pose to the other fails.
        Assert.InRange(mid, At(fall, "head").Y + 0.2f, At(idle, "head").Y - 0.2f);
    }

    /// <summary>
    /// The cases show that letter case is ignored, several animator names share one pose, and an
    /// unknown or null name gives "idle".
    /// </summary>
    [Theory]
    [InlineData("Shoot", "fire")]
    [InlineData("after_fire_simple_run", "run")]
    [InlineData("CROUCH", "crouch")]
    [InlineData("idle_for_pillar", "idle_pillar")]
    [InlineData("being_hit", "hit")]
    [InlineData("Dead", "dead")]
    [InlineData("whatever", "idle")]
    [InlineData(null, "idle")]
    public void Animator_names_map_to_poses(string? name, string pose) => Assert.Equal(pose, SoldierPoser.Canonical(name));

    [Fact]
    public void Pose_state_cross_fades_and_keeps_time()
    {
        var s = new PoseState("walk");
        s.Advance(0.5f);
        // Play moves the current pose and its time into the previous slot and starts the new pose
        // at time 0 with a blend of 0.
        s.Play("run", 0.2f);
        Assert.Equal("walk", s.PreviousPose);
        Assert.Equal(0.5f, s.PreviousPoseTime);
        Assert.Equal(0f, s.Blend);
        // 0.1 of a 0.2 second fade gives a blend of 0.5. The next step brings the total to 0.6
        // seconds, where the blend stops at 1 while the pose time runs on.
        s.Advance(0.1f);
        Assert.Equal(0.5f, s.Blend, 3);
        s.Advance(0.5f);
        Assert.Equal(1f, s.Blend);
        Assert.Equal(0.6f, s.PoseTime, 3);
    }

    [Fact]
    public void Rotors_spin_and_wheels_roll_by_the_distance()
    {
        float time = 0;
        var heli = VehicleLooks.Helicopter();
        var rotor = new RotorPoser(() => time) { TurnsPerSecond = 1f };
        var q = new Quaternion[heli.Bones.Count];
        // The poser reads the time through the function it was given, so changing the variable
        // after construction is enough. A quarter second at one turn per second is 90 degrees.
        time = 0.25f;
        rotor.GetPose(heli, q);
        Assert.Equal(90.0, Angle(q[heli.BoneIndex("rotor")]), 1);
        Assert.True(Angle(q[heli.BoneIndex("tail_rotor")]) > 1f);

        float dist = MathF.PI * 2 * VehicleLooks.HumveeWheelRadius * 0.5f; // half a turn
        var humvee = VehicleLooks.Humvee();
        var wheels = new WheelPoser(() => dist) { TurretYaw = 40 };
        var w = new Quaternion[humvee.Bones.Count];
        wheels.GetPose(humvee, w);
        // The roll angle is distance over radius: half a circumference gives pi radians, or 180
        // degrees.
        Assert.Equal(180.0, Angle(w[humvee.BoneIndex("wheel_rl")]), 1);
        Assert.Equal(40.0, Angle(w[humvee.BoneIndex("turret")]), 1);
    }

    /// <summary>
    /// W is the cosine of half the turn, so 0.7071 gives 90 degrees. Abs treats q and -q as the
    /// same rotation, which limits results to 0 to 180 and drops the direction. Clamp keeps
    /// rounding just above 1 from making Acos return NaN.
    /// </summary>
    private static float Angle(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Rifle_bolt_draws_back_and_returns_and_the_shot_kicks_up()
    {
        var rifle = WeaponLooks.Rifle(1);
        int bolt = rifle.BoneIndex("bolt");
        // The handle's knob is taken to be the last sphere on the bolt bone, so the order in which
        // the rifle's parts are added matters here.
        var knob = rifle.Parts.Last(p => p.Bone == bolt && p.Shape == Shape.Sphere).Position;
        Vector3 Knob(string pose, float t) => Vector3.Transform(knob, Bones(rifle, new RiflePoser(new PoseState(pose) { PoseTime = t }))[bolt]);
        Vector3 rest = Knob("Idle", 0);
        // Just before the middle of the cycle the bolt should be drawn back; at the full time it
        // must be home again.
        Vector3 drawn = Knob("Bolt", RiflePoser.BoltSeconds * 0.48f);
        Vector3 done = Knob("Bolt", RiflePoser.BoltSeconds);
        Assert.InRange(rest.Z - drawn.Z, 0.06f, 0.12f);
        Assert.True(drawn.Y > rest.Y + 0.02f, "the handle is lifted while drawn");
        Assert.True(Vector3.Distance(rest, done) < 1e-3f, "home again at the end");

        int body = rifle.BoneIndex("body");
        // A point far ahead on the body is used because even a small upward pitch lifts it
        // clearly.
        Vector3 muzzle = new(0, 0.07f, 0.85f);
        float y0 = Vector3.Transform(muzzle, Bones(rifle, new RiflePoser(new PoseState("Idle")))[body]).Y;
        float y1 = Vector3.Transform(muzzle, Bones(rifle, new RiflePoser(new PoseState("Shoot") { PoseTime = 0.03f }))[body]).Y;
        Assert.True(y1 > y0 + 0.05f);
    }
}
