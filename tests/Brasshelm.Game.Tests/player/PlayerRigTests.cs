/*
 * Puts the assembled player rig into a PlayerScene and checks a bullet's effect on the player, the
 * life of a thrown shell, and the set-up of cameras, layers and tags. The first two tests set
 * something in motion, step the engine through a fixed span of game time and read the outcome. The
 * last one reads the rig as the scene's constructor leaves it. Positions are judged against a
 * player standing at the origin.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Game.Scenes.Templates;
using Brasshelm.Game.Scenes.Rig;

namespace Brasshelm.Game.Tests.Player;

public class PlayerRigTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2.5f, false)]
    public void An_enemy_bullet_hurts_the_player_only_through_the_players_volume(float off, bool hurts)
    {
        using var s = new PlayerScene();
        var bullet = EnemyTemplates.BuildBullet();
        bullet.LocalPosition = new Vector3(30, 3, 60);
        // The mover is given a point, not the player, so an offset of 2.5 sends the bullet past
        // the player's volume.
        bullet.GetScript<enemy_bullet_mover>()!.target = s.Rig.Player.Position + new Vector3(off, 1f, 0);
        s.E.Add(bullet);
        s.E.Seconds(1f);
        // A bullet that misses must be gone within the second too; one that hits costs 2.
        Assert.True(bullet.IsDestroyed);
        Assert.Equal(hurts ? 2f : 0f, s.Rig.Damage.overall_damage);
    }

    [Fact]
    public void A_spent_shell_is_thrown_out_at_the_bolt_and_settles_on_the_post()
    {
        // With a clip of one, the first shot empties it and the bolt follows without further
        // firing.
        using var s = new PlayerScene(clipSize: 1);
        s.AimAt(PlayerScene.WallAt);
        s.Rig.Controls.shoot_pressed();
        SceneObject? shell = null;
        // Waits at most 120 steps (2 s) and stops at the first step that shows the shell, so the
        // times below run from the throw.
        for (int i = 0; i < 120 && shell == null; i++)
        {
            s.E.Step(1f / 60f);
            shell = s.E.Objects.All.SingleOrDefault(o => o.Name == PlayerTemplates.Shell && !o.IsDestroyed);
        }
        Assert.NotNull(shell);
        Assert.True(shell!.Position.Y > 1.2f, $"the shell leaves from the rifle, at the eyes: {shell.Position}");
        s.E.Seconds(2.5f);
        var body = shell.GetScript<RigidBody>()!;
        Assert.InRange(shell.Position.Y, -0.05f, 0.15f);
        Assert.True(body.IsSleeping || body.Velocity.Length() < 0.05f, $"still moving: {body.Velocity} spin {body.AngularVelocity} at {shell.Position}");
        Assert.True(Vector2.Distance(new Vector2(shell.Position.X, shell.Position.Z), Vector2.Zero) < 1.3f, $"it lies on the post: {shell.Position}");
        // It is removed 5 s after it was thrown.
        s.E.Seconds(2.3f);
        // 2.5 + 2.3 = 4.8 s after the throw the shell must still lie there; at 5.1 s it must be
        // gone.
        Assert.False(shell.IsDestroyed);
        s.E.Seconds(0.3f);
        Assert.True(shell.IsDestroyed);
    }

    [Fact]
    public void The_rig_keeps_its_own_things_off_the_rifles_ray_and_out_of_the_world_view()
    {
        using var s = new PlayerScene();
        var world = s.Rig.MainCamera;
        var weapon = s.Rig.WeaponCamera;
        Assert.Equal("MainCamera", world.Obj.Tag);
        Assert.Same(world, Brasshelm.Platform.Rendering.Camera.Main);
        Assert.True(weapon.Depth > world.Depth);
        // A depth-only clear keeps the colours already drawn, so the rifles can be laid over the
        // world's picture.
        Assert.Equal(Brasshelm.Platform.Rendering.CameraClear.DepthOnly, weapon.Clear);
        foreach (var gun in s.Rig.Rifles.Skip(1))
        {
            Assert.Equal(PlayerRig.WeaponLayer, gun.Obj.Layer);
            Assert.True(weapon.Draws(gun.Obj.Layer));
            Assert.False(world.Draws(gun.Obj.Layer));
        }
        Assert.Equal(PlayerRig.WeaponLayer, s.Rig.Floor.Layer);
        Assert.Equal("Player", s.Rig.Player.Tag);
        Assert.Same(s.Rig.Player, SceneObject.FindWithTag("Player"));
    }
}
