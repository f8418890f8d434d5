using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Hud;

/// <summary>
/// The success panel's three stars, each with what it stands for written under it: the mission
/// won, the health kept (at least <see cref="HealthKept"/> left) and no items used. A star not
/// earned is drawn dim.
/// </summary>
public sealed class success_stars : Script
{
    public const int HealthKept = 60;
    public InGameGUI? gui;
    public List<UiImage> stars = new();

    public static readonly Colour Earned = Colour.White, Missed = new(0.25f, 0.25f, 0.28f, 0.7f);

    protected override void OnEnable()
    {
        if (gui == null || stars.Count < 3) return;
        var earned = Earned3(gui);
        for (int i = 0; i < 3; i++) stars[i].Colour = earned[i] ? Earned : Missed;
    }

    /// <summary>Which of the three stars the mission has earned.</summary>
    public static bool[] Earned3(InGameGUI gui) => new[] { true, gui.player_health >= HealthKept, gui.items_used == 0 };
}
