using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Frontend;

namespace Brasshelm.Game.Player;

public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

/// <summary>
/// Turns the player's view by dragging the first touch (on the desktop the left mouse button, or the
/// captured mouse's motion in mouse look):
/// first a swing to the level's start heading when play begins, then aiming inside the level's
/// yaw and pitch limits, slower the narrower the scope. Works on physics steps, with the finger's
/// (or the captured mouse's) motion gathered since the previous step; the view keeps easing towards
/// the target on every step, so it settles where the drag pointed.
/// </summary>
public class MouseLook : Script
{
    /// <summary>The player's aim sensitivity (the settings page writes it from "sen_value").</summary>
    public static float sensitivity { get => MissionState.Current.sensitivity; set => MissionState.Current.sensitivity = value; }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX, rotationY;
    public float rotationXtemp, rotationYtemp;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public float noisedeltaX, noisedeltaY;
    public bool is_flag_ignore_limit;
    public float start_x_rot_value = 35f;
    public float x_min_limit, x_max_limit, y_min_limit, y_max_limit;
    public InGameGUI? gui_script;
    public array_start_pos? start_positions_script;
    public SceneObject? slider_obj;
    /// <summary>The zoom slider's touch area.</summary>
    public UiRect? slider_tex;

    // The first touch's motion since the last physics step, and where it was last.
    private Vector2 _motion;
    private Vector2 _touchAt;
    private bool _moved;

    protected override void OnCreate()
    {
        is_flag_ignore_limit = false;
        start_x_rot_value = 35f;
    }

    protected override void Start()
    {
        var env = SceneObject.FindWithTag(Tags.Env);
        if (env != null)
        {
            start_positions_script = env.GetScript<array_start_pos>();
            if (start_positions_script != null)
            {
                var v = start_positions_script.rot_x_limits;
                minimumX = v.Y;
                maximumX = v.X;
                start_x_rot_value = v.Z;
            }
        }
        x_min_limit = minimumX;
        x_max_limit = maximumX;
        y_min_limit = minimumY;
        y_max_limit = maximumY;
        minimumX = -360f;
        maximumX = 360f;
        minimumY = 0f;
        maximumY = 40f;
        gui_script = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
    }

    /// <summary>Gathers the first touch's motion of this frame for the next physics step.</summary>
    protected override void Update()
    {
        if (InGameGUI.Mode != 0)
        {
            _motion = Vector2.Zero;
            _moved = false;
            return;
        }
        if (Input.CursorCaptured)
        {
            // Mouse look: the captured mouse's motion takes the finger's path (y up raises the view).
            var d = Input.MouseDelta;
            if (d == Vector2.Zero) return;
            _motion += new Vector2(d.X, -d.Y);
            _touchAt = new Vector2(-1f, -1f);
            _moved = true;
            return;
        }
        if (Input.TouchCount == 0) return;
        var t = Input.GetTouch(0);
        if (t.Phase != TouchPhase.Moved) return;
        // On the desktop a press that came down on a button presses it and does not aim.
        if (!Device.IsPhone && UiSystem.Of(Engine).TouchStartedOnUi(t.FingerId)) return;
        // Positions are y down; the motion is taken y up, so that dragging up raises the view.
        _motion += new Vector2(t.DeltaPosition.X, -t.DeltaPosition.Y);
        _touchAt = t.Position;
        _moved = true;
    }

    protected override void FixedUpdate()
    {
        if (InGameGUI.Mode != 0) return;
        float dt = Clock.FixedDeltaTime;
        float scale = Clock.TimeScale;

        if (!is_flag_ignore_limit)
        {
            rotationXtemp = Euler.MoveTowards(rotationXtemp, start_x_rot_value, 300f * dt);
            Smooth(scale);
            Obj.Rotation = Quaternion.Slerp(Obj.Rotation, Euler.ToQuaternion(rotationY, rotationX, 0f), Math.Min(1f, dt * 20f));
            if (rotationXtemp == start_x_rot_value)
            {
                is_flag_ignore_limit = true;
                minimumX = x_min_limit;
                maximumX = x_max_limit;
                minimumY = y_min_limit;
                maximumY = y_max_limit;
            }
            _motion = Vector2.Zero;
            _moved = false;
            return;
        }

        if (_moved)
        {
            var motion = _motion;
            _motion = Vector2.Zero;
            _moved = false;
            if (slider_obj is { ActiveInHierarchy: true } && slider_tex != null && slider_tex.ScreenRect.Contains(_touchAt)) return;
            if (axes == RotationAxes.MouseXAndY)
            {
                float fov = Camera.Main?.FieldOfView ?? 60f;
                sensitivityX = sensitivityY = AimSensitivity.DegreesPerUnit(fov);
                float t = Clock.Time;
                noisedeltaX = FPSController.Jitter(noisedeltaX, noiseX, MathF.Cos(t), scale);
                noisedeltaY = FPSController.Jitter(noisedeltaY, noiseY, MathF.Sin(t), scale);
                rotationXtemp += motion.X * sensitivityX * sensitivity + noisedeltaX;
                float vertical = PlayerSettings.InvertVerticalAim ? -motion.Y : motion.Y;
                rotationYtemp += vertical * sensitivityY * sensitivity + noisedeltaY;
            }
        }
        // The smoothing and the blend run on every step, moved or not, so the view settles where the
        // drag pointed instead of stopping short when the finger stops.
        if (axes == RotationAxes.MouseXAndY)
        {
            Smooth(scale);
            Obj.Rotation = Quaternion.Slerp(Obj.Rotation, Euler.ToQuaternion(-rotationY, rotationX, 0f), Math.Min(1f, dt * 9f));
        }
        // The targets never run past the level limits.
        rotationXtemp = Clamp(rotationXtemp, x_min_limit, x_max_limit);
        rotationYtemp = Clamp(rotationYtemp, y_min_limit, y_max_limit);
    }

    private void Smooth(float scale)
    {
        rotationX += scale * (rotationXtemp - rotationX) / 3f;
        rotationY += scale * (rotationYtemp - rotationY) / 3f;
        rotationY = Clamp(rotationY, minimumY, maximumY);
        rotationX = Clamp(rotationX, minimumX, maximumX);
    }

    /// <summary>A clamp that takes limits given the wrong way round as they come rather than failing.</summary>
    private static float Clamp(float v, float min, float max) => MathF.Max(min, MathF.Min(max, v));
}
