/*
 * Slides a button between in_x and out_x and fades its graphics with it. Controller supplies the
 * animator's switches and one idle state; the motion comes from Update, which eases _at towards 1
 * while "move_out" is set and towards 0 otherwise.
 */
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The privacy button beside the info button: slides out or back as its animator's "move_out" and "move_back" say.</summary>
public sealed class privacy_slide : Script
{
    public float in_x, out_x;
    private float _at;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("privacy_slide").Bool("move_out").Bool("move_back");
        c.AddState("idle", 1f, loop: true);
        return c;
    }

    protected override void Start() => _at = 0f;

    protected override void Update()
    {
        var animator = GetScript<Animator>();
        var rect = GetScript<UiRect>();
        if (animator == null || rect == null) return;
        float target = animator.GetBool("move_out") ? 1f : 0f;
        // The clamp stops a long frame overshooting: 0.1 s gives 1.2, cut to 1, which lands on the
        // target.
        _at += (target - _at) * Math.Clamp(Clock.UnscaledDeltaTime * 12f, 0f, 1f);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = rect.MirroredX(in_x + (out_x - in_x) * _at) };
        var group = Obj.GetScriptsInChildren<UiGraphic>(includeInactive: true);
        foreach (var g in group) g.Colour = g.Colour.WithAlpha(Math.Clamp(_at * 1.4f, 0f, 1f));
        // Takes presses only past halfway, where alpha is already 0.7.
        Obj.GetScript<UiButton>()!.Interactable = _at > 0.5f;
    }
}
