using Brasshelm.Game.Audio;
using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Enemies.Birds;

namespace Brasshelm.Game.Scenes.Templates;

/// <summary>
/// The bird: its clips in the order the script numbers them (1 flying, 2 diving, 3 striking,
/// 4 flying off after the kill), the movement script, the posed model and its calls. It does not
/// carry the soldiers' tag: it has no damage handler, so a tagged bird could never be beaten and
/// would keep a mission from being won.
/// </summary>
public static class BirdTemplate
{
    public const string Name = "bird";

    public static readonly string[] ClipNames = { "bird_glide", "bird_fly", "bird_dive", "bird_strike", "bird_fly_off" };
    public const float StrikeSeconds = 0.75f;
    /// <summary>Birds are placed at a start point on the ground; they begin this high above it.</summary>
    public const float StartHeight = 14f;

    public static void Register(TemplateLibrary library)
    {
        // Made while the scene loads, not in the frame of the first call.
        PlayerSounds.Get(bird_calls.Cry);
        PlayerSounds.Get(bird_calls.Flap);
        library.Register(Name, Build);
    }

    public static SceneObject Build()
    {
        int n = MissionState.Current.birds_made++;
        var root = new SceneObject(Name);
        var clips = root.AddScript(new ClipAnimation { PlayAutomatically = false });
        clips.AddClip(ClipNames[0], 6f, WrapMode.Loop, "fly");
        clips.AddClip(ClipNames[1], 6f, WrapMode.Loop, "fly");
        clips.AddClip(ClipNames[2], 2f, WrapMode.Loop, "dive");
        clips.AddClip(ClipNames[3], StrikeSeconds, WrapMode.Once, "strike");
        clips.AddClip(ClipNames[4], 1.6f, WrapMode.Once, "fly_off");
        root.AddScript(new lift_on_create { height = StartHeight });
        root.AddScript(new bird_movement_1 { animations = ClipNames.ToList(), anim = clips });
        root.AddScript(new AudioSource { SpatialBlend = 1f, MinDistance = 6f, MaxDistance = 250f });
        root.AddScript(new AudioPause1());
        root.AddScript(new bird_calls { seed = 4099 + n * 131 });
        var model = new SceneObject("model");
        model.SetParent(root, false);
        model.AddScript(new ModelView { Model = BirdLooks.Bird, Pose = new BirdPoser(clips) { TimeOffset = n * 0.23f } });
        return root;
    }
}
