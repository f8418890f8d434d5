using Brasshelm.Game.Audio;
using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Mission.Items;

/// <summary>The jet is seen and heard only once it flies (it waits unseen where it appeared), with its engine's roar.</summary>
public sealed class jet_looks : Script
{
    public air_strike_movement? run;
    public SceneObject? model;
    public AudioClip? flyby;

    private bool _shown;

    protected override void Start() => model?.SetActive(false);

    protected override void Update()
    {
        if (_shown || run == null || !run.can_move) return;
        _shown = true;
        model?.SetActive(true);
        if (flyby != null && !Audio.GameManager1.isSoundMute) AudioPause1.PlayAt(flyby, Obj.Position + Vector3.Transform(ItemTemplates.ModelOffset, Obj.Rotation));
    }
}
