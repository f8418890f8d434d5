using System.Collections.Concurrent;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>What a poser needs from an animator: the state playing, how long, and the cross-fade.</summary>
public interface IPoseState
{
    /// <summary>Name of the pose (animator state or clip), e.g. "walk", "fire", "fall_dead".</summary>
    string Pose { get; }
    /// <summary>Seconds since <see cref="Pose"/> began.</summary>
    float PoseTime { get; }
    /// <summary>The pose faded out of, or empty.</summary>
    string PreviousPose { get; }
    /// <summary>Weight of <see cref="Pose"/> against <see cref="PreviousPose"/>: 1 = the new pose alone.</summary>
    float Blend { get; }
    /// <summary>Seconds the previous pose had been playing, continued through the fade.</summary>
    float PreviousPoseTime => PoseTime;
}

/// <summary>A plain pose state: set by hand or by a small driver until an animator feeds the poser.</summary>
public sealed class PoseState : IPoseState
{
    private float _fade, _fadeTime;

    public PoseState(string pose = "idle") { Pose = pose; }

    public string Pose { get; set; }
    public float PoseTime { get; set; }
    public string PreviousPose { get; set; } = "";
    public float PreviousPoseTime { get; set; }
    public float Blend { get; set; } = 1f;

    /// <summary>Starts a pose, cross-fading from the current one over <paramref name="fadeSeconds"/>.</summary>
    public void Play(string pose, float fadeSeconds = 0.2f)
    {
        PreviousPose = Pose;
        PreviousPoseTime = PoseTime;
        Pose = pose;
        PoseTime = 0;
        _fade = MathF.Max(0f, fadeSeconds);
        _fadeTime = 0;
        Blend = _fade > 0 ? 0f : 1f;
    }

    public void Advance(float dt)
    {
        PoseTime += dt;
        PreviousPoseTime += dt;
        if (Blend < 1f)
        {
            _fadeTime += dt;
            Blend = _fade <= 0 ? 1f : MathF.Min(1f, _fadeTime / _fade);
        }
    }
}

/// <summary>
/// Poses a soldier model (bones of <see cref="SoldierRig"/>) from a pose name and time: walk and run
/// cycles, looks, crouch, aim and fire with recoil, hits, deaths, the parachute ride, a throw.
/// Arms that hold the rifle are solved to reach it, legs that stand are solved to reach the ground.
/// </summary>
public sealed class SoldierPoser : IPoseSource
{
    private static readonly ConcurrentDictionary<int, int[]> BoneMaps = new();
    private readonly Quaternion[] _a = new Quaternion[SoldierRig.BoneCount];
    private readonly Quaternion[] _b = new Quaternion[SoldierRig.BoneCount];

    public SoldierPoser(IPoseState state) { State = state; }

    public IPoseState State { get; set; }
    /// <summary>Extra pitch of the aim in degrees (negative looks up, e.g. at a raised player post).</summary>
    public float AimPitch { get; set; }
    /// <summary>Offsets cycles so a crowd does not move in step.</summary>
    public float TimeOffset { get; set; }

    /// <summary>Every pose this poser knows by its own name.</summary>
    public static readonly string[] Poses =
    {
        "idle", "idle_look", "look_here_there", "walk", "run", "scared_run", "crouch", "crouch_fire", "aim", "fire",
        "hit", "fall_dead", "dead", "fly", "parachute", "land", "throw", "idle_pillar",
    };

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["idle_state"] = "idle", ["one_frame"] = "idle", ["stand"] = "idle", ["descent"] = "parachute",
        ["idle_look_tag"] = "idle_look", ["look_here_there_tag"] = "look_here_there", ["rand_idle"] = "idle_look",
        ["after_fire_simple_run"] = "run", ["after_pillar_run"] = "run", ["running"] = "run", ["rand_running"] = "run",
        ["crouch_state"] = "crouch", ["hide"] = "crouch", ["idle_for_pillar"] = "idle_pillar",
        ["shoot"] = "fire", ["shooting"] = "fire", ["shooting_state"] = "fire", ["attack"] = "fire",
        ["start_fire_for_pillar"] = "fire", ["firing_stand_tag"] = "fire",
        ["hit_state"] = "hit", ["being_hit"] = "hit", ["being_react"] = "hit", ["first_reaction_state"] = "hit", ["rand_reaction"] = "hit",
        ["death"] = "fall_dead", ["die"] = "fall_dead", ["explode"] = "fly", ["death_explosion"] = "fly", ["blown"] = "fly",
        ["parachuting"] = "parachute", ["landing"] = "land", ["grenade"] = "throw",
    };

    /// <summary>The poser's own name for an animator's state name; unknown names stand idle.</summary>
    public static string Canonical(string? pose)
    {
        if (string.IsNullOrEmpty(pose)) return "idle";
        foreach (var p in Poses)
            if (string.Equals(p, pose, StringComparison.OrdinalIgnoreCase)) return p;
        return Aliases.TryGetValue(pose, out var a) ? a : "idle";
    }

    public void GetPose(Model model, Span<Quaternion> boneRotations)
    {
        var st = State;
        Evaluate(st.Pose, st.PoseTime + TimeOffset, _a, AimPitch);
        float w = Math.Clamp(st.Blend, 0f, 1f);
        if (w < 0.999f && !string.IsNullOrEmpty(st.PreviousPose))
        {
            Evaluate(st.PreviousPose, st.PreviousPoseTime + TimeOffset, _b, AimPitch);
            for (int i = 0; i < _a.Length; i++) _a[i] = Quaternion.Slerp(_b[i], _a[i], w);
        }
        var map = BoneMaps.GetOrAdd(model.Id, static (_, m) => MapBones(m), model);
        for (int i = 0; i < map.Length && i < boneRotations.Length; i++)
            if (map[i] >= 0) boneRotations[i] = _a[map[i]];
    }

    private static int[] MapBones(Model model)
    {
        var map = new int[model.Bones.Count];
        for (int i = 0; i < map.Length; i++) map[i] = Array.IndexOf(SoldierRig.BoneNames, model.Bones[i].Name);
        return map;
    }

    /// <summary>Fills the rig's rotations (in <see cref="SoldierRig"/> bone order) for a pose at a time.</summary>
    public static void Evaluate(string pose, float t, Span<Quaternion> rig, float aimPitch = 0f)
    {
        if (!float.IsFinite(t) || t < 0) t = 0;
        var s = new RigSolver(rig);
        switch (Canonical(pose))
        {
            case "idle": Idle(ref s, t, 0f); break;
            case "idle_look": Idle(ref s, t, 1f); break;
            case "look_here_there": Idle(ref s, t, 2f); break;
            case "walk": Walk(ref s, t); break;
            case "run": Run(ref s, t, false); break;
            case "scared_run": Run(ref s, t, true); break;
            case "crouch": Crouch(ref s, t, false, aimPitch); break;
            case "crouch_fire": Crouch(ref s, t, true, aimPitch); break;
            case "aim": Aim(ref s, 0f, aimPitch, 0f); break;
            case "fire": Aim(ref s, Kick(t), aimPitch, 0f); break;
            case "idle_pillar": Pillar(ref s, t); break;
            case "hit": Hit(ref s, t); break;
            case "fall_dead": FallDead(ref s, t, false); break;
            case "dead": FallDead(ref s, 10f, false); break;
            case "fly": FallDead(ref s, t, true); break;
            case "parachute": Parachute(ref s, t); break;
            case "land": Land(ref s, t); break;
            case "throw": Throw(ref s, t); break;
        }
    }

    // ---- poses ----

    private static Quaternion R(float x, float y, float z) => Euler.ToQuaternion(x, y, z);
    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin((t / period + phase) * MathF.PI * 2f);

    /// <summary>Recoil envelope of a shot fired every 0.5 s: a fast kick and a slower return.</summary>
    public static float Kick(float t)
    {
        float u = t % 0.5f;
        return u < 0.04f ? u / 0.04f : MathF.Exp(-(u - 0.04f) / 0.08f);
    }

    private static void Stance(ref RigSolver s, float spread = 0.13f, float stagger = 0.06f)
    {
        s.LegIK(false, new Vector3(-spread, SoldierRig.AnkleHeight, stagger), new Vector3(-0.1f, 0, 1));
        s.LegIK(true, new Vector3(spread, SoldierRig.AnkleHeight, -stagger), new Vector3(0.1f, 0, 1));
    }

    /// <summary>Rifle at low ready: butt in the shoulder, muzzle down and a little left, both hands on it.</summary>
    private static void LowReady(ref RigSolver s, float raise = 0f, float bob = 0f)
    {
        var rot = s.HipRot(R(30 - raise * 24, -10, 0));
        Vector3 butt = s.ShoulderWorld(true) + new Vector3(-0.06f, -0.05f + bob, 0.07f);
        s.HoldRifle(butt - Vector3.Transform(SoldierRig.RifleButt, rot), rot, true);
    }

    private static void Idle(ref RigSolver s, float t, float look)
    {
        float breathe = Wave(t, 3.6f);
        float sway = Wave(t, 5.3f);
        float headYaw = look == 0 ? 6 * Wave(t, 7f) : look == 1 ? 55 * Wave(t, 5f) : 35 * Wave(t, 4.2f);
        float spineYaw = look == 2 ? 35 * Wave(t, 4.2f) : look == 1 ? 10 * Wave(t, 5f) : 0;
        s.Body(SoldierRig.HipHeight - 0.015f, R(0, 8, 1.5f * sway), R(3 + 1.2f * breathe, 8 + spineYaw, -1.5f * sway), R(-2 - breathe, headYaw - 14, 0));
        Stance(ref s, 0.13f + 0.01f * sway);
        LowReady(ref s, look == 2 ? 0.5f : 0f, 0.006f * breathe);
    }

    private static void Walk(ref RigSolver s, float t)
    {
        const float period = 1.1f;
        float ph = t / period * MathF.PI * 2f;
        float sin = MathF.Sin(ph), cos = MathF.Cos(ph);
        float swing = 24f;
        float legL = -swing * sin, legR = swing * sin;
        float kneeL = 6 + 42 * MathF.Pow(MathF.Max(0, cos), 1.5f);
        float kneeR = 6 + 42 * MathF.Pow(MathF.Max(0, -cos), 1.5f);
        // Hips ride on the stance leg: lowest when both feet are down.
        float stanceAngle = MathF.Abs(sin) * swing * Euler.Deg2Rad;
        float hip = SoldierRig.AnkleHeight + (SoldierRig.Thigh + SoldierRig.Shin) * MathF.Cos(stanceAngle) * 0.995f + 0.05f;
        s.Body(MathF.Min(hip, SoldierRig.HipHeight), R(0, 6 * sin, 2 * cos), R(4, -8 * sin, -2 * cos), R(-3, 4 * sin, 0));
        s.LegFK(false, R(legL, 0, -1.5f), R(kneeL, 0, 0));
        s.LegFK(true, R(legR, 0, 1.5f), R(kneeR, 0, 0));
        // Left arm swings against the left leg; the right hand carries the rifle at its side.
        s.ArmFK(false, R(22 * sin, 0, -7), R(-22 - 10 * MathF.Max(0, -sin), 0, 0));
        var rot = s.HipRot(R(24, -6, 0));
        s.HoldRifle(s.HipFrame(new Vector3(0.25f, 0.9f + 0.015f * MathF.Sin(ph * 2), 0.1f - 0.05f * sin)), rot, false);
    }

    private static void Run(ref RigSolver s, float t, bool scared)
    {
        float period = scared ? 0.66f : 0.7f;
        float ph = t / period * MathF.PI * 2f;
        float sin = MathF.Sin(ph), cos = MathF.Cos(ph);
        float swing = 38f;
        float kneeL = 14 + 80 * MathF.Pow(MathF.Max(0, cos), 1.2f);
        float kneeR = 14 + 80 * MathF.Pow(MathF.Max(0, -cos), 1.2f);
        float lean = scared ? 22 : 12;
        float hip = SoldierRig.HipHeight - (scared ? 0.12f : 0.05f) - 0.05f * MathF.Abs(sin) + 0.03f * MathF.Abs(cos);
        s.Body(hip, R(lean * 0.4f, 8 * sin, 0), R(lean * 0.6f, -12 * sin, 0), R(-lean * 0.9f, 6 * sin, 0));
        s.LegFK(false, R(-swing * sin - lean * 0.3f, 0, -2), R(kneeL, 0, 0));
        s.LegFK(true, R(swing * sin - lean * 0.3f, 0, 2), R(kneeR, 0, 0));
        if (scared)
        {
            // Port arms: both hands on the rifle, muzzle up and to the left, pumping with the stride.
            var rot = s.HipRot(R(-38 + 6 * sin, -48, 10));
            s.HoldRifle(s.ChestFrame(new Vector3(0.13f, 1.22f + 0.02f * sin, 0.24f)), rot, true);
        }
        else
        {
            s.ArmFK(false, R(40 * sin, 0, -8), R(-70, 0, 0));
            s.ArmFK(true, R(-34 * sin, 0, 8), R(-62, 0, 0));
            s.RifleInHand(s.HipRot(R(-30 - 8 * sin, -12, 0)));
        }
    }

    private static void Aim(ref RigSolver s, float kick, float aimPitch, float crouchDrop)
    {
        float hip = SoldierRig.HipHeight - 0.02f - crouchDrop;
        s.Body(hip, R(0, 18, 0), R(aimPitch * 0.6f - 3 * kick, 14, 0), R(aimPitch * 0.4f + 7 - 3 * kick, -32, -8));
        if (crouchDrop <= 0) Stance(ref s, 0.15f, 0.13f);
        AimRifle(ref s, kick, aimPitch);
    }

    private static void AimRifle(ref RigSolver s, float kick, float aimPitch)
    {
        // The butt sits in the right shoulder pocket; the rifle points straight ahead.
        Vector3 shoulder = s.ShoulderWorld(true);
        var rot = R(aimPitch - 7 * kick, 0, 0);
        Vector3 butt = shoulder + new Vector3(-0.07f, 0.0f, 0.05f - 0.04f * kick);
        Vector3 grip = butt - Vector3.Transform(SoldierRig.RifleButt, rot);
        s.HoldRifle(grip, rot, true);
    }

    private static void Crouch(ref RigSolver s, float t, bool fire, float aimPitch)
    {
        float breathe = Wave(t, 3f);
        const float hip = 0.6f;
        if (fire)
        {
            float kick = Kick(t);
            s.Body(hip, R(0, 20, 0), R(aimPitch * 0.6f + 6 - 3 * kick, 12, 0), R(aimPitch * 0.4f + 4 - 3 * kick, -32, -8));
            AimRifle(ref s, kick, aimPitch);
        }
        else
        {
            s.Body(hip, R(4, 12, 0), R(10 + breathe, 6, 0), R(-12 - breathe, -18, 0));
            LowReady(ref s, 0.2f);
        }
        // Kneel: left foot planted forward, right knee down.
        s.LegIK(false, new Vector3(-0.16f, SoldierRig.AnkleHeight, 0.3f), new Vector3(-0.2f, 0.2f, 1));
        s.LegIK(true, new Vector3(0.14f, 0.11f, -0.42f), new Vector3(0.1f, -0.6f, 1));
    }

    private static void Pillar(ref RigSolver s, float t)
    {
        float breathe = Wave(t, 2.8f);
        s.Body(SoldierRig.HipHeight - 0.06f, R(0, 0, 0), R(6 + breathe, 0, 0), R(-4, 25 * Wave(t, 6f), 0));
        Stance(ref s, 0.14f, 0.02f);
        var rot = s.HipRot(R(-60, -20, 0));
        s.HoldRifle(s.ChestFrame(new Vector3(0.14f, 1.22f, 0.2f)), rot, true);
    }

    private static void Hit(ref RigSolver s, float t)
    {
        float e = t < 0.07f ? t / 0.07f : MathF.Exp(-(t - 0.07f) / 0.16f);
        s.Body(SoldierRig.HipHeight - 0.02f - 0.07f * e, R(-6 * e, -6 * e, 0), R(3 - 20 * e, -10 * e, 9 * e), R(-2 - 22 * e, 8 * e, -6 * e));
        Stance(ref s, 0.14f, 0.05f + 0.06f * e);
        var rot = s.HipRot(R(32 - 55 * e, -28 + 15 * e, 0));
        s.HoldRifle(s.HipFrame(new Vector3(0.15f + 0.04f * e, 1.03f + 0.12f * e, 0.2f - 0.06f * e)), rot, e < 0.5f);
        if (e >= 0.5f) s.ArmFK(false, R(-40 * e, 0, -35 * e), R(-40 * e, 0, 0));
    }

    /// <summary>Seconds a fall takes to reach the ground.</summary>
    public const float FallSeconds = 0.85f;

    private static void FallDead(ref RigSolver s, float t, bool blown)
    {
        float u = Math.Clamp(t / FallSeconds, 0f, 1f);
        float f = u * u;                        // falls faster and faster
        float settle = t > FallSeconds ? 4f * MathF.Exp(-(t - FallSeconds) / 0.12f) * MathF.Sin((t - FallSeconds) * 30f) : 0f;
        float buckle = MathF.Sin(MathF.PI * u);
        s.Body(SoldierRig.HipHeight - 0.12f * buckle, R(0, 0, 0), R(-6 * f + 10 * buckle, 0, 0), R(-18 * f, blown ? 0 : 20 * f, 0));
        float spread = blown ? 1.6f : 1f;
        s.LegFK(false, R(-30 * buckle * spread - 8 * f, 0, -8 * f * spread), R(45 * buckle + 12 * f, 0, 0));
        s.LegFK(true, R(-14 * buckle * spread - 4 * f, 0, 10 * f * spread), R(30 * buckle + 25 * f, 0, 0));
        s.ArmFK(false, R(-130 * f, 0, -35 * f * spread), R(-35 * f, 0, 0));
        s.ArmFK(true, R(-95 * f, 0, 45 * f * spread), R(-25 - 20 * f, 0, 0));
        s.RifleLocal(R(70 * f, 30 * f, 0));
        float roll = blown ? 20 * f : 0;
        s.Fall(R(-88 * f + settle, 0, roll));
    }

    private static void Parachute(ref RigSolver s, float t)
    {
        float sway = Wave(t, 3.2f);
        s.Body(SoldierRig.HipHeight, R(0, 0, 0), R(-2, 0, 0), R(-10 + 4 * Wave(t, 5f), 15 * Wave(t, 7f), 0));
        float kick = 4 * sway;
        s.LegFK(false, R(-12 + kick, 0, 1.5f), R(24, 0, 0));
        s.LegFK(true, R(-12 - kick * 0.5f, 0, -1.5f), R(26, 0, 0));
        // Both hands up on the risers; the rifle stands up along the right one.
        var up = R(-88, 0, 0);
        s.HoldRifle(new Vector3(0.19f, 1.83f, 0.01f), up, false, new Vector3(1, -0.2f, 0.3f));
        s.ArmIK(false, new Vector3(-0.19f, 1.83f, 0.01f), new Vector3(-1, -0.2f, 0.3f));
    }

    private static void Land(ref RigSolver s, float t)
    {
        float d = t < 0.12f ? t / 0.12f : MathF.Exp(-(t - 0.12f) / 0.18f);
        s.Body(SoldierRig.HipHeight - 0.02f - 0.3f * d, R(8 * d, 0, 0), R(4 + 18 * d, 0, 0), R(-4 - 14 * d, 0, 0));
        s.LegIK(false, new Vector3(-0.17f, SoldierRig.AnkleHeight, 0.12f), new Vector3(-0.2f, 0, 1));
        s.LegIK(true, new Vector3(0.17f, SoldierRig.AnkleHeight, -0.06f), new Vector3(0.2f, 0, 1));
        s.ArmFK(false, R(-25 * d, 0, -50 * d), R(-20, 0, 0));
        var rot = s.HipRot(R(40 - 10 * d, -20, 0));
        s.HoldRifle(s.HipFrame(new Vector3(0.2f, 1.0f, 0.18f)), rot, d < 0.4f);
    }

    private static void Throw(ref RigSolver s, float t)
    {
        // Keys of the left (throwing) arm's swing in degrees about X, and the torso's turn.
        float u = t % 1.2f;
        float arm = u < 0.35f ? Smooth(u / 0.35f) * 150 : u < 0.5f ? 150 + Smooth((u - 0.35f) / 0.15f) * 140 : u < 0.75f ? 290 + Smooth((u - 0.5f) / 0.25f) * 10 : 300 + Smooth((u - 0.75f) / 0.45f) * 60;
        float elbow = u < 0.35f ? -100 * Smooth(u / 0.35f) : u < 0.5f ? -100 + 90 * Smooth((u - 0.35f) / 0.15f) : -10 - 10 * Smooth(MathF.Min(1, (u - 0.5f) / 0.7f));
        float turn = u < 0.35f ? -28 * Smooth(u / 0.35f) : u < 0.6f ? -28 + 50 * Smooth((u - 0.35f) / 0.25f) : 22 * (1 - Smooth((u - 0.6f) / 0.6f));
        s.Body(SoldierRig.HipHeight - 0.04f, R(0, turn * 0.4f, 0), R(6 + turn * 0.2f, turn * 0.6f, 0), R(-4, -turn * 0.8f, 0));
        Stance(ref s, 0.15f, 0.14f);
        s.ArmFK(false, R(arm, 0, -12), R(elbow, 0, 0));
        var rot = s.HipRot(R(40, 10, 0));
        s.HoldRifle(s.HipFrame(new Vector3(0.24f, 0.92f, 0.1f)), rot, false);
    }

    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3 - 2 * x); }
}

/// <summary>
/// Turns pose intentions into the rig's local rotations: body and hips first (keeping track of where
/// the hips and chest end up), then limbs by angle or by reaching a point (two-bone solve).
/// Targets are in the model's rest space; the fall of the root is applied on top of everything.
/// </summary>
internal ref struct RigSolver
{
    private readonly Span<Quaternion> _q;
    private Vector3 _hipsPos;
    private Quaternion _hipsRot;
    private Vector3 _spinePos;
    private Quaternion _spineRot;

    public RigSolver(Span<Quaternion> rig)
    {
        _q = rig;
        for (int i = 0; i < rig.Length; i++) rig[i] = Quaternion.Identity;
        _hipsPos = SoldierRig.HipsPos; _hipsRot = Quaternion.Identity;
        _spinePos = SoldierRig.SpinePos; _spineRot = Quaternion.Identity;
    }

    /// <summary>Hip height (lowered through the scissor bones), then hips, spine and head rotations.</summary>
    public void Body(float hipHeight, Quaternion hips, Quaternion spine, Quaternion head)
    {
        float c = Math.Clamp(hipHeight / SoldierRig.HipHeight, 0.2f, 1f);
        float a = MathF.Acos(c);
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        _q[SoldierRig.Lift] = up;
        _q[SoldierRig.LiftTop] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -2f * a);
        _q[SoldierRig.Hips] = up * hips;
        _q[SoldierRig.Spine] = spine;
        _q[SoldierRig.Head] = head;
        _hipsPos = new Vector3(0, SoldierRig.HipHeight * c, 0);
        _hipsRot = hips;
        _spinePos = _hipsPos + Vector3.Transform(SoldierRig.SpinePos - SoldierRig.HipsPos, hips);
        _spineRot = hips * spine;
    }

    /// <summary>A rest-space point carried along with the hips.</summary>
    public Vector3 HipFrame(Vector3 rest) => _hipsPos + Vector3.Transform(rest - SoldierRig.HipsPos, _hipsRot);
    /// <summary>A rest-space point carried along with the chest.</summary>
    public Vector3 ChestFrame(Vector3 rest) => _spinePos + Vector3.Transform(rest - SoldierRig.SpinePos, _spineRot);
    public Quaternion HipRot(Quaternion r) => _hipsRot * r;

    public Vector3 ShoulderWorld(bool right) => _spinePos + Vector3.Transform(right ? SoldierRig.ShoulderR : SoldierRig.ShoulderL, _spineRot);

    public void Fall(Quaternion root) => _q[SoldierRig.Root] = root;

    public void ArmFK(bool right, Quaternion arm, Quaternion forearm)
    {
        _q[right ? SoldierRig.ArmR : SoldierRig.ArmL] = arm;
        _q[right ? SoldierRig.ForearmR : SoldierRig.ForearmL] = forearm;
    }

    public void LegFK(bool right, Quaternion thigh, Quaternion shin)
    {
        _q[right ? SoldierRig.LegR : SoldierRig.LegL] = thigh;
        _q[right ? SoldierRig.ShinR : SoldierRig.ShinL] = shin;
    }

    /// <summary>Reaches a hand's grip point to a rest-space target, the elbow towards <paramref name="pole"/>.</summary>
    public void ArmIK(bool right, Vector3 target, Vector3? pole = null)
    {
        var inv = Quaternion.Conjugate(_spineRot);
        Vector3 root = right ? SoldierRig.ShoulderR : SoldierRig.ShoulderL;
        Vector3 local = Vector3.Transform(target - _spinePos, inv);
        Vector3 p = Vector3.Transform(pole ?? new Vector3(right ? 0.7f : -0.7f, -1f, -0.35f), inv);
        var (upper, lower) = TwoBone(root, local, SoldierRig.UpperArm, SoldierRig.Forearm, p, false);
        ArmFK(right, upper, lower);
    }

    /// <summary>The right hand at the grip with the rifle turned to <paramref name="rifle"/>, and the left on the foregrip.</summary>
    public void HoldRifle(Vector3 grip, Quaternion rifle, bool twoHands, Vector3? poleRight = null)
    {
        ArmIK(true, grip, poleRight);
        RifleInHand(rifle);
        if (twoHands)
            ArmIK(false, grip + Vector3.Transform(SoldierRig.RifleForegrip, rifle), new Vector3(-0.5f, -1f, 0.1f));
    }

    /// <summary>Turns the rifle (in the right hand) to a rest-space rotation.</summary>
    public void RifleInHand(Quaternion rifle)
    {
        var hand = _spineRot * _q[SoldierRig.ArmR] * _q[SoldierRig.ForearmR];
        _q[SoldierRig.Rifle] = Quaternion.Normalize(Quaternion.Conjugate(hand) * rifle);
    }

    public void RifleLocal(Quaternion local) => _q[SoldierRig.Rifle] = local;

    /// <summary>Puts an ankle at a rest-space point, the knee towards <paramref name="pole"/>.</summary>
    public void LegIK(bool right, Vector3 ankle, Vector3 pole)
    {
        var inv = Quaternion.Conjugate(_hipsRot);
        Vector3 root = right ? SoldierRig.HipR : SoldierRig.HipL;
        Vector3 local = Vector3.Transform(ankle - _hipsPos, inv);
        var (upper, lower) = TwoBone(root, local, SoldierRig.Thigh, SoldierRig.Shin, Vector3.Transform(pole, inv), true);
        LegFK(right, upper, lower);
    }

    /// <summary>
    /// Two-bone reach in the parent's space for a limb that rests along -Y. Returns the upper bone's
    /// rotation and the lower bone's rotation relative to it (a hinge about the limb's X).
    /// </summary>
    internal static (Quaternion Upper, Quaternion Lower) TwoBone(Vector3 root, Vector3 target, float a, float b, Vector3 pole, bool jointTowardFront)
    {
        Vector3 d = target - root;
        float dist = d.Length();
        Vector3 dn = dist > 1e-5f ? d / dist : -Vector3.UnitY;
        dist = Math.Clamp(dist, MathF.Abs(a - b) + 1e-3f, a + b - 1e-4f);
        float cosA = Math.Clamp((a * a + dist * dist - b * b) / (2f * a * dist), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        Vector3 w = Perp(pole, dn);
        Vector3 u = Vector3.Normalize(cosA * dn + sinA * w);
        Vector3 joint = root + a * u;
        Vector3 l = Vector3.Normalize(root + dn * dist - joint);
        Vector3 bend = l - Vector3.Dot(l, u) * u;
        Vector3 front = bend.LengthSquared() > 1e-6f ? Vector3.Normalize(bend) : -Perp(w, u);
        // A knee's front is away from the bend (the shin folds back); an elbow's front is the bend.
        if (jointTowardFront) front = -front;
        var upper = Basis(u, front);
        var lower = Quaternion.Normalize(Quaternion.Conjugate(upper) * ModelKit.FromTo(u, l) * upper);
        return (upper, lower);
    }

    private static Vector3 Perp(Vector3 v, Vector3 n)
    {
        Vector3 p = v - Vector3.Dot(v, n) * n;
        if (p.LengthSquared() < 1e-8f)
        {
            p = Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        return Vector3.Normalize(p);
    }

    /// <summary>The rotation taking the limb's -Y onto <paramref name="down"/> and its +Z towards <paramref name="front"/>.</summary>
    internal static Quaternion Basis(Vector3 down, Vector3 front) => Euler.LookRotation(Perp(front, down), -down);
}
