using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

using Brasshelm.Game.Player;

namespace Brasshelm.Game.Player.Rig;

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
