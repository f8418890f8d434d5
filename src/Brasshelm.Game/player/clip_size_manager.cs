using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Player;

/// <summary>The bullet icons on the HUD: icon i shows while the rifle holds at least i bullets.</summary>
public class clip_size_manager : Script
{
    /// <summary>Entry 0 is not used; entries 1 to n are the icons.</summary>
    public List<SceneObject?> bullets = new();
    /// <summary>The effect of a fired bullet; it plays when switched on.</summary>
    public SceneObject? fired_bullet_anim;
    public int last_time_bullets;

    protected override void Start()
    {
        int level = game_data.Instance.ist_clip_size;
        set_bullet_active(level);
        last_time_bullets = level;
    }

    public void set_bullet_active(int numbers)
    {
        if (numbers < last_time_bullets) fired_bullet_anim?.SetActive(true);
        for (int i = 1; i < bullets.Count; i++) bullets[i]?.SetActive(i <= numbers);
    }
}
