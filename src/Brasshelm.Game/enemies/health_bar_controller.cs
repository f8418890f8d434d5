using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// The health bar over a soldier's head: its coloured foreground, three local units wide and centred
/// on its pivot, shrinks from the right as health falls, its left end staying in place.
/// </summary>
public class health_bar_controller : Script
{
    public ModelView? fg_image_bar;
    public SceneObject? fg_object;

    /// <summary>Half the foreground's width in its own units.</summary>
    public const float HalfWidth = 1.5f;

    protected override void OnCreate() => fg_image_bar = GetScript<ModelView>();

    public void change_health(int health_value)
    {
        if (fg_object == null) return;
        float f = Math.Clamp(health_value / 100f, 0f, 1f);
        fg_object.LocalScale = new Vector3(f, 1f, 1f);
        fg_object.LocalPosition = new Vector3(-HalfWidth * (1f - f), 0f, 0f);
    }
}
