using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Player;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Player;

public class GoldenBulletTests
{
    private static SceneObject? Find(Engine e, string name) => e.Objects.All.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void With_two_soldiers_left_a_hit_is_an_ordinary_one()
    {
        using var s = new PlayerScene(soldiers: 2);
        s.ShootAt("body");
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
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.True(golden_effect_controller.is_golden_bullet);
        Assert.Equal(2, target.golden_stops);
        Assert.False(Gun.flag_alarmed);

        float lowest = 1f;
        int frames = 0;
        while (target.damage.Count == 0 && frames++ < 600)
        {
            s.E.Step(1f / 60f);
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
        Assert.Null(cam!.Parent);
        for (int i = 0; i < 300 && golden_effect_controller.is_golden_bullet; i++) s.E.Step(1f / 60f);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.True(cam.IsDestroyed);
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
        Assert.False(s.Rig.ZoomPanel.ActiveSelf);
        for (int i = 0; i < 600 && s.Soldiers[0].GetScript<TargetProbe>()!.damage.Count == 0; i++) s.E.Step(1f / 60f);
        Assert.True(s.Rig.ZoomPanel.ActiveSelf);
    }
}
