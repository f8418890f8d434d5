using System.Collections;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// Hands out wandering positions and attacking positions at random, so that no two soldiers hold
/// the same one at once. The attacking positions are the firing positions of "dest_pos" with their
/// own reservations.
/// </summary>
public class position_distributor : Script
{
    public List<SceneObject> wandering_pos = new();
    public List<bool> pos_free_lock_wand = new();
    public int counter_wand;
    public List<SceneObject> attacking_positions = new();
    public List<bool> attacking_free_poses = new();
    public int counter_attack_pos;
    public int counter;

    private ReservationTable? _wand;
    private ReservationTable? _attack;
    private bool _attackCopied;

    private ReservationTable Wand
    {
        get
        {
            ReservationTable.Size(pos_free_lock_wand, wandering_pos.Count);
            return _wand ??= new ReservationTable(pos_free_lock_wand);
        }
    }

    private ReservationTable Attack
    {
        get
        {
            if (!_attackCopied) CopyAttackingPositions();
            ReservationTable.Size(attacking_free_poses, attacking_positions.Count);
            return _attack ??= new ReservationTable(attacking_free_poses);
        }
    }

    protected override void Start()
    {
        _ = Wand;
        _ = Attack;
    }

    private void CopyAttackingPositions()
    {
        _attackCopied = true;
        var firing = SceneObject.FindWithTag(Tags.DestPos)?.GetScript<dest_positions>();
        attacking_positions.Clear();
        if (firing != null) attacking_positions.AddRange(firing.dest_pos);
    }

    // ---- wandering: foot soldiers ----

    /// <summary>Reserves a free wandering position, frees the one held, answers at once (or, with every position held, on a later frame).</summary>
    public void get_random_position(IFootSoldierPositions move_script, int recieve)
    {
        if (Wand.Count == 0) return;
        Wand.Reclaim();
        if (!Wand.AnyFree()) { StartRoutine(wait_for_free_wand(move_script, recieve)); return; }
        grant_wand(move_script, recieve);
    }

    private void grant_wand(IFootSoldierPositions move_script, int recieve)
    {
        int i = Wand.DrawFree(ref counter_wand);
        if (recieve != -1) Wand.Free(recieve);
        Wand.Take(i, move_script as Script);
        move_script.set_next_firing_pos(wandering_pos[i], i);
    }

    private IEnumerator wait_for_free_wand(IFootSoldierPositions move_script, int recieve)
    {
        while (true)
        {
            yield return null;
            if (ReservationTable.IsGone(move_script))
            {
                if (recieve != -1) Wand.Free(recieve);
                yield break;
            }
            Wand.Reclaim();
            if (Wand.AnyFree()) { grant_wand(move_script, recieve); yield break; }
        }
    }

    // ---- wandering: movers (they check and set the flag themselves) ----

    /// <summary>Draws a wandering position without looking at its flag; the mover takes it or asks again.</summary>
    public void get_random_pos_2(INextPositionTaker move_script, int recieve)
    {
        if (Wand.Count == 0) return;
        Wand.Reclaim();
        counter_wand = Rand.Range(0, Wand.Count);
        if (recieve != -1) Wand.Free(recieve);
        int drawn = counter_wand;
        bool wasFree = !pos_free_lock_wand[drawn];
        move_script.next_pos_is(wandering_pos[drawn], drawn);
        if (wasFree) Wand.Adopt(drawn, move_script as Script);
    }

    // ---- attacking positions ----

    public void get_random_attacking_pos_2(INextPositionTaker attack_script, int recieve)
    {
        int n = Attack.Count;
        if (n == 0) return;
        Attack.Reclaim();
        counter_attack_pos = Rand.Range(0, n);
        counter++;
        while (true)
        {
            if (counter <= 4 && attacking_free_poses[counter_attack_pos])
            {
                counter++;
                counter_attack_pos = Rand.Range(0, n);
                continue;
            }
            if (counter <= 4)
            {
                grant_attack(attack_script, recieve);
                return;
            }
            StartRoutine(give_position(attack_script, recieve));
            return;
        }
    }

    private void grant_attack(INextPositionTaker attack_script, int recieve)
    {
        if (recieve != -1) Attack.Free(recieve);
        Attack.Take(counter_attack_pos, attack_script as Script);
        attack_script.next_pos_is(attacking_positions[counter_attack_pos], counter_attack_pos);
    }

    /// <summary>Tries once a frame until the drawn attacking position is free, then grants it.</summary>
    public IEnumerator give_position(INextPositionTaker attack_script, int recieve)
    {
        int n = Attack.Count;
        yield return null;
        counter_attack_pos = Rand.Range(0, n);
        while (true)
        {
            // A requester that died while waiting gets nothing; what it held goes back.
            if (ReservationTable.IsGone(attack_script))
            {
                if (recieve != -1) Attack.Free(recieve);
                yield break;
            }
            Attack.Reclaim();
            if (!attacking_free_poses[counter_attack_pos])
            {
                grant_attack(attack_script, recieve);
                yield break;
            }
            counter_attack_pos = Rand.Range(0, n);
            yield return null;
        }
    }

    // ---- releases ----

    public void release_attacking_pos(int no) => Attack.Free(no);

    public void release_wand_pos(int no) => Wand.Free(no);
}
