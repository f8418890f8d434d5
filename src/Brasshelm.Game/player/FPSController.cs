using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player;

/// <summary>
/// The view script the rifle calls its motor: the slow sway of the view while the scope is up, the
/// recoil kick of each shot, the camera roll of the bolt, the standing camera's bob, and the weapon
/// view switch. The sway and kick turn <see cref="FPSmain"/>, so they add to the aim of the player
/// object above it rather than fight it.
/// </summary>
public class FPSController : Script
{
    public Camera? FPSCamera;
    public SceneObject? FPSmain;
    public Camera? GunView;
    public bool Noise;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public float delayMouse = 3f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    /// <summary>Recoil kick in degrees of pitch.</summary>
    public float stunY;
    /// <summary>Camera roll offset in degrees.</summary>
    public Vector3 localCameraRotationOffset;
    public float rotationX, rotationY, rotationXtemp, rotationYtemp, noisedeltaX, noisedeltaY;
    public Quaternion originalRotation = Quaternion.Identity;
    public Vector3 localCameraPositionTemp;
    public Quaternion localCameraRotationTemp = Quaternion.Identity;
    /// <summary>Change of the camera's world Euler angles since the previous frame.</summary>
    public Vector3 rotationDif;
    public Vector3 lastRotation;
    public character_motor? motor;

    private SceneObject Swayed => FPSmain ?? Obj;

    protected override void Start()
    {
        FPSCamera ??= GetScriptInChildren<Camera>();
        if (FPSCamera != null)
        {
            localCameraPositionTemp = FPSCamera.Obj.LocalPosition;
            localCameraRotationTemp = FPSCamera.Obj.LocalRotation;
        }
        motor = GetScript<character_motor>();
        var body = GetScript<RigidBody>();
        if (body != null) body.FreezeRotation = true;
        originalRotation = Swayed.LocalRotation;
    }

    /// <summary>The weapon-view camera is on exactly when <paramref name="visible"/>.</summary>
    public void HideGun(bool visible)
    {
        if (GunView != null) GunView.Enabled = visible;
    }

    /// <summary>The jitter step shared with the aim script: a filtered random nudge that follows cos or sin of game time.</summary>
    internal static float Jitter(float delta, float strength, float wave, float scale) =>
        delta + scale * ((strength * wave * Rand.Range(-10, 10) / 5f - delta) / 100f);

    protected override void Update()
    {
        float scale = Clock.TimeScale;
        stunY += (0f - stunY) / 20f;
        if (Noise)
        {
            float t = Clock.Time;
            noisedeltaX = Jitter(noisedeltaX, noiseX, MathF.Cos(t), scale);
            noisedeltaY = Jitter(noisedeltaY, noiseY, MathF.Sin(t), scale);
        }
        else
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }
        rotationXtemp += noisedeltaX;
        rotationYtemp += noisedeltaY;
        rotationX += (rotationXtemp - rotationX) / delayMouse * scale;
        rotationY += (rotationYtemp - rotationY) / delayMouse * scale;
        if (rotationX >= 360f || rotationX <= -360f) rotationX = rotationXtemp = 0f;
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        // A turn about the left axis: a positive kick pitches the view up.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * Euler.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, (rotationY + stunY) * Euler.Deg2Rad);
        Swayed.LocalRotation = originalRotation * yaw * pitch;

        if (FPSCamera != null)
        {
            var now = FPSCamera.Obj.EulerAngles;
            rotationDif = now - lastRotation;
            lastRotation = now;
        }
    }

    protected override void FixedUpdate()
    {
        float s = (motor?.speed ?? 0f) / 2f;
        float frequency, amplitude;
        if (s > 3f) { frequency = 1.8f; amplitude = 2f; }
        else if (s > 1f) { frequency = 1f; amplitude = 1f; }
        else { frequency = 0f; amplitude = 1f; }

        float dt = Clock.FixedDeltaTime;
        localCameraRotationOffset = Vector3.Lerp(localCameraRotationOffset, Vector3.Zero, Math.Min(1f, dt * 3f));
        if (FPSCamera == null) return;
        float time = Clock.Time;
        var cam = FPSCamera.Obj;
        var bob = new Vector3(amplitude * MathF.Sin(frequency * time * 5f) * 0.2f, amplitude * MathF.Cos(frequency * time * 10f) * 0.3f, 0f);
        cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, localCameraPositionTemp + bob, Math.Min(1f, dt * 3f));
        var start = Euler.FromQuaternion(localCameraRotationTemp);
        cam.LocalRotation = Quaternion.Slerp(cam.LocalRotation, Euler.ToQuaternion(start + localCameraRotationOffset), Math.Min(1f, dt * 3f));
    }

    /// <summary>Folds an angle by one turn when it is beyond ±360, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
