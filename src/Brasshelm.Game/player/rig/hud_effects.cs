using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Player;

/// <summary>The crosshair's shot animation: it springs open and settles while its clip plays.</summary>
public class crosshair_pulse : Script
{
    public const string Clip = "cross-hairAnimation";
    public const float Seconds = 0.3f;

    public ClipAnimation? clips;
    public float spread = 0.7f;

    protected override void LateUpdate()
    {
        var s = clips?[Clip];
        float k = 1f;
        if (s is { IsPlaying: true })
        {
            float t = Math.Clamp(s.NormalizedTime, 0f, 1f);
            k = 1f + spread * MathF.Sin(MathF.PI * MathF.Sqrt(t));
        }
        Obj.LocalScale = new Vector3(k, k, 1f);
    }
}

/// <summary>A marker that pops in when switched on and hides itself after a while (the head-shot marker).</summary>
public class hide_after : Script
{
    public float seconds = 1.2f;
    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Clock.DeltaTime;
        float pop = 1f + 0.5f * MathF.Max(0f, 1f - _shown / 0.15f);
        Obj.LocalScale = new Vector3(pop, pop, 1f);
        if (_shown >= seconds) Obj.SetActive(false);
    }
}

/// <summary>The fired-bullet effect: a bullet icon that flies up from the row and fades, then switches itself off.</summary>
public class fired_bullet_effect : Script
{
    public float seconds = 0.45f;
    public Vector2 rise = new(24f, -70f);
    private float _age;
    private Vector2 _home;
    private bool _homeTaken;
    private UiImage? _image;
    private UiRect? _rect;

    protected override void OnEnable()
    {
        _image ??= GetScript<UiImage>();
        _rect ??= GetScript<UiRect>();
        if (_rect != null && !_homeTaken) { _home = _rect.AnchoredPosition; _homeTaken = true; }
        _age = 0f;
        Apply();
    }

    protected override void Update()
    {
        _age += Clock.DeltaTime;
        if (_age >= seconds) { Obj.SetActive(false); return; }
        Apply();
    }

    private void Apply()
    {
        float t = Math.Clamp(_age / seconds, 0f, 1f);
        if (_rect != null) _rect.AnchoredPosition = _home + rise * t;
        if (_image != null) _image.Colour = _image.Colour.WithAlpha(1f - t);
    }
}

/// <summary>Keeps the scope's centre mark in the crosshair's colour (red over an enemy).</summary>
public class scope_reticle_tint : Script
{
    public UiImage? source;
    private UiImage? _own;

    protected override void LateUpdate()
    {
        _own ??= GetScript<UiImage>();
        if (_own != null && source != null) _own.Colour = source.Colour == Colour.White ? new Colour(0.05f, 0.05f, 0.05f) : source.Colour;
    }
}
