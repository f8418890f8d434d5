using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player;

/// <summary>
/// The view script the rifle calls its motor: the slow sway of the view while the scope is up, the
/// recoil kick of each shot, the camera roll of the bolt, the standing camera's bob, and the weapon
/// view switch. The sway and kick turn <see cref="FPSmain"/>, so they add to the aim of the player
/// object above it rather than fight it. Sway and kick run on ticks, the bob and roll on physics
/// steps; both are drawn blended between their last two steps.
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

    /// <summary>While set (steady aim), the sway is stilled: no new drift, the view settles where it is.</summary>
    public bool steady;

    /// <summary>Seconds a zoomed bolt's roll takes to fade to a sixth (one per camera stage): level again before the next shot.</summary>
    public const float RollEase = 0.1f;

    private SceneObject Swayed => FPSmain ?? Obj;
    private AimJitter? _jitter;
    // The sway's turn as of the last two ticks (yaw, pitch with the kick) and the camera's pose as of
    // the last two physics steps: frames in between are drawn blended between them.
    private Vector2 _swayFrom, _swayTo;
    private SteppedPose _camera;
    private const int JitterSalt = 0x53574159;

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
        _jitter = AimJitter.Forked(JitterSalt);
    }

    /// <summary>The weapon-view camera is on exactly when <paramref name="visible"/>.</summary>
    public void HideGun(bool visible)
    {
        if (GunView != null) GunView.Enabled = visible;
    }

    /// <summary>
    /// Sway and kick, 60 times a second of game time: the kick loses a twentieth a tick, the drift
    /// eases by <see cref="delayMouse"/>. Ticks already follow the game-time scale, so the scale
    /// factor of the easing is not applied again.
    /// </summary>
    protected override void Tick()
    {
        _swayFrom = _swayTo;
        stunY += (0f - stunY) / 20f;
        if (Noise && !steady)
        {
            float t = Clock.TickTime;
            noisedeltaX = _jitter!.Step(noisedeltaX, noiseX, MathF.Cos(t), 1f);
            noisedeltaY = _jitter!.Step(noisedeltaY, noiseY, MathF.Sin(t), 1f);
        }
        else
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }
        rotationXtemp += noisedeltaX;
        rotationYtemp += noisedeltaY;
        rotationX += (rotationXtemp - rotationX) / delayMouse;
        rotationY += (rotationYtemp - rotationY) / delayMouse;
        if (rotationX >= 360f || rotationX <= -360f) rotationX = rotationXtemp = 0f;
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);
        _swayTo = new Vector2(rotationX, rotationY + stunY);
    }

    /// <summary>Draws the sway and the camera between their steps, and measures the view's turn for the rifle's lag.</summary>
    protected override void LateUpdate()
    {
        var sway = Vector2.Lerp(_swayFrom, _swayTo, Clock.TickAlpha);
        // A turn about the left axis: a positive kick pitches the view up.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sway.X * Euler.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, sway.Y * Euler.Deg2Rad);
        Swayed.LocalRotation = originalRotation * yaw * pitch;

        if (FPSCamera == null) return;
        var cam = FPSCamera.Obj;
        if (_camera.Shows(cam.LocalPosition, cam.LocalRotation))
        {
            var (p, r) = _camera.At(Clock.FixedAlpha);
            cam.LocalPosition = p;
            cam.LocalRotation = r;
        }
        // The turn per sixtieth of a second, whatever the frame rate, folded so that crossing north
        // is a small turn and not a whole one.
        var now = cam.EulerAngles;
        float dt = Clock.DeltaTime;
        if (dt > 0f)
        {
            var d = now - lastRotation;
            rotationDif = new Vector3(Euler.Signed(d.X), Euler.Signed(d.Y), Euler.Signed(d.Z)) * (GameClock.TickStep / dt);
        }
        else rotationDif = Vector3.Zero;
        lastRotation = now;
    }

    protected override void FixedUpdate()
    {
        float s = (motor?.speed ?? 0f) / 2f;
        float frequency, amplitude;
        if (s > 3f) { frequency = 1.8f; amplitude = 2f; }
        else if (s > 1f) { frequency = 1f; amplitude = 1f; }
        else { frequency = 0f; amplitude = 1f; }

        float dt = Clock.FixedDeltaTime;
        // The bolt's roll fades in a tenth of a second at each of its two stages (offset, camera),
        // so the horizon is level again before the rifle can fire.
        float roll = 1f - MathF.Exp(-dt / RollEase);
        localCameraRotationOffset = Vector3.Lerp(localCameraRotationOffset, Vector3.Zero, roll);
        if (FPSCamera == null) return;
        float time = Clock.Time;
        var cam = FPSCamera.Obj;
        _camera.Begin(cam.LocalPosition, cam.LocalRotation);
        var bob = new Vector3(amplitude * MathF.Sin(frequency * time * 5f) * 0.2f, amplitude * MathF.Cos(frequency * time * 10f) * 0.3f, 0f);
        var start = Euler.FromQuaternion(localCameraRotationTemp);
        _camera.End(
            Vector3.Lerp(_camera.Position, localCameraPositionTemp + bob, Math.Min(1f, dt * 3f)),
            Quaternion.Slerp(_camera.Rotation, Euler.ToQuaternion(start + localCameraRotationOffset), roll));
        var (p, r) = _camera.At(Clock.FixedAlpha);
        cam.LocalPosition = p;
        cam.LocalRotation = r;
    }

    /// <summary>Folds an angle by one turn when it is beyond ±360, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
