using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>Game time for posers that only need a clock; falls back to 0 outside an engine.</summary>
internal static class PoseClock
{
    public static float Now => Engine.CurrentOrNull?.Time.GameTime ?? 0f;
}

/// <summary>Spins a helicopter's "rotor" about Y and "tail_rotor" about X.</summary>
public sealed class RotorPoser : IPoseSource
{
    private readonly Func<float> _clock;

    public RotorPoser(Func<float>? clock = null) { _clock = clock ?? (() => PoseClock.Now); }

    /// <summary>Main rotor speed in turns per second (0 for a parked or wrecked helicopter).</summary>
    public float TurnsPerSecond { get; set; } = 4.5f;
    /// <summary>Tail rotor turns per main rotor turn.</summary>
    public float TailRatio { get; set; } = 2.8f;
    /// <summary>Nose pitch in degrees (positive dips the nose when flying forward).</summary>
    public float BodyPitch { get; set; }

    public void GetPose(Model model, Span<Quaternion> boneRotations)
    {
        float turns = _clock() * TurnsPerSecond;
        float a = (turns - MathF.Floor(turns)) * MathF.PI * 2f;
        float tail = turns * TailRatio;
        float b = (tail - MathF.Floor(tail)) * MathF.PI * 2f;
        for (int i = 0; i < model.Bones.Count && i < boneRotations.Length; i++)
        {
            switch (model.Bones[i].Name)
            {
                case "rotor": boneRotations[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a); break;
                case "tail_rotor": boneRotations[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, b); break;
                case "body": boneRotations[i] = Euler.ToQuaternion(BodyPitch, 0, 0); break;
            }
        }
    }
}

/// <summary>
/// Rolls a vehicle's wheels ("wheel_*", about X) by the distance driven, steers the front pair and
/// turns a "turret" to a yaw.
/// </summary>
public sealed class WheelPoser : IPoseSource
{
    private readonly Func<float>? _distance;
    private readonly Func<float> _clock;

    /// <param name="distance">Distance driven so far; when null the wheels roll at <see cref="Speed"/>.</param>
    public WheelPoser(Func<float>? distance = null, Func<float>? clock = null)
    {
        _distance = distance;
        _clock = clock ?? (() => PoseClock.Now);
    }

    public float WheelRadius { get; set; } = VehicleLooks.HumveeWheelRadius;
    /// <summary>Units per second used when no distance source is given.</summary>
    public float Speed { get; set; } = 6f;
    /// <summary>Front wheel steering in degrees (positive turns right).</summary>
    public float Steer { get; set; }
    public float TurretYaw { get; set; }
    public float GunPitch { get; set; }

    public void GetPose(Model model, Span<Quaternion> boneRotations)
    {
        float dist = _distance?.Invoke() ?? _clock() * Speed;
        float turns = dist / (2f * MathF.PI * WheelRadius);
        float a = (turns - MathF.Floor(turns)) * MathF.PI * 2f;
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        var steer = Euler.ToQuaternion(0, Steer, 0);
        for (int i = 0; i < model.Bones.Count && i < boneRotations.Length; i++)
        {
            string n = model.Bones[i].Name;
            if (n.StartsWith("wheel_f", StringComparison.Ordinal)) boneRotations[i] = steer * roll;
            else if (n.StartsWith("wheel_", StringComparison.Ordinal)) boneRotations[i] = roll;
            else if (n == "turret") boneRotations[i] = Euler.ToQuaternion(0, TurretYaw, 0);
            else if (n == "gun") boneRotations[i] = Euler.ToQuaternion(GunPitch, 0, 0);
        }
    }
}

/// <summary>
/// Poses a rifle in view from its clip state: "Shoot" kicks the body, "Bolt" lifts and draws the
/// bolt handle and pushes it home, "Reload" tilts the rifle away and back, "start_anim" raises it.
/// Times are seconds into the clip; the clip lengths are the constants below.
/// </summary>
public sealed class RiflePoser : IPoseSource
{
    public const float ShootSeconds = 0.35f;
    public const float BoltSeconds = 1.0f;
    public const float ReloadSeconds = 2.2f;
    public const float RaiseSeconds = 0.45f;

    public RiflePoser(IPoseState state) { State = state; }

    public IPoseState State { get; set; }

    /// <summary>How much the rifle kicks (the anti-materiel rifle kicks harder).</summary>
    public float KickScale { get; set; } = 1f;

    public void GetPose(Model model, Span<Quaternion> boneRotations)
    {
        Sample(State.Pose, State.PoseTime, KickScale, out var body, out float lift, out float draw);
        var axis = WeaponLooks.BoltAxisOf(model);
        for (int i = 0; i < model.Bones.Count && i < boneRotations.Length; i++)
        {
            switch (model.Bones[i].Name)
            {
                case "body": boneRotations[i] = body; break;
                // The slide bone's pivot sits far below the bolt, so a small turn draws it nearly straight back.
                case "bolt_slide": boneRotations[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -draw * WeaponLooks.BoltDrawAngle * Euler.Deg2Rad); break;
                case "bolt": boneRotations[i] = Quaternion.CreateFromAxisAngle(axis, lift * 65f * Euler.Deg2Rad); break;
            }
        }
    }

    /// <summary>The body's rotation, the bolt's lift (0..1) and draw (0..1) at a time of a clip.</summary>
    public static void Sample(string pose, float t, float kickScale, out Quaternion body, out float lift, out float draw)
    {
        body = Quaternion.Identity; lift = 0; draw = 0;
        if (!float.IsFinite(t) || t < 0) t = 0;
        switch (pose.ToLowerInvariant())
        {
            case "shoot":
            case "fire":
            {
                float k = t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) / 0.07f);
                body = Euler.ToQuaternion(-9f * k * kickScale, 0, -2f * k * kickScale);
                break;
            }
            case "bolt":
            {
                float u = Math.Clamp(t / BoltSeconds, 0f, 1f);
                // lift 0-0.2, draw back 0.2-0.45, push home 0.5-0.75, lower 0.75-0.9; the rifle rolls a little meanwhile.
                lift = Ramp(u, 0.05f, 0.2f) - Ramp(u, 0.75f, 0.9f);
                draw = Ramp(u, 0.2f, 0.45f) - Ramp(u, 0.5f, 0.75f);
                float roll = Ramp(u, 0f, 0.2f) - Ramp(u, 0.8f, 1f);
                body = Euler.ToQuaternion(-2f * roll, 0, 10f * roll);
                break;
            }
            case "reload":
            {
                float u = Math.Clamp(t / ReloadSeconds, 0f, 1f);
                float away = Ramp(u, 0f, 0.25f) - Ramp(u, 0.75f, 1f);
                body = Euler.ToQuaternion(18f * away, -12f * away, 28f * away);
                break;
            }
            case "start_anim":
            case "raise":
            {
                float u = Math.Clamp(t / RaiseSeconds, 0f, 1f);
                float down = 1f - u * u * (3 - 2 * u);
                body = Euler.ToQuaternion(35f * down, 0, 15f * down);
                break;
            }
        }
    }

    private static float Ramp(float u, float a, float b)
    {
        float x = Math.Clamp((u - a) / (b - a), 0f, 1f);
        return x * x * (3 - 2 * x);
    }
}

/// <summary>Sways a parachute's canopy gently about the harness.</summary>
public sealed class ParachutePoser : IPoseSource
{
    private readonly Func<float> _clock;

    public ParachutePoser(Func<float>? clock = null) { _clock = clock ?? (() => PoseClock.Now); }

    public float Sway { get; set; } = 6f;

    public void GetPose(Model model, Span<Quaternion> boneRotations)
    {
        float t = _clock();
        var q = Euler.ToQuaternion(Sway * 0.4f * MathF.Sin(t * 1.3f), 0, Sway * MathF.Sin(t * 1.9f));
        for (int i = 0; i < model.Bones.Count && i < boneRotations.Length; i++)
            if (model.Bones[i].Name == "canopy") boneRotations[i] = q;
    }
}
