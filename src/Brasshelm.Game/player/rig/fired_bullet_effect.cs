/*
 * Each enable restarts the flight from the same spot; Update then ages it until the object
 * deactivates itself, ready to be enabled again.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;


namespace Brasshelm.Game.Player.Rig;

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
        // Taken once only, since Apply moves the rect: a later enable would otherwise start from
        // where the last flight stopped.
        if (_rect != null && !_homeTaken) { _home = _rect.AnchoredPosition; _homeTaken = true; }
        _age = 0f;
        // Applied at once, so the icon is back home and opaque before the first Update.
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
