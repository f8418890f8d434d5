/*
 * Works the player's rifle through its buttons and checks the firing cycle, the clip shown on the
 * HUD, the scope, the choice of weapon and the pitch of its sound. Nearly all tests start from a
 * PlayerScene whose clip size or zoom level suits the case. In the firing tests gunState is 0 when
 * ready, 1 while cooling after a shot and 2 while the bolt works. Waits are set just short of and
 * just past the 0.8 s cool-down, so a change to that time breaks them.
 */
using Brasshelm.Platform;
using Brasshelm.Game.Scenes.Rig;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Tests.Player;

namespace Brasshelm.Game.Tests.Weapons;

public class RifleTests
{
    /// <summary>
    /// The pattern does not match null, so an empty slot counts as an icon not shown.
    /// </summary>
    private static int IconsShown(PlayerScene s) => s.Rig.ClipPanel.bullets.Count(b => b is { ActiveSelf: true });

    [Fact]
    public void A_shot_leaves_only_once_the_cool_down_is_over()
    {
        // Three rounds keep the clip from running empty, so the bolt cannot get in the way of the
        // cool-down.
        using var s = new PlayerScene(clipSize: 3);
        s.AimAt(PlayerScene.WallAt);
        s.Rig.Controls.shoot_pressed();
        Assert.Equal((1, 2), (s.Gun.gunState, s.Gun.AmmoIn));

        s.E.Seconds(0.1f);
        s.Rig.Controls.shoot_pressed();
        Assert.Equal(2, s.Gun.AmmoIn);

        s.E.Seconds(0.65f); // 0.75 s after the shot: still cooling
        s.Rig.Controls.shoot_pressed();
        Assert.Equal(2, s.Gun.AmmoIn);

        s.E.Seconds(0.07f); // past 0.8 s
        // State 0 also shows that the two refused presses were not saved up, since a late shot
        // would have put it back to 1.
        Assert.Equal(0, s.Gun.gunState);
        s.Rig.Controls.shoot_pressed();
        Assert.Equal(1, s.Gun.AmmoIn);
    }

    [Fact]
    public void Clip_size_2_fires_twice_then_bolts_and_the_hud_follows_the_count()
    {
        // Two shots empty this clip, which shows both ways out of the cool-down: back to ready
        // after the first shot, on to the bolt after the second.
        using var s = new PlayerScene(clipSize: 2);
        var fired = s.Rig.ClipPanel.fired_bullet_anim!;
        Assert.Equal(2, IconsShown(s));
        Assert.False(fired.ActiveSelf);

        s.AimAt(PlayerScene.WallAt);
        s.Rig.Controls.shoot_pressed();
        Assert.Equal(1, IconsShown(s));
        Assert.True(fired.ActiveSelf);

        s.E.Seconds(0.82f);
        s.Rig.Controls.shoot_pressed();
        Assert.Equal(0, IconsShown(s));
        Assert.True(fired.ActiveSelf);
        Assert.Equal(1, s.Gun.gunState);

        // The bolt starts when the second shot's cool-down ends, throws a shell and refills.
        s.E.Seconds(0.78f);
        // 0.78 s after the second shot it is still cooling; 0.04 s later, at 0.82 s, the bolt must
        // have begun.
        Assert.Equal(1, s.Gun.gunState);
        s.E.Seconds(0.04f);
        Assert.Equal(2, s.Gun.gunState);
        Assert.Equal(29, s.Gun.Clip);
        // Steps until the bolt is done, for at most 2 s, so a bolt that sticks fails the next
        // check instead of hanging the test.
        for (int i = 0; i < 120 && s.Gun.gunState == 2; i++) s.E.Step(1f / 60f);
        Assert.Equal(0, s.Gun.gunState);
        Assert.Equal(2, s.Gun.AmmoIn);
        Assert.Equal(2, IconsShown(s));
        // Two shots but one shell, because the bolt runs once for the whole clip.
        Assert.Single(s.E.Objects.All, o => o.Name == PlayerTemplates.Shell && !o.IsDestroyed);
    }

    [Theory]
    [InlineData(1, 1f, 20f, "20")]
    [InlineData(3, 1f, 10f, "30")]
    [InlineData(3, 0.5f, 25f, "15")]
    public void The_scope_field_of_view_follows_the_slider_and_the_zoom_level(int zoom, float slider, float fov, string shown)
    {
        using var s = new PlayerScene(zoom: zoom);
        // Set before the scope goes up. At zoom 3, half the slider halves the number shown, from
        // 30 to 15, while the view widens from 10 to 25 degrees.
        s.Rig.ZoomSlider.Value = slider;
        s.Rig.Controls.zoom_pressed();
        s.E.Frames(2);
        Assert.True(Gun.Zooming);
        Assert.True(s.Rig.ZoomPanel.ActiveSelf);
        Assert.False(s.Rig.NonZoomPanel.ActiveSelf);
        Assert.False(s.Rig.WeaponCamera.Enabled);
        Assert.Equal(fov, s.Cam.FieldOfView, 3);
        Assert.Equal(shown, s.Rig.ZoomValue.Text);

        // Down again, the view eases back to normal and the rifle is seen again.
        s.Rig.Controls.zoom_pressed();
        s.E.Seconds(1f);
        // The last argument is a tolerance of 0.2 degrees, as the easing may not have quite
        // arrived; the whole number 3 used above means decimal places.
        Assert.Equal(PlayerRig.FieldOfView, s.Cam.FieldOfView, 0.2);
        Assert.True(s.Rig.WeaponCamera.Enabled);
    }

    [Fact]
    public void Without_zoom_entries_the_overlay_shows_but_the_view_stays()
    {
        using var s = new PlayerScene();
        // Cleared on the built rifle, so the press finds no field of view to change to and must
        // still raise the overlay.
        s.Gun.ZoomFOVLists.Clear();
        s.Rig.Controls.zoom_pressed();
        s.E.Frames(5);
        Assert.True(s.Rig.ZoomPanel.ActiveSelf);
        Assert.Equal(PlayerRig.FieldOfView, s.Cam.FieldOfView, 3);
    }

    [Theory]
    [InlineData(1, "rifle_1")]
    [InlineData(3, "rifle_3")]
    [InlineData(4, null)]
    public void The_stored_weapon_number_picks_the_rifle(int number, string? shown)
    {
        var e = GameFixture.NewEngine();
        using var _ = e;
        // Stored before the rig is built and added, which is why this test does without
        // PlayerScene. Number 4 matches no rifle: none is active, and the zoom button must then do
        // nothing.
        Prefs.SetInt("weapon_sel_1", number);
        var rig = PlayerRig.Build(e.Templates);
        rig.AddTo(e);
        e.Frames(30);
        Assert.Equal(shown, rig.Holder.CurrentGun?.Name);
        Assert.Equal(shown == null ? 0 : 1, rig.Rifles.Count(g => g.Obj.ActiveSelf));
        rig.Controls.zoom_pressed();
        Assert.Equal(shown != null, Gun.Zooming);
    }

    [Fact]
    public void In_slow_motion_the_rifle_sounds_no_lower_than_half_pitch()
    {
        using var s = new PlayerScene();
        // Slowed only after the scene's opening wait. A pitch equal to the time scale would be
        // 0.2, so 0.5 shows the lower limit at work.
        Clock.TimeScale = 0.2f;
        s.E.Frames(2);
        Assert.Equal(0.5f, s.Gun.audiosource!.Pitch);
        Clock.TimeScale = 1f;
        s.E.Frames(2);
        Assert.Equal(1f, s.Gun.audiosource.Pitch);
    }
}
