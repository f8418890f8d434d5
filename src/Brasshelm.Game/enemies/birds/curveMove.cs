using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>
/// Slides its object into its place along a curve each time it is enabled, starting
/// <see cref="quickSlideDistance"/> away in its own axes, and shows follow-up objects once the
/// slide is 40 % done. The slide also completes while the game is paused.
/// </summary>
public class curveMove : Script
{
    /// <summary>Blend factor by slide progress (0 to 1); a straight ramp unless its template sets another curve.</summary>
    public Func<float, float> curve = static t => Math.Clamp(t, 0f, 1f);
    public float speed = 1f;
    public Vector3 targetToReach;
    public Vector3 currentPosition;
    public float incrementStep;
    public SceneObject? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    public bool first_time = true;
    public List<SceneObject> next_obj = new();
    public bool once;

    /// <summary>Progress added per frame while the game-time scale is at or below <see cref="PausedScale"/>.</summary>
    public const float PausedStep = 0.025f;
    public const float PausedScale = 0.1f;
    public const float ShowNextAt = 0.4f;

    protected override void Start()
    {
        first_time = false;
        Begin();
    }

    protected override void OnEnable()
    {
        if (first_time) return;
        Begin();
    }

    private void Begin()
    {
        once = false;
        foreach (var o in next_obj) o?.SetActive(false);
        thisTransform = Obj;
        targetToReach = Obj.Position;
        if (QuickSlideOnEnable)
        {
            Obj.Translate(quickSlideDistance);
            incrementStep = 0f;
        }
    }

    protected override void Update()
    {
        if (incrementStep >= ShowNextAt && !once)
        {
            once = true;
            foreach (var o in next_obj) o?.SetActive(true);
        }
        if (incrementStep >= 1f) return;
        if (Clock.TimeScale <= PausedScale)
        {
            incrementStep += PausedStep;
            Obj.Position = Vector3.Lerp(Obj.Position, targetToReach, incrementStep);
        }
        Obj.Position = Vector3.Lerp(Obj.Position, targetToReach, curve(incrementStep));
        incrementStep += speed * Clock.DeltaTime;
    }
}
