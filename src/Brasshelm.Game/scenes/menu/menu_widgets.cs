using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>A mute button's picture: the "on" or "off" icon as the switch stands.</summary>
public sealed class mute_icon : Script
{
    public UiImage? image;
    public bool music;
    public string on_icon = "", off_icon = "";
    private bool? _shown;

    protected override void Update()
    {
        bool muted = music ? GameManager1.isMusicMute : GameManager1.isSoundMute;
        if (_shown == muted || image == null) return;
        _shown = muted;
        image.Picture = Icons.Get(muted ? off_icon : on_icon, 64);
    }
}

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
        _at += (target - _at) * Math.Clamp(Clock.UnscaledDeltaTime * 12f, 0f, 1f);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = in_x + (out_x - in_x) * _at };
        var group = Obj.GetScriptsInChildren<UiGraphic>(includeInactive: true);
        foreach (var g in group) g.Colour = g.Colour.WithAlpha(Math.Clamp(_at * 1.4f, 0f, 1f));
        Obj.GetScript<UiButton>()!.Interactable = _at > 0.5f;
    }
}

/// <summary>A mission card's progress line: how many of its thirty levels are open.</summary>
public sealed class mission_progress : Script
{
    public int mission;
    public UiText? text;
    public UiImage? bar;

    protected override void OnEnable()
    {
        int c = level_selection_locking.OpenIn(mission, Prefs.GetInt(StoredKeys.levels_unlocked));
        if (text != null) text.Text = StoredKeys.Number(c) + " / 30";
        if (bar != null) bar.FillAmount = c / 30f;
    }
}

/// <summary>The feel of a menu button: it grows a little under the mouse and sinks while pressed.</summary>
public sealed class button_feel : Script
{
    public float hover_scale = 1.07f, pressed_scale = 0.94f;

    protected override void Update()
    {
        var b = GetScript<UiButton>();
        if (b == null) return;
        float target = b.IsHeld ? pressed_scale : b.IsHovered && b.CanInteract ? hover_scale : 1f;
        float s = Obj.LocalScale.X;
        if (s == target) return;
        s += (target - s) * Math.Clamp(Clock.UnscaledDeltaTime * 18f, 0f, 1f);
        if (MathF.Abs(s - target) < 0.002f) s = target;
        Obj.LocalScale = new Vector3(s, s, 1f);
    }
}
