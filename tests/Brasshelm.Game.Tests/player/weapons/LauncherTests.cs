/*
 * Drives the rocket launcher frame by frame and checks its rate of fire, its reload, its stock of
 * rockets and the rhythm of flashes and casings. LauncherFixture builds the engine, the HUD and
 * the launcher, and its counting templates note the clock time at which each copy appears. The
 * tests compare those times instead of looking into the launcher's timers. Shoot is a request that
 * the launcher may refuse, so calling it on every frame stands for a held trigger.
 */
using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using static Brasshelm.Game.Tests.Weapons.LauncherFixture;

namespace Brasshelm.Game.Tests.Weapons;

public class LauncherTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Holds the trigger (Shoot every frame) for a while.</summary>
    private static void HoldFire(Engine e, WeaponLauncher l, float seconds)
    {
        // The cast drops any part of a frame: 2.6 s comes to about 156 calls, each made before its
        // frame is stepped.
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            l.Shoot();
            e.Step(Frame);
        }
    }

    [Fact]
    public void Held_fire_empties_the_magazine_at_the_rate_and_the_eleventh_waits_for_the_reload()
    {
        using var e = NewEngine();
        var shots = new List<float>();
        // A stock of 100 rockets keeps the magazine of 10 as the limit under test.
        var l = RocketLauncher(e, 100, x => x.Missile = Counting("m", shots));
        e.Frames(1);
        HoldFire(e, l, 2.6f);

        Assert.True(shots.Count >= 11, $"{shots.Count} shots");
        for (int i = 1; i < 10; i++)
        {
            float gap = shots[i] - shots[i - 1];
            // The trigger is tried once a frame, so a shot due after 0.1 s can come up to one
            // frame late, at about 0.117 s; the 1e-4 absorbs rounding.
            Assert.InRange(gap, 0.1f, 0.1f + Frame + 1e-4f);
        }
        // Index 9 is the tenth and last shot of the magazine, so this gap spans the whole reload.
        float wait = shots[10] - shots[9];
        Assert.InRange(wait, l.ReloadTime, l.ReloadTime + 2 * Frame + 1e-4f);
        Assert.Equal(10, l.AmmoMax);
    }

    [Fact]
    public void A_paused_game_neither_fires_nor_reloads()
    {
        using var e = NewEngine();
        // Starting with an empty magazine makes the launcher reload on its own, without a shot.
        var l = RocketLauncher(e, 5, x => { x.Missile = Counting("m", new List<float>()); x.Ammo = 0; });
        e.Frames(2);
        Assert.True(l.Reloading);
        InGameGUI.Mode = MissionMode.Paused;
        e.Seconds(2f);
        Assert.True(l.Reloading);
        Assert.Equal(0, l.Ammo);
        InGameGUI.Mode = MissionMode.Playing;
        // The 2 s spent paused must not complete the reload, yet 0.2 s of play is enough to.
        e.Seconds(0.2f);
        Assert.False(l.Reloading);
        Assert.Equal(10, l.Ammo);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void The_rocket_launcher_fires_only_rockets_it_has_and_counts_them_down_on_the_hud(int allowance, int fired)
    {
        using var e = NewEngine();
        // Made before the launcher, so RocketLauncher finds this HUD by its tag and does not add a
        // second one.
        var gui = Hud(e);
        var rockets = new List<float>();
        var l = RocketLauncher(e, allowance, x => x.Missile = Counting("rocket", rockets));
        Assert.Equal(allowance, l.rockets_remaining);
        Assert.Equal(allowance, gui.rocket_remaining);
        e.Seconds(0.2f);
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            l.Shoot();
            // Read straight after Shoot, before a frame runs, so the HUD must be told within the
            // call itself.
            counts.Add(gui.rocket_remaining);
            // Longer than the 0.1 s between shots, so a refused shot can be due only to the
            // missing rockets.
            e.Seconds(0.25f);
        }
        Assert.Equal(fired, rockets.Count);
        // Without rockets the magazine is not touched.
        if (allowance == 0) Assert.Equal(10, l.Ammo);
        Assert.Equal(allowance == 0 ? new[] { 0, 0, 0, 0 } : new[] { 1, 0, 0, 0 }, counts);
    }

    [Fact]
    public void The_flash_comes_on_every_third_shot_and_the_casing_on_every_fourth()
    {
        using var e = NewEngine();
        var flashes = new List<float>();
        var casings = new List<float>();
        var shots = new List<float>();
        var l = RocketLauncher(e, 100, x =>
        {
            x.Missile = Counting("m", shots);
            x.Muzzle = Counting("flash", flashes);
            x.Shell = Counting("casing", casings, body: true);
            x.InfinityAmmo = true;
        });
        e.Frames(1);
        HoldFire(e, l, 1.8f);
        Assert.True(shots.Count >= 12);
        // Which shot each flash and casing came with.
        int Nth(float t) => shots.FindLastIndex(s => s <= t + 1e-6f) + 1;
        // The lists hold times, not shot numbers. Nth finds the last shot at or before a time and
        // counts from 1, so a flash made together with the shot at index 2 reads as 3.
        Assert.Equal(new[] { 3, 6, 9, 12 }, flashes.Select(Nth).Take(4));
        Assert.Equal(new[] { 4, 8, 12 }, casings.Select(Nth).Take(3));
    }
}
