using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Rig;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Player;

public class ThreatArrowTests
{
    private static UiImage Arrow(PlayerScene s) => s.Rig.NonZoomPanel.GetScript<threat_arrow>()!.arrow!;

    /// <summary>A soldier whose weapon fires (or not yet) at a point, with the player facing +Z.</summary>
    private static SceneObject Soldier(PlayerScene s, Vector3 at, bool firing = true)
    {
        var soldier = s.AddSoldier(at);
        soldier.AddChild("weapon", new Vector3(0, 1.4f, 0)).AddScript(new enemy_weapon_controller { can_fire = firing });
        return soldier;
    }

    /// <summary>Where the arrow shows: -1 on the left, 1 on the right, 0 when hidden; and -1 or 1 for the way it points.</summary>
    private static (int Side, int Points) Shown(PlayerScene s)
    {
        s.Look(0, 0);
        s.E.Frames(2);
        var arrow = Arrow(s);
        if (!arrow.Obj.ActiveInHierarchy) return (0, 0);
        var points = Vector3.Transform(Vector3.UnitX, arrow.Obj.LocalRotation);
        return (Math.Sign(arrow.GetScript<UiRect>()!.ScreenRect.Center.X - 640f), Math.Sign(points.X));
    }

    [Theory]
    [InlineData(-10f, -20f, true, -1)]  // behind, to the left
    [InlineData(10f, -20f, true, 1)]    // behind, to the right
    [InlineData(0.5f, -30f, true, 1)]   // straight behind: to one side, not down
    [InlineData(-60f, 8f, true, -1)]    // ahead but out of the view's left
    [InlineData(2f, 30f, true, 0)]      // in view
    [InlineData(-10f, -20f, false, 0)]  // behind, not firing yet
    public void The_arrow_points_the_way_to_turn_to_a_firing_soldier_out_of_view(float x, float z, bool firing, int side)
    {
        using var s = new PlayerScene(soldiers: 0);
        Soldier(s, new Vector3(x, 0, z), firing);
        Assert.Equal((side, side), Shown(s));
    }

    [Fact]
    public void The_arrow_takes_the_nearest_firing_soldier_out_of_view_and_goes_when_it_dies()
    {
        using var s = new PlayerScene(soldiers: 0);
        var near = Soldier(s, new Vector3(-8, 0, -10));
        Soldier(s, new Vector3(30, 0, -40));
        Soldier(s, new Vector3(1, 0, 6));
        Assert.Equal((-1, -1), Shown(s));
        near.Tag = Tags.DeadSoldier;
        Assert.Equal((1, 1), Shown(s));
        foreach (var w in s.E.FindScripts<enemy_weapon_controller>()) w.Enabled = false;
        Assert.Equal((0, 0), Shown(s));
    }

    [Theory]
    [InlineData("scope")]
    [InlineData("pause")]
    [InlineData("golden bullet")]
    public void The_arrow_is_hidden_in_the_scope_out_of_play_and_under_the_kill_camera(string when)
    {
        using var s = new PlayerScene(soldiers: 0);
        Soldier(s, new Vector3(-10, 0, -20));
        Assert.Equal((-1, -1), Shown(s));
        switch (when)
        {
            case "scope": s.Rig.Controls.zoom_pressed(); break;
            case "pause": InGameGUI.Mode = MissionMode.Paused; break;
            default: golden_effect_controller.is_golden_bullet = true; break;
        }
        Assert.Equal((0, 0), Shown(s));
    }
}
