/*
 * Checks that the marker over a soldier stays visible at a distance: it is grown until it reaches
 * a minimum height in pixels, and left alone when it is already tall enough. Distance and field of
 * view both change the apparent size, so the cases vary each.
 */
using System.Numerics;
using Brasshelm.Game.Enemies.Looks;
using Brasshelm.Game.Tests.Player;
using Brasshelm.Platform;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Tests.Enemies;

public class MarkerTests
{
    [Theory]
    [InlineData(20f, 60f)]
    [InlineData(250f, 60f)]
    [InlineData(600f, 60f)]
    [InlineData(250f, 12f)]
    public void A_marker_stands_at_least_its_minimum_on_screen_and_a_near_one_keeps_its_size(float distance, float fov)
    {
        using var s = new PlayerScene(soldiers: 0);
        var soldier = new SceneObject("soldier") { LocalPosition = new Vector3(0, 0, distance) };
        var marker = KindsSupport.Marker(soldier, EnemyTemplates.MarkerAt);
        s.E.Add(soldier);
        s.Gun.fovTemp = fov;
        s.Cam.FieldOfView = fov;
        // The camera must face the marker for its two ends to project sensibly.
        s.AimAt(marker.Position);
        s.E.Frames(2);

        float scale = marker.LocalScale.Y;
        var foot = s.Cam.WorldToScreenPoint(marker.Position);
        var top = s.Cam.WorldToScreenPoint(marker.Position + new Vector3(0, EnemyLooks.MarkerHeight * scale, 0));
        // Screen Y grows downward, so the foot has the larger value.
        float tall = foot.Y - top.Y;
        // Dividing by the scale gives the height it would have had at scale 1.
        float unscaled = tall / scale;
        // Where it is big enough by itself it is left as it is; otherwise it is grown to the minimum, not beyond it.
        if (unscaled >= MarkerScreenSize.MinPixels) Assert.Equal(1f, scale);
        else Assert.InRange(tall, MarkerScreenSize.MinPixels - 0.05f, MarkerScreenSize.MinPixels + 1f);
    }
}
