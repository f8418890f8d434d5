using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// Templates of the mission scene: one environment template per level.
/// </summary>
public static class MissionTemplates
{
    /// <summary>The name a level's environment template is registered under.</summary>
    public static string LevelName(int level) => $"level_{level}";

    /// <summary>The environment template of a level: start positions, first enemies, post and tuning values, tagged "env" once placed.</summary>
    public static Template Level(LevelData lv, EnvironmentSite env) => new(LevelName(lv.Level), () =>
    {
        var root = new SceneObject(LevelName(lv.Level)) { Tag = Tags.Env };
        var s = new array_start_pos
        {
            env_no = lv.EnvNo,
            level_elements = lv.LevelElements.ToList(),
            rot_x_limits = lv.RotX,
            should_not_fog = lv.ShouldNotFog,
            speed_of_bird = lv.BirdSpeed,
            speed_of_chasing = lv.SpeedOfChasing,
        };
        for (int i = 0; i < lv.EnemyStarts.Length; i++)
        {
            var p = new SceneObject($"enemy_pos_{i}");
            p.SetParent(root, false);
            p.LocalPosition = env.EnemyStarts[lv.EnemyStarts[i]];
            s.array_enemy_pos.Add(p);
        }
        var start = new SceneObject("player_start_pos");
        start.SetParent(root, false);
        start.LocalPosition = env.PlayerPosts[lv.PlayerPost];
        s.player_start_pos = start;

        root.AddScript(s);
        return root;
    });
}
