using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// Fades its full-screen image in each time its object is switched on; <see cref="incrementStep"/>
/// climbs from 0 to 1 over <see cref="fade_seconds"/> of game time, eased at both ends.
/// </summary>
public class curve_fadeout_image : Script
{
    public float incrementStep;
    public float fade_seconds = 0.3f;
    public UiImage? image;

    protected override void OnEnable()
    {
        incrementStep = 0f;
        image ??= GetScript<UiImage>();
        Apply();
    }

    protected override void Update()
    {
        if (incrementStep >= 1f) return;
        incrementStep = fade_seconds > 0f ? MathF.Min(1f, incrementStep + Clock.DeltaTime / fade_seconds) : 1f;
        Apply();
    }

    private void Apply()
    {
        if (image == null) return;
        float t = incrementStep;
        image.Colour = image.Colour.WithAlpha(t * t * (3f - 2f * t));
    }
}
