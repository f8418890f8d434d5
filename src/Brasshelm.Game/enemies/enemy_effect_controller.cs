using System.Collections;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

namespace Brasshelm.Game.Enemies;

/// <summary>
/// The close-range attack effect: when a diving attacker reaches the player, a full-screen image
/// fades in while game time runs at a fifth, the player is turned to face the attacker and can no
/// longer look around; once the fade is complete the attacker is told to kill and the rifle is hidden.
/// </summary>
public class enemy_effect_controller : Script
{
    public SceneObject? fade_in_object;
    public SceneObject? player_obj;
    public MouseLook? touch_script;
    public curve_fadeout_image? fade_inout_script;
    public ClipAnimation? enemy_anim;

    public const float SlowMotion = 0.2f;

    protected override void Start()
    {
        player_obj = SceneObject.FindWithTag(Tags.Player);
        touch_script = player_obj?.GetScript<MouseLook>();
        fade_inout_script = fade_in_object?.GetScript<curve_fadeout_image>();
    }

    public void start_the_effect(ClipAnimation anim_received)
    {
        enemy_anim = anim_received;
        fade_in_object?.SetActive(true);
        if (player_obj != null && anim_received?.Obj is { IsLive: true } attacker) player_obj.LookAt(attacker.Position);
        if (touch_script != null) touch_script.Enabled = false;
        Clock.TimeScale = SlowMotion;
        StartRoutine(Wait_for_effect_disable());
    }

    public IEnumerator Wait_for_effect_disable()
    {
        while (fade_inout_script == null || fade_inout_script.incrementStep < 1f) yield return null;
        enemy_anim?.Obj?.Root.Send("start_killing_player");
        player_obj?.Send("hide_gun");
    }
}
