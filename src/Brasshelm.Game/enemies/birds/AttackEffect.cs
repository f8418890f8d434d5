using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>
/// The mission scene's close-range attack effect: the object tagged "enemy_effect_controller"
/// (a canvas above the HUD) with its full-screen image, hidden until the effect shows it and
/// fades it in while the game runs slowly.
/// </summary>
public static class AttackEffect
{
    public const string Tag = "enemy_effect_controller";
    public const int CanvasOrder = 40;
    /// <summary>Seconds of game time the image takes to fade in (at the effect's slow motion, five times that in real time).</summary>
    public const float FadeSeconds = 0.3f;
    public static readonly Colour FadeColour = new(0.09f, 0.015f, 0.01f, 0f);

    public static SceneObject Build()
    {
        var canvas = Ui.Canvas("enemy_effect", CanvasOrder);
        canvas.Tag = Tag;
        var image = Ui.Image(canvas, "fade_in", UiAnchor.Centre, Vector2.Zero,
            new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight), null, FadeColour);
        image.Obj.GetScript<UiRect>()?.Stretch(0, 0, 0, 0);
        image.Obj.AddScript(new curve_fadeout_image { fade_seconds = FadeSeconds, image = image });
        image.Obj.SetActive(false);
        canvas.AddScript(new enemy_effect_controller { fade_in_object = image.Obj });
        return canvas;
    }
}
