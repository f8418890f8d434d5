using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Mission.Tutorial;

/// <summary>
/// The tutorial of the first levels, on the object tagged "tut_manager": when asked, one hint flies
/// from the camera to every soldier on the field. Woken when play starts; dismissed by <see cref="stop_help"/>.
/// </summary>
public class tut_manager : Script
{
    public bool should_show_help = true;
    public SceneObject? main_camera_obj;
    public Template? enemy_hint_obj;

    /// <summary>Play has started: the hints start from the main camera.</summary>
    public void custom_start() =>
        main_camera_obj = Camera.Main?.Obj ?? SceneObject.FindWithTag(Tags.MainCamera);

    /// <summary>A hint from the camera to every soldier that still exists.</summary>
    public void send_hint_effect()
    {
        if (main_camera_obj == null || enemy_hint_obj == null) return;
        foreach (var soldier in SceneObject.EachWithTag(Tags.EnemySoldier))
        {
            if (!soldier.IsLive) continue;
            var hint = Instantiate(enemy_hint_obj, main_camera_obj.Position, Quaternion.Identity);
            hint.Send("get_enemy_obj", soldier);
        }
    }

    public void stop_help()
    {
        should_show_help = false;
        Obj.SetActive(false);
    }
}
