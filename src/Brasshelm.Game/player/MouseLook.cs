using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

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
    // The view as of the last two aim steps; the frames in between are drawn blended between them.
    private SteppedPose _view;
    // Set when something else turned the view (the close-range death turns it to the enemy): the
    // view eases back from there instead of jumping.
    private bool _catchUp;
    private AimJitter? _jitter;

    /// <summary>While set (steady aim), the aim's jitter is held at rest.</summary>
    public bool steady;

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
        _jitter = AimJitter.Forked(JitterSalt);
    }

    protected override void OnEnable() => _catchUp = _view.HasStep;

    /// <summary>Gathers the first touch's motion of this frame for the next physics step.</summary>
    protected override void Update()
    {
        if (InGameGUI.Mode != MissionMode.Playing)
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
        if (InGameGUI.Mode != MissionMode.Playing) return;
        float dt = Clock.FixedDeltaTime;
        float scale = Clock.TimeScale;
        BeginStep();

        if (!is_flag_ignore_limit)
        {
            rotationXtemp = Euler.MoveTowards(rotationXtemp, start_x_rot_value, 300f * dt);
            Smooth(scale);
            Turn(Euler.ToQuaternion(rotationY, rotationX, 0f), dt * 20f);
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
            // A frame that runs several steps shares what it gathered among them, so a slow display
            // aims in as many moved steps as a fast one.
            int left = Clock.FixedStepsLeft;
            var motion = left > 1 ? _motion / left : _motion;
            _motion -= motion;
            if (left <= 1) { _motion = Vector2.Zero; _moved = false; }
            if (slider_obj is { ActiveInHierarchy: true } && slider_tex != null && slider_tex.ScreenRect.Contains(_touchAt)) return;
            if (axes == RotationAxes.MouseXAndY)
            {
                float fov = Camera.Main?.FieldOfView ?? 60f;
                sensitivityX = sensitivityY = AimSensitivity.DegreesPerUnit(fov);
                if (steady) noisedeltaX = noisedeltaY = 0f;
                else
                {
                    float t = Clock.FixedTime;
                    noisedeltaX = _jitter!.Step(noisedeltaX, noiseX, MathF.Cos(t), scale);
                    noisedeltaY = _jitter!.Step(noisedeltaY, noiseY, MathF.Sin(t), scale);
                }
                rotationXtemp += motion.X * sensitivityX * sensitivity + noisedeltaX;
                float vertical = PlayerSettings.InvertVerticalAim ? -motion.Y : motion.Y;
                rotationYtemp += vertical * sensitivityY * sensitivity + noisedeltaY;
            }
        }
        // The smoothing runs on every step, moved or not, so the view settles where the drag pointed
        // instead of stopping short when the finger stops.
        if (axes == RotationAxes.MouseXAndY)
        {
            Smooth(scale);
            // On the desktop the view follows the smoothed angles exactly: a second blend of the whole
            // rotation lagged the settle to half a second and, being a blend of rotations rather than
            // of angles, bent a sideways turn up or down on the way. Phones keep the blend.
            Turn(Euler.ToQuaternion(-rotationY, rotationX, 0f), Device.IsPhone || _catchUp ? dt * 9f : 1f);
        }
        // The targets never run past the level limits.
        rotationXtemp = Clamp(rotationXtemp, x_min_limit, x_max_limit);
        rotationYtemp = Clamp(rotationYtemp, y_min_limit, y_max_limit);
    }

    private const int JitterSalt = 0x4C4F4F4B;

    /// <summary>The step's view starts where the last one ended, or where something else has put it since.</summary>
    private void BeginStep()
    {
        if (_view.HasStep && !_view.Shows(Vector3.Zero, Obj.Rotation)) _catchUp = true;
        _view.Begin(Vector3.Zero, Obj.Rotation);
    }

    /// <summary>Turns the view's step state towards <paramref name="target"/> by a share of the way.</summary>
    private void Turn(Quaternion target, float share)
    {
        var to = share >= 1f ? target : Quaternion.Slerp(_view.Rotation, target, share);
        _view.End(Vector3.Zero, to);
        if (_catchUp && SteppedPose.Near(to, target)) _catchUp = false;
        Show();
    }

    /// <summary>The drawn view, between the last two aim steps: the view turns smoothly at any frame rate.</summary>
    protected override void LateUpdate()
    {
        if (InGameGUI.Mode == MissionMode.Playing && _view.Shows(Vector3.Zero, Obj.Rotation)) Show();
    }

    private void Show() => Obj.Rotation = _view.At(Clock.FixedAlpha).Rotation;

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
