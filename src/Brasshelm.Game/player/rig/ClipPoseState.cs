using Brasshelm.Game.Looks;
using Brasshelm.Platform.Animation;


namespace Brasshelm.Game.Player.Rig;

/// <summary>Hands a clip animation's current pose to the posers of the looks (the rifle's recoil and bolt).</summary>
public sealed class ClipPoseState(ClipAnimation clips) : IPoseState
{
    public string Pose => clips.CurrentPose.Pose;
    public float PoseTime => clips.CurrentPose.Time;
    public string PreviousPose => clips.CurrentPose.FromPose ?? "";
    public float Blend => clips.CurrentPose.Weight;
    public float PreviousPoseTime => clips.CurrentPose.FromTime;
}
