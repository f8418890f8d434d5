/*
 * Tests the air strike, the medic kit and the in-game store in a small hand-built mission. Mission
 * writes the stored counts, adds the player, the item controller and the HUD, runs one frame and
 * then sets the mode to Playing. Tests press the HUD controls or call the controller directly,
 * advance the clock and compare stored counts, shown texts and object states. StrikeProbe stands
 * on the targets and keeps the times at which the strike reaches them. The engine comes back
 * inside a tuple, so each test disposes it through a separate using variable.
 */
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Mission.Items;
using Brasshelm.Game.Player;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Templates;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Tests.Mission.MissionRig;

namespace Brasshelm.Game.Tests.Items;

/// <summary>Records what the air strike does to a soldier or a vehicle, and when.</summary>
internal sealed class StrikeProbe : Script
{
    /// <summary>
    /// Holds clock times and not a flag, so a test can check both that a soldier died exactly once
    /// and how long after the others.
    /// </summary>
    public List<float> deaths = new();
    public List<int> damage_taken = new();
    public List<float> damage_times = new();
    /// <summary>
    /// Game code cannot know this test type, so the strike has to reach both methods by name;
    /// renaming one would leave its list empty.
    /// </summary>
    public void die_with_air_strike() => deaths.Add(Clock.Time);
    /// <summary>
    /// Both lists grow together, so the same index gives a hit's amount and its time.
    /// </summary>
    public void damage(int damage_amount) { damage_taken.Add(damage_amount); damage_times.Add(Clock.Time); }
}

public class ItemTests
{
    /// <summary>
    /// The player stands here, and the jet's expected start and end points are worked out from it.
    /// </summary>
    private static readonly Vector3 Post = new(5, 10, -100);

    /// <summary>A mission in play: the HUD, the item controller with the jet, a player with a camera, and given stored counts.</summary>
    private static (Engine E, InGameGUI Gui, store_item_controller Items, SceneObject Player) Mission(int? strikes = null, int? kits = null, bool player = true)
    {
        var e = GameFixture.NewEngine();
        // A null count leaves its key unwritten, which is how the test of missing counts gets its
        // case. The keys are written before the item controller is added, so it finds them when it
        // starts.
        if (strikes is { } s) Prefs.SetInt(StoredKeys.air_strike_count, s);
        if (kits is { } k) Prefs.SetInt(StoredKeys.medic_pack_count, k);
        Prefs.SetInt(StoredKeys.armour_selected, -1);
        SceneObject? p = null;
        if (player)
        {
            p = new SceneObject("player") { Tag = "Player", LocalPosition = Post };
            p.AddScript(new player_damage_controller());
            var cam = new SceneObject("camera") { Tag = "MainCamera" };
            cam.SetParent(p, false);
            cam.AddScript(new Camera());
            e.Add(p);
        }
        var items = Tagged(e, "items", "store_item_controller").AddScript(new store_item_controller { jet = e.Templates.Get(ItemTemplates.Jet) });
        var gui = Gui(e, withManager: false);
        gui.air_strike_count = new SceneObject("air_count").AddScript(new UiText());
        gui.medi_kit_count = new SceneObject("kit_count").AddScript(new UiText());
        e.Add(gui.air_strike_count.Obj);
        e.Add(gui.medi_kit_count.Obj);
        e.Add(ItemsSetup.BuildStore(gui));
        // One frame lets the added scripts start before the mode is set to Playing.
        e.Frames(1);
        InGameGUI.Mode = MissionMode.Playing;
        // The player is null when the caller passes player: false, despite the declared type; such
        // a caller must not use it.
        return (e, gui, items, p!);
    }

    private static StrikeProbe Soldier(Engine e, string tag, Vector3 at)
    {
        var o = new SceneObject(tag == "Enemy" ? "vehicle" : "soldier") { Tag = tag, LocalPosition = at };
        var probe = o.AddScript(new StrikeProbe());
        e.Add(o);
        return probe;
    }

    [Fact]
    public void Missing_counts_are_written_as_one_strike_one_kit_and_no_armour_and_shown()
    {
        var (e, gui, items, _) = Mission();
        using var _e = e;
        Assert.Equal((1, 1, 0), (Prefs.GetInt(StoredKeys.air_strike_count), Prefs.GetInt(StoredKeys.medic_pack_count), Prefs.GetInt(StoredKeys.shield_count)));
        Assert.Equal((1, 1, 0), (gui.total_air_strikes, gui.total_medic_packs, gui.total_shields));
        Assert.Equal("1", gui.air_strike_count!.Text);
    }

    [Fact]
    public void The_jet_flies_past_the_post_along_x_and_strikes_soldiers_a_tenth_apart_then_the_vehicles()
    {
        var (e, gui, items, _) = Mission(strikes: 2);
        using var _e = e;
        // Five soldiers stand 4 units apart along x, and the order of the list is the order in
        // which they are expected to die.
        var soldiers = Enumerable.Range(0, 5).Select(i => Soldier(e, "enemy_soldier", new Vector3(i * 4, 0, 40))).ToList();
        var vehicle = Soldier(e, "Enemy", new Vector3(0, 0, 60));
        gui.air_strike_pressed();
        var jet = e.Objects.FindByName(ItemTemplates.Jet)!;
        var run = jet.GetScript<air_strike_movement>()!;
        e.Frames(1);
        // From the post at x 5 the run goes from x -45 to x 155, with height and z unchanged.
        Assert.True(Vector3.Distance(Post - new Vector3(50, 0, 0), run.start_pos) < 1e-3f, $"{run.start_pos}");
        Assert.True(Vector3.Distance(Post + new Vector3(150, 0, 0), run.final_pos) < 1e-3f, $"{run.final_pos}");
        Assert.Equal((1, 1), (Prefs.GetInt(StoredKeys.air_strike_count), gui.total_air_strikes));

        e.Seconds(1.45f);
        // The jet is still waiting after about a second and a half, and nobody may be hit before
        // it moves.
        Assert.False(run.can_move);
        Assert.All(soldiers, s => Assert.Empty(s.deaths));
        // A soldier that comes after the run has started is spared.
        e.Seconds(0.2f);
        var late = Soldier(e, "enemy_soldier", new Vector3(0, 0, 30));
        e.Seconds(1f);
        Assert.True(run.can_move && run.call_destruction);
        Assert.True(Camera.Main!.ShakeUntil > Clock.Time);
        float first = soldiers[0].deaths.Single();
        // Times are compared to one decimal: the soldiers fall at 0, 0.1, 0.2, 0.3 and 0.4 seconds
        // after the first, and the vehicle is hit at 0.5.
        for (int i = 0; i < 5; i++) Assert.Equal(first + 0.1f * i, soldiers[i].deaths.Single(), 1);
        Assert.Equal(0.4f, soldiers[4].deaths[0] - first, 1);
        Assert.Equal(new[] { 1000 }, vehicle.damage_taken);
        Assert.Equal(0.5f, vehicle.damage_times[0] - first, 1);
        // The late soldier is closer than the others and still unharmed, so the targets were fixed
        // before it appeared.
        Assert.Empty(late.deaths);
        Assert.True(jet.Position.X > Post.X);
        Assert.Equal(Post.Y, jet.Position.Y, 3);

        // Brings the total to just over eight seconds, by which time the jet has been removed.
        e.Seconds(5.5f);
        Assert.True(jet.IsDestroyed);
    }

    [Fact]
    public void The_last_strike_leaves_none_and_the_next_press_opens_the_store_which_stops_play_until_back()
    {
        var (e, gui, items, _) = Mission(strikes: 1);
        using var _e = e;
        gui.air_strike_pressed();
        e.Frames(1);
        Assert.Equal((0, 0, "0"), (Prefs.GetInt(StoredKeys.air_strike_count), gui.total_air_strikes, gui.air_strike_count!.Text));
        // A direct call with no strike left must not launch another jet; Single finds just the one
        // from the first press.
        items.bombard_enemies();
        Assert.Single(e.Objects.All, o => o.Name == ItemTemplates.Jet);

        gui.air_strike_pressed();
        e.Frames(1);
        Assert.True(gui.store_panel!.ActiveInHierarchy);
        Assert.False(gui.ingame_penel!.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        // Going back has to undo all three changes: the store closes, the play panel returns and
        // time runs at 1 again.
        gui.store_panel.Send("back_pressed");
        Assert.False(gui.store_panel.ActiveSelf);
        Assert.True(gui.ingame_penel.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void A_medic_kit_is_spent_only_below_80_health_and_takes_any_armour_off(int damage, bool used)
    {
        var (e, gui, items, player) = Mission(kits: 2);
        using var _e = e;
        var health = player.GetScript<player_damage_controller>()!;
        // Damage 20 leaves exactly 80 health, which is not below the limit, so the kit is kept; 21
        // leaves 79, so the count falls from 2 to 1 and health returns to 100.
        health.make_damage(damage);
        e.Frames(1);
        gui.medi_kit_pressed();
        e.Frames(1);
        Assert.Equal(used ? 1 : 2, Prefs.GetInt(StoredKeys.medic_pack_count));
        Assert.Equal(used ? "1" : "2", gui.medi_kit_count!.Text);
        Assert.Equal(used ? 100 : 100 - damage, gui.player_health);

        // With armour on (damage below zero) a kit used all the same leaves plain full health.
        health.overall_damage = -60f;
        // Calling the controller directly gets past the health limit that held the kit back on the
        // HUD press at 80.
        items.use_medic_kit();
        Assert.Equal(0f, health.overall_damage);
        Assert.Equal((100, 0), (gui.player_health, gui.shield_value));
    }

    [Fact]
    public void Without_a_player_the_jet_flies_nowhere_says_so_and_goes_after_eight_seconds()
    {
        // Capturing starts before the mission is built, so a message logged at any later point is
        // caught.
        using var log = new LogCapture();
        var (e, gui, items, _) = Mission(strikes: 1, player: false);
        using var _e = e;
        var soldier = Soldier(e, "enemy_soldier", new Vector3(0, 0, 40));
        items.bombard_enemies();
        var jet = e.Objects.FindByName(ItemTemplates.Jet)!;
        // Just short of eight seconds the jet has not moved and is still there; the 0.2 seconds
        // below carry the clock past its removal.
        e.Seconds(7.9f);
        Assert.Equal(new Vector3(10, 20, 0), jet.Position);
        Assert.Empty(soldier.deaths);
        Assert.True(log.Contains("Player not found"));
        // The strike is spent even though the jet had nowhere to fly.
        Assert.Equal(0, Prefs.GetInt(StoredKeys.air_strike_count));
        e.Seconds(0.2f);
        Assert.True(jet.IsDestroyed);
    }
}
