using Brasshelm.Game.Audio;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Mission.Items;

/// <summary>The jet is seen and heard only once it flies (it waits unseen where it appeared), with its engine's roar.</summary>
public sealed class jet_looks : Script
{
    /// <summary>
    /// Where the model rides from the jet's own line (its axes: x right, y up): 32 towards the field and
    /// 16 up, as the line runs through the post at the player's height.
    /// </summary>
    public static readonly Vector3 ModelOffset = new(-32f, 16f, 0f);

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
        if (flyby != null && !Audio.GameManager1.isSoundMute) AudioPause1.PlayAt(flyby, Obj.Position + Vector3.Transform(ModelOffset, Obj.Rotation));
    }
}
