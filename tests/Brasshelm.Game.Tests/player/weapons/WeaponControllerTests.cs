/*
 * Runs the weapon controller in a small scene with scripted keys and touches, and checks
 * switching, the conditions for firing and the crosshair. Build assembles the HUD, fire button,
 * camera, two weapon models and a launcher that logs its rockets, then returns them as a Rig. A
 * test taps G to change weapon, holds F or touches the button, steps the engine, and reads the
 * controller, the models or the rocket list. Whether firing is allowed is the static
 * InGameGUI.can_fire, which Build turns on last.
 */
using Brasshelm.Game.Player.Rig;
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using static Brasshelm.Game.Tests.Weapons.LauncherFixture;

namespace Brasshelm.Game.Tests.Weapons;

public class WeaponControllerTests
{
    /// <summary>The weapon controller with a rifle model (0) and a launcher (1) whose model raises by a clip.</summary>
    private sealed class Rig
    {
        public required Engine E;
        public required ScriptedInput Input;
        public required WeaponController Controller;
        public required InGameGUI Gui;
        public required SceneObject Rifle, LauncherModel;
        public required List<float> Rockets;
        public required Brasshelm.Platform.UI.UiImage Fire;
    }

    /// <summary>
    /// The default raise of 0.45 s leaves time to try firing while it plays; tests that need the
    /// launcher ready soon pass 0.05 s. An allowance of 100 is more than any test here uses up.
    /// </summary>
    private static Rig Build(float raiseSeconds = 0.45f, int allowance = 100)
    {
        var e = NewEngine();
        var input = ScriptedInput.AttachTo(e);
        var gui = Hud(e);
        var fire = FireButton(e);
        var cam = new SceneObject("camera") { Tag = Tags.MainCamera, LocalPosition = new Vector3(0, Up, 0) };
        cam.AddScript(new Camera());
        e.Add(cam);
        var rockets = new List<float>();
        // InfinityAmmo does not lift the rocket allowance: with an allowance of 2, the launcher
        // still stops after two rockets.
        var launcher = RocketLauncher(e, allowance, l => { l.Missile = Counting("rocket", rockets); l.InfinityAmmo = true; l.FireRate = 0.05f; });

        var rifle = new SceneObject("rifle_model");
        var model = new SceneObject("launcher_model");
        var clips = model.AddScript(new ClipAnimation());
        clips.AddClip("Idle", 1f, WrapMode.Loop);
        clips.AddClip(play_animation.RaiseClip, raiseSeconds);
        model.AddScript(new play_animation { anim = clips });
        e.Add(rifle);
        e.Add(model);

        var o = new SceneObject("weapons") { Tag = Tags.WeaponController };
        var c = o.AddScript(new WeaponController());
        c.weapon_models.Add(rifle);
        c.weapon_models.Add(model);
        // WeaponLists runs parallel to weapon_models and CurrentWeapon indexes both, so the rifle
        // needs an entry at 0 although it has no launcher object. Dropping the null would shift
        // the launcher to the rifle's index.
        c.WeaponLists.Add(null);
        c.WeaponLists.Add(launcher.Obj);
        e.Add(o);
        e.Frames(1);
        // Static state, so the rig sets it explicitly instead of relying on what it held before.
        InGameGUI.can_fire = true;
        return new Rig { E = e, Input = input, Controller = c, Gui = gui, Rifle = rifle, LauncherModel = model, Rockets = rockets, Fire = fire };
    }

    [Fact]
    public void The_rifle_starts_in_hand_and_G_switches_to_the_launcher_and_back()
    {
        var r = Build();
        // Rig is not disposable itself; this disposes its engine when the test ends.
        using var _ = r.E;
        Assert.Equal(WeaponController.Rifle, r.Controller.CurrentWeapon);
        Assert.Equal((true, false), (r.Rifle.ActiveSelf, r.LauncherModel.ActiveSelf));
        Assert.False(r.Gui.should_show_crosshair);
        Assert.Equal(r.Fire, r.Controller.fire_btn);

        var seen = new List<(int, bool, bool, bool)>();
        for (int i = 0; i < 2; i++)
        {
            // The first tap goes to the launcher and the second back to the rifle. Each needs
            // frames after it before the controller's state is read.
            r.Input.TapKey(Key.G);
            r.E.Frames(2);
            seen.Add((r.Controller.CurrentWeapon, r.Rifle.ActiveSelf, r.LauncherModel.ActiveSelf, r.Gui.should_show_crosshair));
        }
        Assert.Equal(new[] { (1, false, true, true), (0, true, false, false) }, seen);
    }

    [Fact]
    public void When_the_last_rocket_is_gone_the_rifle_comes_back_by_itself()
    {
        var r = Build(raiseSeconds: 0.05f, allowance: 2);
        using var _ = r.E;
        r.Input.TapKey(Key.G);
        r.E.Seconds(0.2f);
        r.Input.KeyDown(Key.F);
        // At 0.05 s a shot, 0.3 s would be time for about six rockets, so the count of 2 below
        // comes from the allowance.
        r.E.Seconds(0.3f);
        r.Input.KeyUp(Key.F);
        Assert.Equal(2, r.Rockets.Count);
        // The last launch plays out with the launcher still in hand; then the rifle is back.
        Assert.Equal(WeaponController.Launcher, r.Controller.CurrentWeapon);
        // The last rocket left during the hold above, so a full EmptyLauncherSeconds from here,
        // plus a margin, is sure to outlast the delay.
        r.E.Seconds(WeaponController.EmptyLauncherSeconds + 0.1f);
        Assert.Equal((WeaponController.Rifle, true, false), (r.Controller.CurrentWeapon, r.Rifle.ActiveSelf, r.LauncherModel.ActiveSelf));
    }

    [Fact]
    public void While_the_raise_plays_a_touch_on_the_fire_button_does_not_fire_but_F_does()
    {
        var r = Build();
        using var _ = r.E;
        // Taking the launcher in hand starts its raise.
        r.Input.TapKey(Key.G);
        r.E.Frames(2);
        Assert.True(r.Controller.play_anim);
        // This finger is never lifted: it must do nothing during the raise and then fire by itself
        // once the raise is over.
        r.Input.TouchDown(1, r.Fire.Rect.ScreenRect.Center);
        r.E.Seconds(0.3f);
        Assert.Empty(r.Rockets);
        r.Input.KeyDown(Key.F);
        r.E.Seconds(0.12f);
        r.Input.KeyUp(Key.F);
        Assert.NotEmpty(r.Rockets);

        // Once raised, the finger on the button fires by itself, as often as the rate allows.
        r.E.Seconds(0.2f);
        // The 0.3, 0.12 and 0.2 s stepped since the touch add up to 0.62 s, past the 0.45 s raise.
        Assert.False(r.Controller.play_anim);
        int before = r.Rockets.Count;
        r.E.Seconds(0.5f);
        // Ten is the most that 0.5 s allows at 0.05 s a shot; the lower bound leaves room for
        // shots that wait for the next frame.
        Assert.InRange(r.Rockets.Count - before, 5, 10);
    }

    [Fact]
    public void Nothing_fires_before_firing_is_allowed_or_with_the_rifle_in_hand()
    {
        var r = Build(raiseSeconds: 0.05f);
        using var _ = r.E;
        r.E.Seconds(0.2f);
        // First case: firing is allowed, but the rifle is in hand, so F launches nothing.
        r.Input.KeyDown(Key.F);
        r.E.Seconds(0.3f);
        Assert.Empty(r.Rockets);
        r.Input.KeyUp(Key.F);
        r.Input.TapKey(Key.G);
        r.E.Seconds(0.2f);
        InGameGUI.can_fire = false;
        r.Input.KeyDown(Key.F);
        r.E.Seconds(0.3f);
        Assert.Empty(r.Rockets);
        // F is still down from before, so firing has to begin without a new key press.
        InGameGUI.can_fire = true;
        r.E.Seconds(0.1f);
        Assert.NotEmpty(r.Rockets);
    }

    [Theory]
    [InlineData("Enemy", true)]
    [InlineData("enemy_soldier", true)]
    [InlineData("blocker", false)]
    public void The_crosshair_turns_red_over_an_enemy(string tag, bool red)
    {
        var r = Build();
        using var _ = r.E;
        // The target stands in the same place for each tag, straight ahead of the camera, so only
        // the tag decides the colour.
        Target(r.E, tag, new Vector3(0, 0, 60));
        r.Input.TapKey(Key.G);
        r.E.Frames(2);
        Assert.Equal(red, r.Gui.red_cross_hair);
    }
}
