/*
 * Checks the aiming cues in two ways. One test zooms in within a PlayerScene, aims at a soldier
 * and then at a wall, and reads the reticle's colour one frame after each move. The other scans
 * the crosshair and reticle pictures pixel by pixel to measure the open space around their centre.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Looks;

namespace Brasshelm.Game.Tests.Player;

/// <summary>What tells the player the aim is on a soldier, and that the aim leaves a far one in sight.</summary>
public class AimCueTests
{
    [Theory]
    [InlineData("body")]
    [InlineData("head")]
    public void Scoped_the_reticle_turns_red_over_a_soldier_and_dark_again_off_it(string aimedAt)
    {
        using var s = new PlayerScene();
        s.Rig.Controls.zoom_pressed();
        s.E.Seconds(0.5f);
        var reticle = s.Rig.ZoomPanel.FindChild("scope_centre")!.GetScript<UiImage>()!;
        Assert.True(reticle.Obj.ActiveInHierarchy);
        Assert.False(s.Rig.Crosshair.Obj.ActiveInHierarchy);

        var soldier = s.Soldiers[0];
        s.AimAt(aimedAt == "head" ? PlayerScene.Head(soldier) : PlayerScene.Body(soldier));
        s.E.Frames(1);
        Assert.Equal(Colour.Red, reticle.Colour);

        s.AimAt(PlayerScene.WallAt);
        s.E.Frames(1);
        // Dark is tested as a range below 0.1 per channel, so the reticle need not be pure black.
        Assert.True(reticle.Colour is { R: < 0.1f, G: < 0.1f, B: < 0.1f }, $"reticle {reticle.Colour}");
    }

    public static TheoryData<string> OpenPictures => new(["crosshair", "reticle"]);

    [Theory]
    [MemberData(nameof(OpenPictures))]
    public void The_aim_pictures_are_clear_across_their_open_centre_and_drawn_just_outside_it(string name)
    {
        var pic = name == "crosshair" ? PlayerPictures.Crosshair : PlayerPictures.Reticle;
        var c = new Vector2(pic.Width / 2f);
        float clear = PlayerPictures.OpenCentre / 2f;
        float nearest = float.MaxValue;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                // Only wholly transparent pixels count as open; the faintest visible one is
                // measured, from its middle, hence the added 0.5.
                if (pic.GetPixel(x, y).A == 0) continue;
                nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c));
            }
        // The upper bound catches a hole that is too wide, and also a picture with no visible
        // pixel, where nearest keeps its starting maximum.
        Assert.InRange(nearest, clear, clear + 2f);
    }
}
