using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Range;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Scenes.Rig;

namespace Brasshelm.Game.Scenes.Range;

/// <summary>
/// Builds the scene "range": the desert environment with a clear lane in front of the post, the
/// player's rig on the post with the equipped rifle, target boards at 50, 150 and 300 m (one still
/// and one sliding side to side at each), the range's session script and its HUD. No enemies, no
/// waves, no items, nothing stored.
/// </summary>
public static class RangeScene
{
    public const string Name = SceneNames.Range;
    public const int Environment = EnvironmentLooks.Desert;

    /// <summary>Each board: metres from the post, metres to the side, face diameter, and how far it slides either side (0: still).</summary>
    public static readonly (int Distance, float Side, float Diameter, float Slide)[] Targets =
    {
        (50, -5f, 0.8f, 0f), (50, 6f, 0.8f, 3f),
        (150, -12f, 1.3f, 0f), (150, 14f, 1.3f, 5f),
        (300, -22f, 2f, 0f), (300, 24f, 2f, 8f),
    };

    /// <summary>Kept clear of props in front of the post, metres either side of its line.</summary>
    public const float LaneHalfWidth = 40f;

    public static void Build(SceneContext ctx)
    {
        var engine = ctx.Engine;
        ctx.Add("sound_settings").AddScript(new Audio.GameManager1());

        var layout = EnvironmentLayouts.For(Environment);
        EnvironmentLooks.Get(Environment).Apply(RenderSettings.For(engine));
        var post = layout.PlayerPost;
        var facing = Euler.ToQuaternion(0, layout.PlayerYaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var side = Vector3.Transform(Vector3.UnitX, facing);
        ctx.Add(EnvironmentLayouts.BuildScene(layout, markers: false, include: p => !InLane(p.Position - post, forward, side)));
        // Shots meet the drawn ground.
        PhysicsWorld.Of(engine).GroundField = TerrainHeights.Of(Environment);

        // The rifle's stats as the weapon selection would carry them into a mission.
        Frontend.weapon_selection.CarryEquipped(StoreContent.Load());
        var player = PlayerRig.Build(engine.Templates);
        Audio.GameSounds.Camera(player.MainCamera.Obj, mission: true);
        player.Player.Position = post;
        // Nothing on the range hurts, and armour put on for a mission stays for it; the hurt overlay
        // the health script would hide at its start stays hidden.
        player.Damage.Enabled = false;
        player.DamageOverlay.Obj.SetActive(false);
        player.AddTo(ctx);

        // The post and the aim limits, as a level's environment gives them.
        var env = ctx.Add("range_post", Tags.Env);
        var at = env.AddChild("player_start_pos");
        at.Position = post;
        env.AddScript(new array_start_pos { env_no = Environment, player_start_pos = at, rot_x_limits = new Vector3(55f, -55f, layout.PlayerYaw) });

        var sessionObj = ctx.Add("range_session");
        var session = sessionObj.AddScript(new range_session { holder = player.Holder });
        var controls = player.Player.GetScript<Player.Rig.mouse_controls>()!;
        controls.in_play = session.in_play;
        controls.pause = session.pause;

        var boards = ctx.Add("range_targets");
        for (int i = 0; i < Targets.Length; i++)
        {
            var t = Targets[i];
            var foot = post + forward * t.Distance + side * t.Side;
            foot.Y = layout.GroundAt(foot.X, foot.Z);
            var board = boards.AddChild($"target_{t.Distance}_{(t.Slide > 0 ? "moving" : "still")}");
            board.Tag = Tags.Enemy;
            board.Position = foot;
            board.Rotation = facing;
            var view = board.AddScript(new ModelView { Model = RangeLooks.Target(t.Diameter) });
            board.AddScript(new BoxCollider { Size = new Vector3(t.Diameter, t.Diameter, 0.1f), Center = new Vector3(0, RangeLooks.CentreHeight(t.Diameter), 0) });
            board.AddScript(new range_target { distance = t.Distance, view = view, session = session });
            if (t.Slide > 0) board.AddScript(new side_slide { amplitude = t.Slide, axis = side, speed = 1.2f + t.Distance / 150f });
        }

        var hud = RangeHud.Build(session);
        ctx.Add(hud.Canvas);
        player.BindHud(hud.Fire, hud.Zoom, null, null);
    }

    /// <summary>A prop at <paramref name="fromPost"/> stands in the lane in front of the post (the post's own prop, under it, stays).</summary>
    private static bool InLane(Vector3 fromPost, Vector3 forward, Vector3 side) =>
        Vector3.Dot(fromPost, forward) > 4f && MathF.Abs(Vector3.Dot(fromPost, side)) < LaneHalfWidth;
}
