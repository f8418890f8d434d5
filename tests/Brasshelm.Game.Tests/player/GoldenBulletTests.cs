/*
 * Follows the last kill of a mission, where a shot at the only soldier left launches a bullet
 * object with its own cameras and slows the clock instead of dealing damage at once. The tests
 * fire through the rig's controls, then step the engine until the TargetProbe on the soldier
 * records damage or the static flag is_golden_bullet drops. That flag and Clock.TimeScale are
 * shared state: they mark the sequence as running and must be back to false and 1 when it is over.
 * Loops have a step limit, so a sequence that hangs fails an assertion and does not run forever.
 */
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Game.Scenes.Rig;
using Brasshelm.Game.Player.Weapons;

namespace Brasshelm.Game.Tests.Player;

public class GoldenBulletTests
{
    /// <summary>
    /// Destroyed objects are passed over, so null means that no living object has the name.
    /// </summary>
    private static SceneObject? Find(Engine e, string name) => e.Objects.All.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void With_two_soldiers_left_a_hit_is_an_ordinary_one()
    {
        using var s = new PlayerScene(soldiers: 2);
        s.ShootAt("body");
        // Comparing the whole list proves that there was exactly one hit as well as its size.
        Assert.Equal(new[] { 150f }, s.Soldiers[0].GetScript<TargetProbe>()!.damage);
        Assert.Null(Find(s.E, PlayerTemplates.GoldenBullet));
        Assert.False(golden_effect_controller.is_golden_bullet);
    }

    [Fact]
    public void The_last_soldier_dies_by_the_golden_bullet_in_slow_motion_and_the_camera_comes_back()
    {
        using var s = new PlayerScene(soldiers: 1);
        var target = s.Soldiers[0].GetScript<TargetProbe>()!;
        s.AimAt(PlayerScene.Body(s.Soldiers[0]));
        s.Rig.Controls.shoot_pressed();

        // The shot makes the bullet instead of dealing damage.
        var bullet = Find(s.E, PlayerTemplates.GoldenBullet);
        Assert.NotNull(bullet);
        Assert.Empty(target.damage);
        // No frame has been stepped since the shot, so the slow motion and the flag must be set
        // within the shot itself.
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.True(golden_effect_controller.is_golden_bullet);
        Assert.Equal(2, target.golden_stops);
        Assert.False(Gun.flag_alarmed);

        float lowest = 1f;
        int frames = 0;
        while (target.damage.Count == 0 && frames++ < 600)
        {
            s.E.Step(1f / 60f);
            // The scale is sampled only while the bullet is still flying, because it is back at 1
            // by the time the damage is seen.
            if (target.damage.Count == 0) lowest = MathF.Min(lowest, Clock.TimeScale);
        }
        Assert.Equal(new[] { 10000f }, target.damage);
        Assert.InRange(lowest, 0.1f, 0.45f);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Contains("play_golden_shot", s.Voice.cues);

        // The bullet is gone; its camera flies back to the player and the sequence ends there.
        s.E.Frames(1);
        Assert.True(bullet!.IsDestroyed);
        var cam = Find(s.E, "cam_object");
        Assert.NotNull(cam);
        // The camera has to be detached from the bullet, or it would be destroyed along with its
        // parent and could not fly back.
        Assert.Null(cam!.Parent);
        for (int i = 0; i < 300 && golden_effect_controller.is_golden_bullet; i++) s.E.Step(1f / 60f);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.True(cam.IsDestroyed);
    }

    [Fact]
    public void The_flight_lasts_two_to_three_real_seconds_shows_both_extra_views_and_keeps_the_target_in_the_picture()
    {
        using var s = new PlayerScene(soldiers: 1);
        var soldier = s.Soldiers[0];
        var target = soldier.GetScript<TargetProbe>()!;
        var aim = PlayerScene.Body(soldier);
        s.AimAt(aim);
        s.Rig.Controls.shoot_pressed();
        var bullet = Find(s.E, PlayerTemplates.GoldenBullet)!;
        // The two extra views are fetched while the bullet exists, so the loop can go on asking
        // for them after it is destroyed.
        var pieces = bullet.GetScript<golden_effect_controller>()!.cam_object01;

        const float frame = 1f / 60f;
        float real = 0f;
        float[] on = { -1f, -1f };
        int seen = 0, looked = 0;
        while (target.damage.Count == 0 && real < 6f)
        {
            s.E.Step(frame);
            // The full frame is added whatever the time scale, so this measures the seconds a
            // player waits and not the slowed game time.
            real += frame;
            // A value of -1 means not yet seen; only the first frame on which a view is active is
            // recorded.
            for (int i = 0; i < 2; i++) if (on[i] < 0 && pieces[i]!.ActiveSelf) on[i] = real;
            if (bullet.IsDestroyed || real < 0.5f) continue;
            // The view on top (the last camera switched on) has the soldier in the picture once the ride camera has swung behind.
            var view = (pieces[1]!.ActiveSelf ? pieces[1] : pieces[0]!.ActiveSelf ? pieces[0] : bullet.FindChild("cam_object"))!
                .GetScript<Brasshelm.Platform.Rendering.Camera>()!;
            var p = view.WorldToScreenPoint(aim);
            looked++;
            // A positive Z puts the point in front of the camera; without that check a soldier
            // behind it could also fall within the 1280 by 800 picture.
            if (p.Z > 0 && p.X is > 0 and < 1280 && p.Y is > 0 and < 800) seen++;
        }
        Assert.Equal(new[] { 10000f }, target.damage);
        Assert.InRange(real, 2f, 3f);
        Assert.True(on[0] > 0 && on[1] > on[0] && on[1] < real, $"views on at {on[0]} and {on[1]} of {real} s");
        // Equal counts mean that not one examined frame lost the soldier. The flight of at least 2
        // s checked above ensures that frames after the first half second were examined.
        Assert.Equal(looked, seen);
    }

    [Fact]
    public void The_hud_is_hidden_for_the_flight_and_back_when_the_camera_returns()
    {
        using var m = new MissionPlay();
        var hud = SceneObject.Find("ingame_panel")!;
        Assert.True(hud.ActiveSelf);
        // The flag is set by hand with no bullet in the scene, which shows that the HUD follows
        // the flag alone.
        golden_effect_controller.is_golden_bullet = true;
        m.E.Frames(2);
        Assert.False(hud.ActiveSelf);
        golden_effect_controller.is_golden_bullet = false;
        m.E.Frames(2);
        Assert.True(hud.ActiveSelf);
    }

    [Fact]
    public void A_target_gone_before_the_bullet_arrives_ends_the_sequence_without_damage()
    {
        using var s = new PlayerScene(soldiers: 1);
        var soldier = s.Soldiers[0];
        var target = soldier.GetScript<TargetProbe>()!;
        s.AimAt(PlayerScene.Body(soldier));
        s.Rig.Controls.shoot_pressed();
        s.E.Frames(2);
        // The soldier goes two frames into the flight. The probe reference taken earlier is kept,
        // so its damage list can still be read afterwards.
        SceneObject.Destroy(soldier);
        for (int i = 0; i < 600 && golden_effect_controller.is_golden_bullet; i++) s.E.Step(1f / 60f);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Empty(target.damage);
        Assert.Null(Find(s.E, PlayerTemplates.GoldenBullet));
    }

    [Fact]
    public void The_scope_overlay_hides_for_the_flight_and_comes_back_at_the_kill()
    {
        using var s = new PlayerScene(soldiers: 1);
        s.Rig.Controls.zoom_pressed();
        s.E.Frames(2);
        s.AimAt(PlayerScene.Body(s.Soldiers[0]));
        s.Rig.Controls.shoot_pressed();
        // The overlay must be gone as soon as the shot is made, before the next frame is stepped.
        Assert.False(s.Rig.ZoomPanel.ActiveSelf);
        for (int i = 0; i < 600 && s.Soldiers[0].GetScript<TargetProbe>()!.damage.Count == 0; i++) s.E.Step(1f / 60f);
        Assert.True(s.Rig.ZoomPanel.ActiveSelf);
    }
}
