using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// The script on a level's environment template: where its enemies start, which enemies come first,
/// the player's post and the level's aim limits, fog flag and bird speeds.
/// </summary>
public class array_start_pos : Script
{
    public int env_no;

    /// <summary>The environment of the placed level (the object tagged "env"), or 0 before one is placed: templates dress their models for it.</summary>
    public static int CurrentEnvironment() =>
        SceneObject.FindWithTag(Tags.Env)?.GetScript<array_start_pos>()?.env_no ?? 0;

    public List<SceneObject> array_enemy_pos = new();
    public List<int> level_elements = new();
    public SceneObject? player_start_pos;
    public Vector3 rot_x_limits;
    public bool should_not_fog;
    public Vector2 speed_of_bird = new(3.5f, 5f);
    public float speed_of_chasing = 4f;

    // The post is taken while the copy is being placed, before anything else reads the player.
    protected override void OnCreate()
    {
        var player = SceneObject.FindWithTag(Tags.Player);
        if (player != null && player_start_pos != null) player.Position = player_start_pos.Position;
    }
}
