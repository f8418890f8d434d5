/*
 * Checks the enemies' weapon and its bullets: when it opens fire, where it aims, how much a hit
 * hurts and what a pause stops. The rig's gunner is a bare weapon on a carrier that fires the real
 * bullet, and the player is a probe that records each hit. The weapon stores the player's position
 * when it starts, so the player must be added first. Pausing the HUD stops the weapon only, while
 * a time scale of zero stops the bullets as well.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Enemies;

public class WeaponTests
{
    private static readonly Vector3 Post = new(0, 8, -60);

    /// <summary>
    /// Damage rises in steps with the level, from 2 up to 5, and stays at 5 from level 10 on.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(5, 2f)]
    [InlineData(6, 3f)]
    [InlineData(7, 3f)]
    [InlineData(9, 4f)]
    [InlineData(10, 5f)]
    [InlineData(11, 5f)]
    [InlineData(30, 5f)]
    public void A_bullet_that_crosses_the_player_hurts_by_level(int level, float damage)
    {
        using var e = NewEngine(level);
        var player = PlayerAt(e, Post);
        Gunner(e, Post + new Vector3(0, -8, 60), minDistance: 100f);
        e.Until(() => player.hits.Count > 0, 3f, "a hit");
        Assert.All(player.hits, h => Assert.Equal(damage, h));
    }

    [Fact]
    public void A_bullet_flies_to_its_target_and_is_removed_there_even_after_it_hit()
    {
        using var e = NewEngine();
        var player = PlayerAt(e, Post);
        var bullet = e.Instantiate(e.Templates.Require(EnemyTemplates.Bullet), Post + new Vector3(0, 0, 30), Quaternion.Identity, null);
        var mover = bullet.GetScript<enemy_bullet_mover>()!;
        // The target lies 3 behind the player's centre and the trigger is only 2 deep, so the
        // bullet has to pass right through and still hurt just once.
        mover.target = Post + new Vector3(0, 0, -3);
        e.Frames(1);
        Assert.Equal(-Vector3.UnitZ, Vector3.Normalize(bullet.Forward), new Vector3Comparer());
        e.Until(() => !bullet.IsLive, 1f, "the bullet's removal");
        Assert.Equal(new[] { 2f }, player.hits);
    }

    /// <summary>
    /// Exactly 50 is out of range. The weapon sits 1.4 above its carrier, which would make the
    /// straight distance about 50.01 in the firing case, so that height cannot be part of the
    /// measured range.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.01f, true)]
    public void A_weapon_opens_fire_only_strictly_inside_its_range(float offset, bool fires)
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        var weapon = Gunner(e, Post + new Vector3(0, 0, 50f + offset), minDistance: 50f);
        e.Seconds(1f);
        Assert.Equal(fires, weapon.can_fire);
        Assert.Equal(fires, Bullets(e).Count > 0);
    }

    [Fact]
    public void A_weapon_aims_at_where_the_player_stood_when_it_started()
    {
        using var e = NewEngine();
        var player = PlayerAt(e, Post);
        var weapon = Gunner(e, Post + new Vector3(0, -8, 60), minDistance: 100f);
        // The weapon needs these frames to start and store the player's position; moved any
        // sooner, the player would be aimed at in its new place.
        e.Frames(2);
        player.Obj.Position = Post + new Vector3(30, 0, 0);
        e.Seconds(0.5f);
        Assert.Equal(Post, weapon.player_pos);
        Assert.NotEmpty(Bullets(e));
        foreach (var b in Bullets(e))
        {
            var off = b.target - Post;
            // The scatter adds 0, 1 or 2 whole units in X and Y. A weapon following the player
            // would be about 30 off in X.
            Assert.InRange(off.X, 0f, 2f);
            Assert.InRange(off.Y, 0f, 2f);
            Assert.Equal(0f, off.Z);
            Assert.Equal(MathF.Round(off.X), off.X);
        }
    }

    [Fact]
    public void While_the_hud_is_paused_weapons_hold_still_but_bullets_in_the_air_fly_on()
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        var weapon = Gunner(e, Post + new Vector3(0, -8, 120), minDistance: 200f);
        e.Until(() => Bullets(e).Count >= 3, 2f, "bullets in the air");

        InGameGUI.Mode = MissionMode.Paused;
        var flying = Bullets(e);
        var at = flying.Select(b => b.Position).ToList();
        float last = weapon.next_fire_time;
        // Turned away on purpose: a weapon still aiming would turn back within the next frames.
        weapon.Obj.Rotation = Quaternion.Identity;
        e.Frames(3);
        Assert.Equal(Quaternion.Identity, weapon.Obj.Rotation);
        // A bullet may reach its target and be removed during these frames, which also counts as
        // having flown on.
        for (int i = 0; i < flying.Count; i++)
            Assert.True(!flying[i].Obj.IsLive || Vector3.Distance(at[i], flying[i].Position) > 1f);
        // Long enough for the bullets in the air to land, so an empty list shows that no new ones
        // were fired.
        e.Seconds(1.5f);
        Assert.Empty(Bullets(e));
        Assert.Equal(last, weapon.next_fire_time);

        InGameGUI.Mode = MissionMode.Playing;
        e.Seconds(0.5f);
        Assert.NotEmpty(Bullets(e));
    }

    [Fact]
    public void At_time_scale_zero_bullets_stand_still_too()
    {
        using var e = NewEngine();
        PlayerAt(e, Post);
        Gunner(e, Post + new Vector3(0, -8, 120), minDistance: 200f);
        e.Until(() => Bullets(e).Count >= 1, 2f, "a bullet in the air");
        // The HUD mode stays at Playing, so the clock alone has to hold the bullets.
        Clock.TimeScale = 0f;
        var b = Bullets(e)[0];
        var at = b.Position;
        e.Frames(30);
        Assert.Equal(at, b.Position);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash, and a constant is
        /// the simple way to ensure it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
