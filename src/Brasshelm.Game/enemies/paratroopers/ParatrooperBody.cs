using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

namespace Brasshelm.Game.Enemies.Paratroopers;

/// <summary>
/// The para-trooper's looks: poses from its clips; the descent clip, which goes on for a moment
/// after the landing, is drawn as the landing once the parachute is gone.
/// </summary>
public sealed class ParatrooperBody : PosedSoldierBody
{
    /// <summary>The shooting clip kicks once, then holds the aim for the rest of its length.</summary>
    public const float KickSeconds = 0.45f;

    public enemy_controller? controller;
    public ClipAnimation? clips;

    protected override PoseSample Sample => clips?.CurrentPose ?? PoseSample.None;

    protected override int Shots => controller?.bullet_count ?? 0;

    protected override string Rename(string pose) => pose switch
    {
        "parachute" when controller is { parachute_obj.ActiveSelf: false } => "land",
        "fire" when Sample.Pose == "fire" && Sample.Time > KickSeconds => "aim",
        _ => pose,
    };
}
