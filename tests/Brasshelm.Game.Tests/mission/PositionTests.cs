/*
 * Tests how position_distributor and dest_positions hand out wandering, firing and attacking
 * positions without giving one to two soldiers. Tables builds both scripts, Soldier adds a
 * Requester, and the requester records each answer with the frame it came in. A request names the
 * index the soldier already holds, or -1 for none, and may be answered at once or some frames
 * later. The lock arrays are the shared state: true means held, whatever their names suggest.
 * Scripted draws fix which index is tried first.
 */
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Mission;

/// <summary>A soldier that asks for positions and remembers the answers.</summary>
internal sealed class Requester : Script, IFootSoldierPositions, INextPositionTaker
{
    public List<(int Index, int Frame)> wand = new(), firing = new(), next = new();
    public position_distributor? distributor;
    /// <summary>Behaves like a mover: takes the wandering position itself, or asks again when it is held.</summary>
    public bool mover;

    public void set_next_firing_pos(SceneObject next_position, int next_point_index) => wand.Add((next_point_index, Engine.Time.FrameCount));
    public void set_next_firing_pos_for_firing(SceneObject next_position, int next_point_index) => firing.Add((next_point_index, Engine.Time.FrameCount));

    /// <summary>
    /// Answers both wandering requests made through get_random_pos_2 and attacking requests. For a
    /// mover the lock is taken here and not by the distributor, so a drawn index may turn out to be
    /// held already; it then asks again and records nothing. A requester that is not a mover just
    /// records the answer.
    /// </summary>
    public void next_pos_is(SceneObject target_transform_is, int next_pos_number)
    {
        if (mover && distributor != null)
        {
            if (distributor.pos_free_lock_wand[next_pos_number]) { distributor.get_random_pos_2(this, -1); return; }
            distributor.pos_free_lock_wand[next_pos_number] = true;
        }
        next.Add((next_pos_number, Engine.Time.FrameCount));
    }

    /// <summary>
    /// The latest answer is the position now held. The -1 for no answer yet is the value that
    /// requests take as holding nothing, so the result can be passed straight on.
    /// </summary>
    public int Held(List<(int Index, int Frame)> answers) => answers.Count == 0 ? -1 : answers[^1].Index;
}

public class PositionTests
{
    /// <summary>
    /// With draws given, the engine's random is scripted so a test can name the index it expects;
    /// without them the engine's own random is used. Firing positions serve as attacking positions
    /// too, so the firing count also sets the size of the attacking table.
    /// </summary>
    private static (Engine E, position_distributor P, dest_positions D) Tables(int wandering, int firing, IEnumerable<double>? draws = null)
    {
        var e = GameFixture.NewEngine(random: draws == null ? null : new ScriptedRandom(draws));
        var fire = new SceneObject("dest_pos") { Tag = "dest_pos" };
        var d = fire.AddScript(new dest_positions());
        for (int i = 0; i < firing; i++)
        {
            var p = new SceneObject($"fire_{i}");
            p.SetParent(fire, false);
            p.LocalPosition = new Vector3(i, 0, 50);
            d.dest_pos.Add(p);
        }
        e.Add(fire);
        var wand = new SceneObject("dest_wand") { Tag = "dest_wand" };
        var w = wand.AddScript(new position_distributor());
        for (int i = 0; i < wandering; i++)
        {
            var p = new SceneObject($"wand_{i}");
            p.SetParent(wand, false);
            w.wandering_pos.Add(p);
        }
        e.Add(wand);
        // One frame passes before any request, so a test starts from an engine that is already
        // running.
        e.Frames(1);
        return (e, w, d);
    }

    /// <summary>
    /// The tag matters as well as the object: a soldier retagged as dead counts as gone and loses
    /// its positions.
    /// </summary>
    private static Requester Soldier(Engine e, position_distributor p, string tag = "enemy_soldier", bool mover = false)
    {
        var o = new SceneObject("soldier") { Tag = tag };
        var r = o.AddScript(new Requester { distributor = p, mover = mover });
        e.Add(o);
        return r;
    }

    [Fact]
    public void A_soldier_asking_again_never_gets_the_position_it_holds_and_gives_it_back()
    {
        // The first draw grants position 2. The second request holds 2, so it has to get past the
        // repeated 2s before the draw of 1 is granted, and only index 1 is left locked.
        var (e, p, _) = Tables(4, 4, new double[] { 2, 2, 2, 1 });
        using var _e = e;
        var s = Soldier(e, p);
        p.get_random_position(s, -1);
        Assert.Equal(2, s.Held(s.wand));
        p.get_random_position(s, 2);
        Assert.Equal(1, s.Held(s.wand));
        Assert.Equal(new[] { false, true, false, false }, p.pos_free_lock_wand);

        // a request holding nothing frees nothing; releases out of the table do nothing
        var t = Soldier(e, p);
        // Locked by hand with no soldier behind it, so any request or release that frees something
        // by mistake would show in the table.
        p.pos_free_lock_wand[3] = true;
        e.Random = new ScriptedRandom(new double[] { 0 });
        p.get_random_position(t, -1);
        p.release_wand_pos(-1);
        // The table has four entries, so 4 is the first index past its end.
        p.release_wand_pos(4);
        p.release_attacking_pos(99);
        // Index 0 belongs to t, 1 still to s, and 3 is the lock set by hand.
        Assert.Equal(new[] { true, true, false, true }, p.pos_free_lock_wand);
    }

    [Fact]
    public void Many_soldiers_asking_over_and_over_never_share_a_position()
    {
        var (e, p, d) = Tables(10, 10);
        using var _e = e;
        // Nine soldiers for ten positions leave at least one free at all times, so each request
        // can be answered without a frame being stepped.
        var soldiers = Enumerable.Range(0, 9).Select(_ => Soldier(e, p)).ToList();
        for (int round = 0; round < 200; round++)
        {
            var s = soldiers[round % soldiers.Count];
            p.get_random_position(s, s.Held(s.wand));
            d.get_random_position_for_firing(s, s.Held(s.firing));
            var wand = soldiers.Select(x => x.Held(x.wand)).Where(i => i >= 0).ToList();
            var fire = soldiers.Select(x => x.Held(x.firing)).Where(i => i >= 0).ToList();
            Assert.Equal(wand.Count, wand.Distinct().Count());
            Assert.Equal(fire.Count, fire.Distinct().Count());
            // As many locks as holders: a higher count would mean a position was not given back, a
            // lower one that a held position was marked free.
            Assert.Equal(wand.Count, p.pos_free_lock_wand.Count(f => f));
            Assert.Equal(fire.Count, d.pos_free_lock_fired.Count(f => f));
        }
    }

    [Fact]
    public void A_firing_position_and_the_attacking_position_of_the_same_index_are_held_apart()
    {
        var (e, p, d) = Tables(2, 3, new double[] { 1, 1 });
        using var _e = e;
        var foot = Soldier(e, p);
        var attacker = Soldier(e, p);
        d.get_random_position_for_firing(foot, -1);
        p.get_random_attacking_pos_2(attacker, -1);
        Assert.Equal((1, 1), (foot.Held(foot.firing), attacker.Held(attacker.next)));
        // Both tables list the very same object, yet each keeps its own lock, so index 1 can be
        // held once for firing and once for attacking.
        Assert.Same(d.dest_pos[1], p.attacking_positions[1]);
        Assert.Equal(new[] { false, true, false }, d.pos_free_lock_fired);
        Assert.Equal(new[] { false, true, false }, p.attacking_free_poses);
    }

    [Fact]
    public void Only_the_first_attacking_draws_are_granted_at_once_and_the_rest_a_frame_later_without_double_booking()
    {
        // distinct first draws, so that no early draw is spent on a held position
        var (e, p, _) = Tables(2, 12, new double[] { 0, 1, 2, 3, 4 });
        using var _e = e;
        var attackers = Enumerable.Range(0, 8).Select(_ => Soldier(e, p)).ToList();
        int frame = e.Time.FrameCount;
        foreach (var a in attackers) p.get_random_attacking_pos_2(a, -1);
        // The four granted at once carry the frame of the request itself; the others must have no
        // answer until the engine steps.
        Assert.All(attackers.Take(4), a => Assert.Equal(frame, a.next.Single().Frame));
        Assert.All(attackers.Skip(4), a => Assert.Empty(a.next));
        e.Frames(30);
        // Single also proves that a delayed request is answered once and not again in later
        // frames.
        Assert.All(attackers.Skip(4), a => Assert.True(a.next.Single().Frame > frame));
        var held = attackers.Select(a => a.Held(a.next)).ToList();
        Assert.Equal(held.Count, held.Distinct().Count());
        Assert.Equal(8, p.attacking_free_poses.Count(f => f));
    }

    [Fact]
    public void With_every_position_held_a_request_waits_and_is_answered_once_one_is_given_back()
    {
        var (e, p, d) = Tables(3, 3);
        using var _e = e;
        // Three holders use up both tables of three, so any further request has to wait.
        var holders = Enumerable.Range(0, 3).Select(_ => Soldier(e, p)).ToList();
        foreach (var h in holders) { p.get_random_position(h, -1); d.get_random_position_for_firing(h, -1); }
        var late = Soldier(e, p);
        p.get_random_position(late, -1);
        d.get_random_position_for_firing(late, -1);
        e.Frames(10);
        Assert.Empty(late.wand);
        Assert.Empty(late.firing);

        // a holder asking for another position also waits, keeping what it holds
        var asker = holders[0];
        int asked = asker.Held(asker.wand);
        p.get_random_position(asker, asked);
        e.Frames(3);
        // Still its one first answer: a waiting request must not cost the asker the position it
        // has.
        Assert.Single(asker.wand);

        p.release_wand_pos(holders[1].Held(holders[1].wand));
        e.Frames(2);
        // Two requests wait for one freed position, so just one may be answered. The 1 taken off
        // is the asker's first answer: if late is served, 1 + 1 - 1 = 1.
        Assert.Equal(1, late.wand.Count + asker.wand.Count - 1);
        // The freed position is taken again at once, so all three locks are set.
        Assert.Equal(3, p.pos_free_lock_wand.Count(f => f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_soldier_gives_its_positions_back(bool destroyed)
    {
        var (e, p, d) = Tables(2, 2);
        using var _e = e;
        var a = Soldier(e, p);
        var b = Soldier(e, p);
        p.get_random_position(a, -1); p.get_random_position(b, -1);
        d.get_random_position_for_firing(a, -1); d.get_random_position_for_firing(b, -1);
        // With two positions in each table, a and b now hold everything, and whatever a later
        // soldier gets must have come from the one that died.
        p.get_random_attacking_pos_2(a, -1); p.get_random_attacking_pos_2(b, -1);
        var late = Soldier(e, p);
        p.get_random_position(late, -1);
        d.get_random_position_for_firing(late, -1);
        e.Frames(3);
        Assert.Empty(late.wand);

        // Both ways of dying must free the positions, though neither calls a release method.
        if (destroyed) SceneObject.Destroy(a.Obj);
        else a.Obj.Tag = "dead_soldier";
        e.Frames(2);
        // Since b lives on, the only index late can receive is the one a held.
        Assert.Equal(a.Held(a.wand), late.Held(late.wand));
        Assert.Equal(a.Held(a.firing), late.Held(late.firing));
        // the attacking table takes the position back at the next request
        var next = Soldier(e, p);
        p.get_random_attacking_pos_2(next, -1);
        // An attacking request may be put off to a later frame, so it is given 30 frames to be
        // answered.
        e.Frames(30);
        Assert.Equal(a.Held(a.next), next.Held(next.next));
    }

    [Fact]
    public void A_mover_asks_again_when_its_drawn_wandering_position_is_held()
    {
        // first draws 1 and locks it; second also draws 1, finds it held, asks again and draws 0.
        var (e, p, _) = Tables(3, 1, new double[] { 1, 1, 0 });
        using var _e = e;
        var first = Soldier(e, p, mover: true);
        var second = Soldier(e, p, mover: true);
        p.get_random_pos_2(first, -1);
        p.get_random_pos_2(second, -1);
        Assert.Equal((1, 0), (first.Held(first.next), second.Held(second.next)));
        Assert.Equal(new[] { true, true, false }, p.pos_free_lock_wand);
        // a mover that dies gives its position back too
        SceneObject.Destroy(first.Obj);
        e.Frames(1);
        // Drawing 2 keeps the newcomer off index 1, so the lock given back by the dead mover stays
        // visible as false.
        e.Random = new ScriptedRandom(new double[] { 2 });
        p.get_random_pos_2(Soldier(e, p, mover: true), -1);
        Assert.Equal(new[] { true, false, true }, p.pos_free_lock_wand);
    }
}
