using System.Numerics;
using Brasshelm.Game.Enemies.Vehicles;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Autoplay.AimGeometry;

namespace Brasshelm.Game.Autoplay;

/// <summary>
/// The built-in player's second pair of hands: the launcher and the items. When a helicopter or a
/// humvee can be aimed at and rockets are left, it takes over from the rifleman, switches to the
/// launcher (G), drags the view onto the vehicle and fires (F) once the launcher holds it; then it
/// switches back to the rifle. It calls the air strike when the field is too full or a vehicle
/// cannot be reached with a rocket, and uses a medic kit below 80 health.
/// </summary>
public class autoplay_vehicles : Script
{
    public const int AimFinger = 4;

    public UiButton? air_strike_button;
    public UiButton? medic_button;
    /// <summary>Health below which a medic kit is used (the HUD's own limit).</summary>
    public int medic_below = 80;
    /// <summary>Soldiers alive at once that call for the air strike.</summary>
    public int overwhelmed_soldiers = 8;
    /// <summary>Health below which fewer soldiers call for it.</summary>
    public int low_health = 40;
    public int low_health_soldiers = 3;
    /// <summary>Seconds a vehicle may stay out of the rockets' reach before the air strike is called for it.</summary>
    public float unreachable_seconds = 12f;
    /// <summary>Seconds soldiers may stay where the rifleman finds none to aim at before the air strike is called for them.</summary>
    public float hidden_soldiers_seconds = 15f;
    /// <summary>Degrees off the crosshair within which the launcher is fired at a vehicle it holds.</summary>
    public float fire_within = 2.5f;
    /// <summary>Farthest a vehicle is fired at: a rocket needs about 2.5 s to get there.</summary>
    public float fire_range = 230f;
    public float gain = 0.3f;
    public float max_drag = 140f;

    private readonly AutoplayInput _input = new() { AimId = AimFinger, FreesCursor = false };
    private readonly AutoplayDrag _drag = new();
    private InGameGUI? _gui;
    private WeaponController? _weapons;
    private WeaponLauncher? _launcher;
    private autoplay_player? _rifleman;
    private MouseLook? _look;
    private SceneObject? _vehicle;
    private float _unreachableSince = -1f;
    private float _hiddenSince = -1f;
    private int _itemWait;
    private int _switchWait;
    private int _steady;
    private int _announced = -1;

    /// <summary>The vehicle being engaged, if any.</summary>
    public SceneObject? vehicle => _vehicle;

    protected override void Start()
    {
        _gui = SceneObject.FindWithTag(Tags.InGameGui)?.GetScript<InGameGUI>();
        _weapons = SceneObject.FindWithTag(Tags.WeaponController)?.GetScript<WeaponController>();
        _launcher = _weapons?.WeaponLists.Count > WeaponController.Launcher ? _weapons.WeaponLists[WeaponController.Launcher]?.GetScript<WeaponLauncher>() : null;
        _rifleman = FindScript<autoplay_player>();
        _look = SceneObject.FindWithTag(Tags.Player)?.GetScript<MouseLook>();
    }

    /// <summary>
    /// These keys and this finger sit inside the rifleman's fingers (which sit over the host's input),
    /// so the two never wrap each other.
    /// </summary>
    private void Install()
    {
        var system = InputSystem.Of(Engine);
        if (system.Source is AutoplayInput theirs && theirs != _input)
        {
            if (theirs.Inner == _input) return;
            _input.Inner = theirs.Inner;
            theirs.Inner = _input;
        }
        else if (system.Source != _input && _rifleman == null)
        {
            _input.Inner = system.Source;
            system.Source = _input;
        }
    }

    /// <summary>On ticks, so the built-in player looks, drags and presses as often at every frame rate (its counts are of sixtieths of a second).</summary>
    protected override void Tick()
    {
        Install();
        var cam = Camera.Main;
        if (InGameGUI.Mode != MissionMode.Playing || _gui is { is_game_ended: true } || cam == null || _weapons == null || golden_effect_controller.is_golden_bullet)
        {
            _input.Aim = null;
            return;
        }
        if (_itemWait > 0) _itemWait--;
        if (_switchWait > 0) _switchWait--;
        UseItems();

        _vehicle = ChooseVehicle(cam);
        bool engage = _vehicle != null && _launcher != null && _launcher.rockets_remaining > 0;
        int want = engage ? WeaponController.Launcher : 0;
        if (_weapons.CurrentWeapon != want)
        {
            StandDown(true);
            _input.Aim = null;
            if (_switchWait == 0 && InGameGUI.can_fire)
            {
                _input.Keys.Add(KeyBindings.Get(GameAction.SwitchWeapon));
                _switchWait = 20;
            }
            return;
        }
        if (!engage)
        {
            _input.Aim = null;
            StandDown(false);
            return;
        }

        StandDown(true);
        var point = _vehicle!.Position + Centre(_vehicle);
        Reachable(cam.Obj.Position, point, out var aimAt);
        var (yawError, pitchError) = Error(cam, aimAt);
        Drag(cam, yawError, pitchError);
        float error = MathF.Sqrt(yawError * yawError + pitchError * pitchError);
        _steady = error < fire_within ? _steady + 1 : 0;
        bool held = _launcher!.target == _vehicle;
        bool ready = _launcher.Ammo > 0 && !_launcher.Reloading && !_weapons.play_anim && !RocketInFlight();
        // A rocket seeks the vehicle the launcher holds; one that is not held must stand still to be hit.
        bool inRange = Vector3.Distance(cam.Obj.Position, point) <= fire_range;
        bool aimed = held || (OnCrosshair(cam, _vehicle) && Standing(_vehicle));
        if (!ready || _steady < 8 || !inRange || !aimed) return;
        _input.Keys.Add(KeyBindings.Get(GameAction.Rocket));
        if (_announced != _launcher.rockets_remaining)
        {
            _announced = _launcher.rockets_remaining;
            Log.Info($"autoplay: rocket at the {_vehicle.Name}{(held ? " (held)" : "")}");
        }
    }

    // ---- items ----

    private void UseItems()
    {
        if (_gui == null || _itemWait > 0) return;
        if (_gui.player_health < medic_below && _gui.total_medic_packs >= 1 && medic_button is { CanInteract: true })
        {
            Log.Info($"autoplay: medic kit at {_gui.player_health} health");
            medic_button.Click();
            _itemWait = 90;
            return;
        }
        if (_gui.total_air_strikes < 1 || air_strike_button is not { CanInteract: true }) return;
        int soldiers = Engine.Objects.CountWithTag(Tags.EnemySoldier);
        bool overwhelmed = soldiers >= overwhelmed_soldiers || (_gui.player_health < low_health && soldiers >= low_health_soldiers);
        bool stuck = _unreachableSince >= 0f && Clock.Time - _unreachableSince > unreachable_seconds;
        // Soldiers the rifleman cannot see from the post (behind cover, past the edge of the view's turn).
        bool hidden = soldiers > 0 && _rifleman is { Enabled: true, target: null };
        if (!hidden) _hiddenSince = -1f;
        else if (_hiddenSince < 0f) _hiddenSince = Clock.Time;
        bool unseen = _hiddenSince >= 0f && Clock.Time - _hiddenSince > hidden_soldiers_seconds;
        if (!overwhelmed && !stuck && !unseen) return;
        air_strike_button.Click();
        Log.Info(stuck ? "autoplay: air strike on a vehicle out of reach" : unseen ? $"autoplay: air strike on {soldiers} soldiers out of sight" : $"autoplay: air strike on {soldiers} soldiers");
        _unreachableSince = _hiddenSince = -1f;
        // The jet needs 1.5 s to come and then works through the field.
        _itemWait = 600;
    }

    // ---- vehicles ----

    /// <summary>The vehicle to fire at: one the view can be turned onto and that nothing hides. Tracks how long vehicles stay out of reach.</summary>
    private SceneObject? ChooseVehicle(Camera cam)
    {
        var from = cam.Obj.Position;
        SceneObject? best = null;
        float bestAngle = float.MaxValue;
        bool any = false;
        foreach (var v in SceneObject.EachWithTag(Tags.Enemy))
        {
            if (!IsAlive(v)) continue;
            any = true;
            var p = v.Position + Centre(v);
            if (!Visible(from, v, p) || !Reachable(from, p, out var aim)) continue;
            float angle = Angle(cam.Obj.Forward, aim - from);
            if (v == _vehicle) angle -= 10f;
            // The one the launcher holds is the one its rocket will seek.
            if (_launcher != null && v == _launcher.target) angle -= 40f;
            if (angle < bestAngle) { bestAngle = angle; best = v; }
        }
        bool outOfReach = any && (best == null || _launcher == null || _launcher.rockets_remaining <= 0);
        if (!outOfReach) _unreachableSince = -1f;
        else if (_unreachableSince < 0f) _unreachableSince = Clock.Time;
        return best;
    }

    /// <summary>A rocket fired earlier is still on its way: its outcome is awaited before another is spent.</summary>
    private bool RocketInFlight()
    {
        foreach (var o in Engine.Objects.EachWithTag(Tags.Bullet))
            if (o.GetScript<MoverMissile>() != null) return true;
        return false;
    }

    private static bool Standing(SceneObject v) =>
        !(v.GetScript<heli_controller>()?.flying ?? false) && !(v.GetScript<humvee_controller>()?.is_moving ?? false);

    private static bool IsAlive(SceneObject v) =>
        v.IsLive && !(v.GetScript<heli_controller>()?.is_destroyed ?? false) && !(v.GetScript<humvee_controller>()?.is_destroyed ?? false);

    /// <summary>The middle of a vehicle's body, from its origin.</summary>
    private static Vector3 Centre(SceneObject v) =>
        Vector3.Transform(v.GetScript<BoxCollider>()?.Center ?? Vector3.Zero, v.Rotation);

    private static bool Visible(Vector3 from, SceneObject v, Vector3 point)
    {
        var d = point - from;
        var mask = LayerMask.Ignore(Gun.IgnoredLayer, Layers.Rocket);
        if (!Physics.Raycast(from, d, out var hit, d.Length() + 2f, mask)) return false;
        return hit.Obj.Root == v;
    }

    private bool OnCrosshair(Camera cam, SceneObject v)
    {
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2, Screen.Height / 2));
        return Physics.Raycast(ray, out var hit, WeaponController.CrosshairRange, LayerMask.Ignore(Gun.IgnoredLayer, Layers.Rocket))
            && hit.Obj.Root == v;
    }

    /// <summary>
    /// Whether a rocket can reach the point: the view turns onto it, or, past the edge of the view's
    /// turn, the launcher's lock-on cone from the edge still holds it. <paramref name="aim"/> is where to look.
    /// </summary>
    private bool Reachable(Vector3 from, Vector3 p, out Vector3 aim)
    {
        aim = p;
        if (_look == null) return true;
        var (yaw, pitch) = Angles(p - from);
        float y = Math.Clamp(yaw, _look.x_min_limit + 1f, _look.x_max_limit - 1f);
        float x = Math.Clamp(pitch, -_look.y_max_limit + 1f, -_look.y_min_limit - 1f);
        if (y == yaw && x == pitch) return true;
        if (_launcher is not { Seeker: true }) return false;
        var dir = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(x, y, 0f));
        aim = from + dir * Vector3.Distance(from, p);
        // Inside the cone with room to spare, so the lock holds while the view settles.
        return Vector3.Dot(dir, Vector3.Normalize(p - from)) > _launcher.AimDirection + 0.05f;
    }

    /// <summary>The rifleman holds still while the launcher is in hand or the weapons change.</summary>
    private void StandDown(bool down)
    {
        if (_rifleman == null || _rifleman.Enabled == !down) return;
        _rifleman.Enabled = !down;
        if (down && InputSystem.Of(Engine).Source is AutoplayInput theirs && theirs != _input)
        {
            theirs.Aim = null;
            theirs.Press = null;
        }
    }

    // ---- the finger ----

    private void Drag(Camera cam, float yawError, float pitchError) => _drag.Step(_input, cam, yawError, pitchError, gain, max_drag);
}

/// <summary>Makes the built-in player's launcher and item hands for a mission scene.</summary>
public static class VehicleAutoplay
{
    public static SceneObject Build(UiButton? airStrike, UiButton? medic)
    {
        var o = new SceneObject("autoplay_vehicles");
        o.AddScript(new autoplay_vehicles { air_strike_button = airStrike, medic_button = medic });
        return o;
    }
}
