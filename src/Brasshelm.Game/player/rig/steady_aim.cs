using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Player.Rig;

/// <summary>
/// Holding the steady-aim key (Shift unless rebound) with the scope up holds the breath: the sway is
/// stilled for up to <see cref="BreathSeconds"/>. Breath comes back while the key is up; once it has
/// run out it must come back whole (<see cref="RecoverSeconds"/>) before the aim can be steadied
/// again. A small meter under the scope's centre shows the breath left.
/// </summary>
public class steady_aim : Script
{
    public const float BreathSeconds = 3f;
    public const float RecoverSeconds = 2f;

    public FPSController? view;
    public MouseLook? look;
    public SceneObject? meter;
    public UiImage? meter_fill;

    /// <summary>Seconds of breath left, 0 to <see cref="BreathSeconds"/>.</summary>
    public float breath = BreathSeconds;
    /// <summary>The breath ran out and is coming back: no steady aim until it is whole.</summary>
    public bool winded;
    public bool holding;

    public static readonly Colour Calm = new(0.92f, 0.92f, 0.86f, 0.9f);
    public static readonly Colour Winded = new(0.85f, 0.3f, 0.25f, 0.9f);

    protected override void Start()
    {
        view ??= GetScript<FPSController>();
        look ??= GetScript<MouseLook>();
    }

    /// <summary>On ticks, like the sway it stills, so the breath lasts the same at every frame rate.</summary>
    protected override void Tick()
    {
        bool want = InGameGUI.Mode == MissionMode.Playing && Gun.Zooming && Input.GetKey(KeyBindings.Get(GameAction.SteadyAim));
        holding = want && !winded && breath > 0f;
        float dt = Clock.TickDeltaTime;
        if (holding)
        {
            breath = MathF.Max(0f, breath - dt);
            if (breath <= 0f) { winded = true; holding = false; }
        }
        else if (breath < BreathSeconds)
        {
            breath = MathF.Min(BreathSeconds, breath + dt * BreathSeconds / RecoverSeconds);
            if (breath >= BreathSeconds) winded = false;
        }
        if (view != null) view.steady = holding;
        if (look != null) look.steady = holding;
    }

    protected override void LateUpdate()
    {
        if (meter == null) return;
        // Shown while the breath is held or coming back; a full, unused breath needs no meter.
        bool show = Gun.Zooming && (holding || breath < BreathSeconds);
        if (meter.ActiveSelf != show) meter.SetActive(show);
        if (!show || meter_fill == null) return;
        meter_fill.FillAmount = breath / BreathSeconds;
        meter_fill.Colour = winded ? Winded : Calm;
    }

    /// <summary>The breath meter: a thin bar under the scope's centre, in the scope's own group.</summary>
    public static (SceneObject Meter, UiImage Fill) AddMeter(SceneObject scope)
    {
        var back = Ui.Image(scope, "breath_meter", UiAnchor.Centre, new Vector2(0, 120), new Vector2(124, 10), null, new Colour(0f, 0f, 0f, 0.55f));
        var fill = Ui.Image(back.Obj, "breath_fill", UiAnchor.Centre, Vector2.Zero, new Vector2(120, 6), null, Calm);
        fill.FillMethod = FillMethod.Horizontal;
        back.Obj.SetActive(false);
        return (back.Obj, fill);
    }
}
