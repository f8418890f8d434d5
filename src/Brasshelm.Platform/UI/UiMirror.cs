namespace Brasshelm.Platform.UI;

/// <summary>
/// Turns a widget tree's layout left for right, for languages read right to left: every rectangle
/// under the root trades its horizontal anchors, pivot and position for their mirror images, a
/// slider runs the other way, a bar fills from the other side, a picture marked
/// <see cref="UiImage.MirrorsWithLayout"/> (an arrow) is drawn turned, and a text without a term
/// takes the mirrored alignment (the localizer mirrors that of translated texts). Doing it twice
/// gives the layout back; <see cref="UiRect.Mirrored"/> tells code that places a rectangle itself.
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
            r.Mirrored = !r.Mirrored;
        }
        if (o.GetScript<UiImage>() is { } img)
        {
            if (img.FillMethod == FillMethod.Horizontal)
                img.FillOrigin = img.FillOrigin == FillOrigin.Right ? FillOrigin.Left : FillOrigin.Right;
            if (img.MirrorsWithLayout) img.FlipX = !img.FlipX;
        }
        if (o.GetScript<UiText>() is { Term: null } text)
        {
            text.Alignment = MirroredAlignment(text.Alignment);
            text.AlignmentMirrored = !text.AlignmentMirrored;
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

    /// <summary>Left for right in a text's alignment; centred and vertical placement stay.</summary>
    public static TextAlign MirroredAlignment(TextAlign a) => a switch
    {
        TextAlign.UpperLeft => TextAlign.UpperRight,
        TextAlign.UpperRight => TextAlign.UpperLeft,
        TextAlign.MiddleLeft => TextAlign.MiddleRight,
        TextAlign.MiddleRight => TextAlign.MiddleLeft,
        TextAlign.LowerLeft => TextAlign.LowerRight,
        TextAlign.LowerRight => TextAlign.LowerLeft,
        _ => a,
    };
}
