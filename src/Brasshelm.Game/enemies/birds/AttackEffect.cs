using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Platform.UI.Shapes;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>
/// The mission scene's close-range attack effect: the object tagged "enemy_effect_controller"
/// (a canvas above the HUD) with its full-screen image, hidden until the effect shows it and
/// fades it in while the game runs slowly. The image darkens the view towards its edges and
/// leaves the middle, where the attacker comes in, half clear.
/// </summary>
public static class AttackEffect
{
    public const int CanvasOrder = 40;
    /// <summary>Seconds of game time the image takes to fade in (at the effect's slow motion, five times that in real time).</summary>
    public const float FadeSeconds = 0.3f;
    public static readonly Colour FadeColour = new(0.16f, 0.02f, 0.015f, 0f);

    private const int VignetteWidth = 320, VignetteHeight = 200;
    private static readonly Lazy<Picture> Vignette = new(() => Painter.PaintedPixels(VignetteWidth, VignetteHeight, PaintVignette, "attack_vignette"));

    public static SceneObject Build()
    {
        var canvas = Ui.Canvas("enemy_effect", CanvasOrder);
        canvas.Tag = Tags.EnemyEffectController;
        var image = Ui.Image(canvas, "fade_in", UiAnchor.Centre, Vector2.Zero,
            new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight), Vignette.Value, FadeColour);
        image.Obj.GetScript<UiRect>()?.Stretch(0, 0, 0, 0);
        image.Obj.AddScript(new curve_fadeout_image { fade_seconds = FadeSeconds, image = image });
        image.Obj.SetActive(false);
        canvas.AddScript(new enemy_effect_controller { fade_in_object = image.Obj });
        return canvas;
    }

    private static void PaintVignette(Painter p)
    {
        const int w = VignetteWidth, h = VignetteHeight;
        var c = new Vector2(w / 2f, h / 2f);
        p.Fill(Box(c, c + new Vector2(1f)), q =>
        {
            float d = ((q - c) / c).Length();
            float e = Math.Clamp((d - 0.2f) / 0.9f, 0f, 1f);
            return Colour.White.WithAlpha(0.45f + 0.53f * e * e * (3f - 2f * e));
        });
    }
}
