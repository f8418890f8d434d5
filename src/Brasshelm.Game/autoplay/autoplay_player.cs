using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Autoplay.AimGeometry;

namespace Brasshelm.Game.Autoplay;

/// <summary>
/// The built-in player (--autoplay): it plays with what a person has. It looks for a soldier it can
/// see, the most urgent first (a close attacker, a para-trooper, one shooting, then the nearest to
/// the crosshair and to the post), drags the view onto the soldier's chest (or head, where a body
/// hit is weak) with a finger, minding the drags the view has not shown yet,
/// raises the scope with the zoom button, holds the fire button while the crosshair is on the
/// soldier, and presses the medic-kit button when badly hurt. It leaves vehicles alone.
/// </summary>
public class autoplay_player : Script
{
    public UiButton? fire_button;
    public UiButton? zoom_button;
    public UiButton? medic_button;
    /// <summary>Health below which the medic kit is pressed (when there is one).</summary>
    public int medic_below = 25;
    /// <summary>Share of the remaining aim error dragged away each tick.</summary>
    public float gain = 0.6f;
    /// <summary>Largest drag of one tick, in reference pixels.</summary>
    public float max_drag = 140f;
    /// <summary>Ticks the view is left alone after a shot, while the kick settles.</summary>
    public int settle_frames = 14;

    private readonly AutoplayInput _input = new();
    private readonly AutoplayDrag _drag = new();
    private InGameGUI? _gui;
    private GunHanddle? _holder;
    private MouseLook? _look;
    private SceneObject? _target;
    private bool _aimHead;
    private int _sinceChoice;
    private int _noTarget;
    private int _settle;
    private int _lastAmmo = -1;
    private UiButton? _pressing;
    private int _pressFrames;
    private int _zoomWait;
    private int _medicWait;
    private int _still;
    /// <summary>
    /// Turns of the drags that the view does not show yet: a drag is read by the frame's input, taken
    /// by the next frame's physics steps and drawn from then on, so it is in flight for two frames and
    /// two physics steps, however many ticks that is at the display's rate.
    /// </summary>
    private readonly Queue<(Vector2 Turn, int Frame, long Step)> _flight = new();
    private Vector2 _inFlight;
    private const int DragLag = 2;

    /// <summary>Ticks without a drag after which the view has surely stopped.</summary>
    private const int StillFrames = 2;

    public SceneObject? target => _target;

    protected override void Start()
    {
        _gui = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        var player = SceneObject.FindWithTag(Tags.Player);
        _holder = player?.GetScript<GunHanddle>();
        _look = player?.GetScript<MouseLook>();
        // A kit brings health back to 100 and the HUD takes one only below 80: spent near 80 it buys
        // little, so both fingers keep it for real trouble.
        if (FindScript<autoplay_vehicles>() is { } launcher) launcher.medic_below = medic_below;
        Log.Info("autoplay: the built-in player is on");
    }

    /// <summary>The host may set its own input source after the scene is built: lay the fingers over whatever it is.</summary>
    private void Install()
    {
        var system = InputSystem.Of(Engine);
        if (system.Source == _input) return;
        _input.Inner = system.Source;
        system.Source = _input;
    }

    private void LiftAll()
    {
        _flight.Clear();
        _inFlight = Vector2.Zero;
        _input.Aim = null;
        _input.Press = null;
        _pressing = null;
    }

    /// <summary>On ticks, so the built-in player looks, drags and presses as often at every frame rate (its counts are of sixtieths of a second).</summary>
    protected override void Tick()
    {
        Install();
        var gun = _holder?.CurrentGun;
        var cam = Camera.Main;
        if (InGameGUI.Mode != MissionMode.Playing || _gui is { is_game_ended: true } || gun == null || cam == null || golden_effect_controller.is_golden_bullet)
        {
            LiftAll();
            return;
        }
        if (_zoomWait > 0) _zoomWait--;
        if (_medicWait > 0) _medicWait--;

        if (_gui != null && _gui.player_health < medic_below && _gui.total_medic_packs >= 1 && _medicWait == 0 && Tap(medic_button))
            _medicWait = 180;

        ChooseTarget(cam);
        if (_target == null)
        {
            _input.Aim = null;
            if (++_noTarget > 90 && Gun.Zooming && _zoomWait == 0 && Tap(zoom_button)) _zoomWait = 30;
            Hold(fire: false);
            return;
        }
        _noTarget = 0;

        // A shot has left when the count drops: let the kick settle before dragging again.
        if (_lastAmmo >= 0 && gun.AmmoIn < _lastAmmo) _settle = settle_frames;
        _lastAmmo = gun.AmmoIn;

        var point = AimPoint(_target, _aimHead);
        var (yawError, pitchError) = Error(cam, point);
        float error = MathF.Sqrt(yawError * yawError + pitchError * pitchError);

        // Fire only when the rifle is ready and the crosshair is on an enemy, with the finger held
        // still: a drag reaches the view two ticks later and a press the button one tick later, so
        // the view must have stopped before the press goes down.
        bool onTarget = Ready(gun) && OnTarget(gun, cam);
        bool fire = onTarget && _still >= StillFrames && _flight.Count == 0;
        var moved = Vector2.Zero;
        if (_settle > 0) { _settle--; _input.Aim = null; _still++; }
        else if (onTarget || fire) _still++;
        else { moved = Drag(cam, yawError - _inFlight.X, pitchError - _inFlight.Y); _still = 0; }
        if (moved != Vector2.Zero) _flight.Enqueue((moved, Clock.FrameCount, Engine.Time.FixedStepCount));
        _inFlight += moved;
        while (_flight.TryPeek(out var f) && Clock.FrameCount - f.Frame >= DragLag && Engine.Time.FixedStepCount - f.Step >= DragLag)
            _inFlight -= _flight.Dequeue().Turn;

        if (!Gun.Zooming && error < 6f && _zoomWait == 0 && _pressing == null)
        {
            if (Tap(zoom_button)) _zoomWait = 30;
            return;
        }
        Hold(fire);
    }

    /// <summary>What the player sees of the rifle: the bolt is home and a bullet shows.</summary>
    private static bool Ready(Gun gun) => gun.gunState == 0 && gun.AmmoIn >= 1 && Clock.Time > gun.timefire + gun.FireRate;

    // ---- targets ----

    private void ChooseTarget(Camera cam)
    {
        if (_target is { IsLive: true } t && t.CompareTag(Tags.EnemySoldier) && ++_sinceChoice < 20) return;
        _sinceChoice = 0;
        bool head = GameManager.Level > 3;
        SceneObject? best = null;
        bool bestHead = false;
        float bestCost = float.MaxValue;
        var from = cam.Obj.Position;
        foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier))
        {
            bool useHead = head && Visible(from, s, AimPoint(s, true));
            if (!useHead && !Visible(from, s, AimPoint(s, false))) continue;
            var p = AimPoint(s, useHead);
            if (!WithinLimits(from, p)) continue;
            float cost = Angle(cam.Obj.Forward, p - from) * TurnCost + Vector3.Distance(from, p) * DistanceCost - Threat(s, from);
            // Keep the soldier already aimed at unless another is clearly more urgent.
            if (s == _target) cost -= 10f;
            if (cost < bestCost) { bestCost = cost; best = s; bestHead = useHead; }
        }
        _target = best;
        _aimHead = bestHead;
    }

    /// <summary>Cost of a degree of turning and of a unit of distance when choosing whom to shoot.</summary>
    private const float TurnCost = 0.5f, DistanceCost = 0.25f;

    /// <summary>
    /// How urgent a soldier is: one already shooting at the player, an attacker closing in (it ends the
    /// mission when it arrives) and a para-trooper (it shoots once landed) come before idle soldiers.
    /// </summary>
    private static float Threat(SceneObject s, Vector3 from)
    {
        float d = Vector3.Distance(from, s.Position);
        if (s.Name.StartsWith("attacking", StringComparison.Ordinal)) return 45f + MathF.Max(0f, 80f - d);
        if (s.Name.StartsWith("para", StringComparison.Ordinal)) return 25f;
        return s.GetScriptInChildren<Brasshelm.Game.Enemies.enemy_weapon_controller>() is { can_fire: true } ? 20f : 0f;
    }

    private static Vector3 AimPoint(SceneObject soldier, bool head)
    {
        if (head)
        {
            var h = soldier.FindChild("head");
            if (h != null) return h.Position;
        }
        return soldier.Position + new Vector3(0, 1.15f, 0);
    }

    /// <summary>Line of sight: the first thing on the way to the point is the soldier itself.</summary>
    private static bool Visible(Vector3 from, SceneObject soldier, Vector3 point)
    {
        var d = point - from;
        if (!Physics.Raycast(from, d, out var hit, d.Length() + 1f, LayerMask.Ignore(Gun.IgnoredLayer))) return false;
        return hit.Obj.Root == soldier;
    }

    private bool WithinLimits(Vector3 from, Vector3 p)
    {
        if (_look == null) return true;
        var (yaw, pitch) = Angles(p - from);
        return yaw >= _look.x_min_limit + 0.5f && yaw <= _look.x_max_limit - 0.5f
            && pitch >= -_look.y_max_limit + 0.5f && pitch <= -_look.y_min_limit - 0.5f;
    }




    // ---- fingers ----

    /// <summary>Moves the aiming finger towards the error; returns the turn asked for, in degrees.</summary>
    private Vector2 Drag(Camera cam, float yawError, float pitchError) => _drag.Step(_input, cam, yawError, pitchError, gain, max_drag);

    /// <summary>Presses a button for a few ticks with the second finger and lets go over it (a click); false when busy.</summary>
    private bool Tap(UiButton? button)
    {
        if (button == null || !button.CanInteract) return false;
        if (_pressing != null && _pressing != fire_button) return false;
        _pressing = button;
        _pressFrames = 3;
        _input.Press = button.Rect.ScreenRect.Center;
        return true;
    }

    /// <summary>Holds the fire button while asked; finishes a tap first.</summary>
    private void Hold(bool fire)
    {
        if (_pressing != null && _pressing != fire_button)
        {
            if (--_pressFrames > 0) return;
            _input.Press = null;
            _pressing = null;
            return;
        }
        if (fire && fire_button is { CanInteract: true })
        {
            _pressing = fire_button;
            _input.Press = fire_button.Rect.ScreenRect.Center;
            return;
        }
        if (_pressing == fire_button) _pressing = null;
        _input.Press = null;
    }

    /// <summary>
    /// The crosshair is red and the centre of the view is on an enemy now (the colour lags a frame and
    /// stays over empty sky), or the centre is on an enemy's head, where the crosshair stays white.
    /// </summary>
    private static bool OnTarget(Gun gun, Camera cam)
    {
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2, Screen.Height / 2));
        if (!Physics.Raycast(ray, out var hit, Gun.RayLength, LayerMask.Ignore(Gun.IgnoredLayer))) return false;
        var o = hit.Obj;
        if (o.CompareTag(Tags.Head)) return o.Root.CompareTag(Tags.EnemySoldier);
        bool red = gun.crosshair == null || gun.crosshair.Colour == Colour.Red;
        return red && (o.CompareTag(Tags.EnemySoldier) || o.CompareTag(Tags.Enemy));
    }
}

/// <summary>Makes the built-in player's object for a mission scene, with the HUD buttons it presses.</summary>
public static class PlayerAutoplay
{
    public static SceneObject Build(UiButton? fire, UiButton? zoom, UiButton? medic)
    {
        var o = new SceneObject("autoplay_player");
        o.AddScript(new autoplay_player { fire_button = fire, zoom_button = zoom, medic_button = medic });
        return o;
    }
}
