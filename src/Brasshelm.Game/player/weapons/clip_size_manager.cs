using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>The bullet icons on the HUD: icon i shows while the rifle holds at least i bullets, over the magazine's empty slots.</summary>
public class clip_size_manager : Script
{
    /// <summary>Entry 0 is not used; entries 1 to n are the icons.</summary>
    public List<SceneObject?> bullets = new();
    /// <summary>The effect of a fired bullet; it plays when switched on.</summary>
    public SceneObject? fired_bullet_anim;
    public int last_time_bullets;
    /// <summary>The empty slots behind the icons, one per round the magazine holds (entry 0 not used).</summary>
    public List<SceneObject?> slots = new();
    /// <summary>What is drawn: shown while the mission is in play and no kill camera flies.</summary>
    public SceneObject? display;

    protected override void Start()
    {
        int level = game_data.Instance.ist_clip_size;
        for (int i = 1; i < slots.Count; i++) slots[i]?.SetActive(i <= level);
        set_bullet_active(level);
        last_time_bullets = level;
    }

    protected override void Update()
    {
        bool shown = InGameGUI.Mode == MissionMode.Playing && !golden_effect_controller.is_golden_bullet;
        if (display != null && display.ActiveSelf != shown) display.SetActive(shown);
    }

    public void set_bullet_active(int numbers)
    {
        if (numbers < last_time_bullets) fired_bullet_anim?.SetActive(true);
        for (int i = 1; i < bullets.Count; i++) bullets[i]?.SetActive(i <= numbers);
    }
}
