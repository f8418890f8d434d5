using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Range;

/// <summary>
/// A target board of the practice range. It is tagged as an enemy, so the rifle's hit reaches it as
/// its damage message as on a soldier; a hit flashes the board and is counted by the range with the
/// board's distance.
/// </summary>
public sealed class range_target : Script
{
    public const float FlashSeconds = 0.4f;
    public static readonly Colour FlashTint = new(1f, 0.8f, 0.15f);

    /// <summary>Metres from the post, shown with the last hit.</summary>
    public int distance;
    public int hits;
    public ModelView? view;
    public range_session? session;

    private float _flash;

    /// <summary>The rifle's hit; the damage does not matter, a board keeps no health.</summary>
    public void damage_is(float damage)
    {
        hits++;
        _flash = FlashSeconds;
        session?.target_hit(this);
    }

    public bool flashing => _flash > 0f;

    protected override void Update()
    {
        if (_flash > 0f) _flash -= Clock.DeltaTime;
        if (view != null) view.Tint = _flash > 0f ? FlashTint : Colour.White;
    }
}
