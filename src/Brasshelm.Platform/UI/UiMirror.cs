namespace Brasshelm.Platform.UI;

/// <summary>
/// Turns a widget tree's layout left for right, for languages read right to left: every rectangle
/// under the root trades its horizontal anchors, pivot and position for their mirror images, and a
/// slider runs the other way. Doing it twice gives the layout back. Texts keep their own alignment
/// (the localizer mirrors that of translated texts).
/// </summary>
public static class UiMirror
{
    public static void Flip(SceneObject root)
    {
        foreach (var child in root.Children) FlipTree(child);
    }

    private static void FlipTree(SceneObject o)
    {
        if (o.GetScript<UiRect>() is { } r)
        {
            var min = r.AnchorMin;
            var max = r.AnchorMax;
            r.AnchorMin = new(1 - max.X, min.Y);
            r.AnchorMax = new(1 - min.X, max.Y);
            r.Pivot = new(1 - r.Pivot.X, r.Pivot.Y);
            r.AnchoredPosition = new(-r.AnchoredPosition.X, r.AnchoredPosition.Y);
        }
        if (o.GetScript<UiSlider>() is { } slider)
        {
            // its track, fill and handle are placed by the slider itself from its direction
            slider.Direction = slider.Direction switch
            {
                SliderDirection.LeftToRight => SliderDirection.RightToLeft,
                SliderDirection.RightToLeft => SliderDirection.LeftToRight,
                var d => d,
            };
            slider.SetValueWithoutNotify(slider.Value);
            return;
        }
        foreach (var child in o.Children) FlipTree(child);
    }
}
