/*
 * Checks how mouse movement becomes turning at different zoom levels, and the settings that feed
 * it. Most tests compare the AimSensitivity arithmetic or the stored settings with worked values.
 * One also zooms the rifle in a PlayerScene, so that the calculated narrowest view is held against
 * the camera's real one.
 */
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Player;

public class AimSensitivityTests
{
    private static float Tan(float degrees) => MathF.Tan(degrees * MathF.PI / 180f);

    [Theory]
    [InlineData(60f, 0.1f, 0.1f)]
    [InlineData(20f, 0.033333f, 0.030541f)]
    [InlineData(6f, 0.01f, 0.0090773f)]
    public void Degrees_per_unit_in_both_modes(float fov, float byFov, float same)
    {
        // This mode scales with the field of view: 0.1 degree at 60, so 0.1 x 20 / 60 = 0.0333 at
        // 20.
        Assert.Equal(byFov, AimSensitivity.DegreesPerUnit(fov, ScopeSensitivity.FieldOfView), 5);
        // This mode scales with the tangent of half the view: at 20 degrees, 0.1 x tan 10 / tan 30
        // = 0.0305.
        Assert.Equal(same, AimSensitivity.DegreesPerUnit(fov, ScopeSensitivity.SameAtEveryZoom), 5);
        // A small turn moves the picture by its tangent over the half view's: the share of the screen a
        // unit moves is that of the normal view at every zoom.
        float share = Tan(AimSensitivity.DegreesPerUnit(fov, ScopeSensitivity.SameAtEveryZoom)) / Tan(fov / 2f);
        Assert.Equal(Tan(0.1f) / Tan(30f), share, 4);
    }

    [Theory]
    [InlineData(null, ScopeSensitivity.FieldOfView)]
    [InlineData("fov", ScopeSensitivity.FieldOfView)]
    [InlineData("same_at_every_zoom", ScopeSensitivity.SameAtEveryZoom)]
    [InlineData("SAME", ScopeSensitivity.FieldOfView)]
    public void The_stored_mode_is_read_with_field_of_view_for_anything_else(string? stored, ScopeSensitivity mode)
    {
        using var e = GameFixture.NewEngine();
        if (stored != null) Prefs.SetString(StoredKeys.scope_sensitivity_mode, stored);
        Assert.Equal(mode, PlayerSettings.ScopeSensitivity);
        // The call without a mode must follow the stored setting, so it is compared with the call
        // that names the mode.
        Assert.Equal(AimSensitivity.DegreesPerUnit(20f, mode), AimSensitivity.DegreesPerUnit(20f));
    }

    [Theory]
    // 3600 counts at 0.1 degree each, 4.5 inches at 800 counts per inch
    [InlineData(60f, 1f, 800, ScopeSensitivity.FieldOfView, 11.43f)]
    [InlineData(60f, 0.5f, 1600, ScopeSensitivity.SameAtEveryZoom, 11.43f)]
    [InlineData(5f, 1f, 800, ScopeSensitivity.FieldOfView, 137.16f)]
    [InlineData(5f, 1f, 800, ScopeSensitivity.SameAtEveryZoom, 151.1f)]
    public void The_mouse_travel_of_a_full_turn(float fov, float sensitivity, int cpi, ScopeSensitivity mode, float cm)
    {
        // At a view of 5 degrees a count turns 0.1 x 5 / 60 = 0.00833 degrees, so a full turn
        // takes 43200 counts, which is 54 inches at 800 per inch or 137.16 cm. Halving the
        // sensitivity while doubling the counts per inch cancels out, as the second row shows.
        Assert.Equal(cm, AimSensitivity.CmPer360(fov, sensitivity, cpi, mode), 1);
    }

    [Theory]
    [InlineData(1, 20f)]
    [InlineData(4, 5f)]
    public void The_narrowest_scope_is_the_one_the_rifle_sets_at_the_top_of_the_slider(int zoom, float fov)
    {
        Assert.Equal(fov, AimSensitivity.NarrowestScopeFov(zoom));
        using var s = new PlayerScene(zoom: zoom);
        // The slider is at its top before the zoom is pressed, and two frames pass before the
        // camera is read.
        s.Rig.ZoomSlider.Value = 1f;
        s.Rig.Controls.zoom_pressed();
        s.E.Frames(2);
        Assert.Equal(fov, s.Cam.FieldOfView, 3);
    }

    [Theory]
    [InlineData(800, 1, 1000)]
    [InlineData(800, -1, 500)]
    [InlineData(850, 1, 1000)]
    [InlineData(850, -1, 800)]
    [InlineData(16000, 1, 16000)]
    [InlineData(100, -1, 100)]
    public void The_counts_per_inch_step_to_the_next_offered_value_and_stop_at_the_ends(int cpi, int direction, int next)
    {
        // A value between two steps goes to its nearest neighbour in the given direction: 850
        // becomes 1000 or 800. An offered value moves a whole step, so 800 goes down to 500.
        Assert.Equal(next, PlayerSettings.StepMouseCpi(cpi, direction));
    }
}
