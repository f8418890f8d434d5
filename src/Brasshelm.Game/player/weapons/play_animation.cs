using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>On a weapon model: plays its raise motion "start_anim" whenever the model is shown, and blocks firing from touches until it has finished.</summary>
public class play_animation : Script
{
    public const string RaiseClip = "start_anim";
    /// <summary>Degrees per second of the turn when there is no clip.</summary>
    public const float TurnSpeed = 100f;

    public bool play_anim;
    public WeaponController? weapon_controller;
    public Vector3 target_euler_angle;
    public Vector3 start_angle;
    public ClipAnimation? anim;

    protected override void OnEnable()
    {
        play_anim = true;
        weapon_controller = SceneObject.FindWithTag(Tags.WeaponController)?.GetScript<WeaponController>();
        if (weapon_controller != null) weapon_controller.play_anim = true;
        if (anim != null) anim.CrossFade(RaiseClip, 0.01f);
        else Obj.LocalEulerAngles = start_angle;
    }

    protected override void Update()
    {
        if (!play_anim) return;
        if (anim != null)
        {
            if (!anim.IsPlaying(RaiseClip)) Finish();
            return;
        }
        Vector3 now = Obj.LocalEulerAngles;
        if (Vector3.Distance(now, target_euler_angle) > 5f)
        {
            Obj.LocalEulerAngles = Euler.MoveTowards(now, target_euler_angle, TurnSpeed * Clock.DeltaTime);
            return;
        }
        Obj.LocalEulerAngles = target_euler_angle;
        Finish();
    }

    private void Finish()
    {
        play_anim = false;
        if (weapon_controller != null) weapon_controller.play_anim = false;
    }
}
