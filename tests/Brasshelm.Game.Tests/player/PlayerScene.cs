using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Game.Scenes.Rig;
using Brasshelm.Game.Player.Weapons;

namespace Brasshelm.Game.Tests.Player;

/// <summary>Records what a shot sends to what it hit.</summary>
internal sealed class TargetProbe : Script
{
    public List<float> damage = new();
    public int alarms, golden_stops, barrels;
    public void damage_is(float d) => damage.Add(d);
    public void start_shooting() => alarms++;
    public void golden_shot_stop_navmesh_agent() => golden_stops++;
    public void explode_barrel() => barrels++;
}

/// <summary>Stands in for the HUD object tagged "ingamegui": the health totals and the death it is told of.</summary>
internal sealed class HudProbe : Script
{
    public List<int> health = new();
    public int dead;
    public void health_changes(int overall_damage) => health.Add(overall_damage);
    public void player_dead() => dead++;
}

/// <summary>
/// A headless scene with the real player rig at the origin, facing +Z after an opening swing to yaw
/// 0, and things to shoot: a wall ahead, soldiers (body and head colliders) and a barrel to the sides.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public readonly Engine E;
    public readonly PlayerRig Rig;
    public readonly HudProbe Hud;
    public readonly VoiceProbe Voice;
    public readonly SceneObject Wall, Barrel;
    public readonly List<SceneObject> Soldiers = new();

    public static readonly Vector3 WallAt = new(0, 2, 40);
    public static readonly Vector3 BarrelAt = new(-25, 0, 25);

    public PlayerScene(int level = 1, int clipSize = 10, int zoom = 1, int soldiers = 2, IRandomSource? random = null,
        bool withEnv = true, Vector3? limits = null, int? armour = -1, bool wait = true, int damage = 1)
    {
        E = GameFixture.NewEngine(random: random);
        GameManager.level_no = level;
        if (armour is int a) Prefs.SetInt("armour_selected", a);
        var data = game_data.Instance;
        data.ist_clip_size = clipSize;
        data.zoom = zoom;
        data.ist_damage = damage;

        var hud = new SceneObject("ingamegui") { Tag = "ingamegui" };
        Hud = hud.AddScript(new HudProbe());
        E.Add(hud);
        var voice = new SceneObject("voice") { Tag = "interactive_sound" };
        Voice = voice.AddScript(new VoiceProbe());
        E.Add(voice);
        if (withEnv)
        {
            var env = new SceneObject("env") { Tag = "env" };
            env.AddScript(new array_start_pos { rot_x_limits = limits ?? new Vector3(80, -80, 0) });
            E.Add(env);
        }

        Wall = Solid("wall", "Untagged", WallAt, new Vector3(12, 12, 1));
        Barrel = Solid("barrel", "explosion_barrel", BarrelAt + new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        Barrel.AddScript(new TargetProbe());
        for (int i = 0; i < soldiers; i++) AddSoldier(new Vector3(20 + 6 * i, 0, 25));

        Rig = PlayerRig.Build(E.Templates);
        Rig.AddTo(E);
        // Past the opening swing and the first fire delay; the camera's bob settles meanwhile.
        if (wait) E.Seconds(1.5f);
    }

    public Gun Gun => Rig.Holder.CurrentGun!;
    public Brasshelm.Platform.Rendering.Camera Cam => Rig.MainCamera;

    public SceneObject Solid(string name, string tag, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name) { Tag = tag, LocalPosition = at };
        o.AddScript(new BoxCollider { Size = size });
        E.Add(o);
        return o;
    }

    public SceneObject AddSoldier(Vector3 at)
    {
        var o = new SceneObject("soldier") { Tag = "enemy_soldier", LocalPosition = at };
        // The body reaches to just under the chin, as on the soldiers of the game.
        o.AddScript(new CapsuleCollider { Radius = 0.3f, Height = 1.5f, Center = new Vector3(0, 0.75f, 0) });
        o.AddScript(new TargetProbe());
        var head = new SceneObject("head") { Tag = "head", LocalPosition = new Vector3(0, 1.66f, 0) };
        head.AddScript(new SphereCollider { Radius = 0.15f });
        head.SetParent(o, false);
        E.Add(o);
        Soldiers.Add(o);
        return o;
    }

    public static Vector3 Body(SceneObject soldier) => soldier.Position + new Vector3(0, 1.1f, 0);
    public static Vector3 Head(SceneObject soldier) => soldier.Position + new Vector3(0, 1.66f, 0);

    /// <summary>Turns the player so that the camera's centre looks at the point (whatever sway or kick the view carries).</summary>
    public void AimAt(Vector3 point) => AimAt(Rig.Player, point);

    /// <summary>Turns a player of the rig so that its main camera's centre looks at the point, and holds the view there.</summary>
    public static void AimAt(SceneObject player, Vector3 point)
    {
        var cam = player.GetScriptInChildren<Brasshelm.Platform.Rendering.Camera>()!.Obj;
        var want = Euler.LookRotation(point - cam.Position, Vector3.UnitY);
        var below = cam.Parent!.LocalRotation * cam.LocalRotation;
        player.Rotation = want * Quaternion.Inverse(below);
        HoldView(player);
    }

    /// <summary>Turns the player to a heading and pitch (negative looks up).</summary>
    public void Look(float yaw, float pitch)
    {
        Rig.Player.Rotation = Euler.ToQuaternion(pitch, yaw, 0);
        HoldView(Rig.Player);
    }

    /// <summary>The aim script eases the view towards its own target every step: the target becomes the view set here.</summary>
    private static void HoldView(SceneObject player)
    {
        var look = player.GetScript<MouseLook>()!;
        var e = player.EulerAngles;
        look.rotationX = look.rotationXtemp = Euler.Signed(e.Y);
        look.rotationY = look.rotationYtemp = -Euler.Signed(e.X);
    }

    /// <summary>Aims, fires, and waits until the rifle is ready again.</summary>
    public void ShootAt(string what)
    {
        switch (what)
        {
            case "wall": AimAt(WallAt); break;
            case "sky": Look(0, -80); break;
            case "barrel": AimAt(BarrelAt + new Vector3(0, 0.5f, 0)); break;
            case "body": AimAt(Body(Soldiers[0])); break;
            case "head": AimAt(Head(Soldiers[0])); break;
            default: throw new ArgumentException(what);
        }
        Rig.Controls.shoot_pressed();
        E.Seconds(0.85f);
    }

    public void Dispose() => E.Dispose();
}
