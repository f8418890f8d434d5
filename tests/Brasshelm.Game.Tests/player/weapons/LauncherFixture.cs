using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Weapons;

/// <summary>Records what reaches a vehicle or a soldier.</summary>
internal sealed class BlastProbe : Script
{
    public int explodes;
    public List<Vector3> blasts = new();
    public void explode() => explodes++;
    public void explode(Vector3 point) => blasts.Add(point);
}

/// <summary>Small headless scenes around the launcher, built from the real scripts.</summary>
internal static class LauncherFixture
{
    /// <summary>An engine in play (mode 0, firing allowed) with the launcher's layers set apart.</summary>
    public static Engine NewEngine(IRandomSource? random = null)
    {
        var e = GameFixture.NewEngine(random: random);
        InGameGUI.Mode = MissionMode.Playing;
        InGameGUI.can_fire = true;
        WeaponTemplates.ConfigurePhysics(e);
        return e;
    }

    /// <summary>A template that counts its copies in <paramref name="made"/> (the time each appeared).</summary>
    public static Template Counting(string name, List<float> made, bool body = false) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddScript(new Marker { made = made });
        if (body) o.AddScript(new RigidBody { UseGravity = false });
        return o;
    });

    private sealed class Marker : Script
    {
        public List<float> made = null!;
        protected override void OnCreate() => made.Add(Clock.Time);
    }

    /// <summary>The HUD object tagged "ingamegui".</summary>
    public static InGameGUI Hud(Engine e)
    {
        var o = new SceneObject("ingamegui") { Tag = "ingamegui" };
        var gui = o.AddScript(new InGameGUI());
        e.Add(o);
        return gui;
    }

    /// <summary>Height of the test scenes above the ground (a rocket touching the ground goes off).</summary>
    public const float Up = 5f;

    /// <summary>A launcher facing +Z, owned by a player object with a trigger volume around it.</summary>
    public static WeaponLauncher Launcher(Engine e, Action<WeaponLauncher>? set = null)
    {
        var player = new SceneObject("player") { Tag = "Player" };
        player.LocalPosition = new Vector3(0, Up, 0);
        player.AddScript(new SphereCollider { IsTrigger = true, Radius = 1.1f });
        var o = new SceneObject("launcher");
        o.SetParent(player, false);
        o.LocalPosition = new Vector3(0, 0, 0.6f);
        var l = new WeaponLauncher();
        set?.Invoke(l);
        o.AddScript(l);
        e.Add(player);
        return l;
    }

    /// <summary>The rocket launcher with the mission's allowance of rockets (it counts them against the HUD's).</summary>
    public static WeaponLauncher RocketLauncher(Engine e, int allowance, Action<WeaponLauncher>? set = null)
    {
        enemy_spawner.max_rockets = allowance;
        if (SceneObject.FindWithTag("ingamegui") == null) Hud(e);
        return Launcher(e, l => { l.is_rocket_launcher = true; set?.Invoke(l); });
    }

    /// <summary>A target box of the given tag (placed at the scene's height), recording what it is sent.</summary>
    public static BlastProbe Target(Engine e, string tag, Vector3 at, string name = "target")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.LocalPosition = at + new Vector3(0, Up, 0);
        o.AddScript(new BoxCollider { Size = new Vector3(3, 3, 3) });
        var p = o.AddScript(new BlastProbe());
        e.Add(o);
        return p;
    }

    /// <summary>A rocket as the game's template makes it, aimed along +Z from a point (at the scene's height).</summary>
    public static SceneObject Rocket(Engine e, Vector3 at, Action<Damage>? set = null, SceneObject? owner = null)
    {
        var r = e.Instantiate(e.Templates.Get(WeaponTemplates.Rocket)!, at + new Vector3(0, Up, 0), Quaternion.Identity, null);
        var d = r.GetScript<Damage>()!;
        d.Owner = owner;
        set?.Invoke(d);
        return r;
    }

    /// <summary>A fire button named "fire_btn" on a canvas.</summary>
    public static UiImage FireButton(Engine e)
    {
        var canvas = Ui.Canvas("hud");
        var img = Ui.Image(canvas, "fire_btn", UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(160, 160));
        img.RaycastTarget = true;
        img.Obj.AddScript(new UiButton());
        e.Add(canvas);
        return img;
    }
}
