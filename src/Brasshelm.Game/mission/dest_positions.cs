using System.Collections;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>The firing positions of the scene and their reservations for foot soldiers.</summary>
public class dest_positions : Script
{
    public List<SceneObject> dest_pos = new();
    public List<bool> pos_free_lock_fired = new();
    public int counter_fired;

    private ReservationTable? _table;

    private ReservationTable Table
    {
        get
        {
            ReservationTable.Size(pos_free_lock_fired, dest_pos.Count);
            return _table ??= new ReservationTable(pos_free_lock_fired);
        }
    }

    // All free before the first frame; a request that came earlier keeps its reservation.
    protected override void Start() => _ = Table;

    /// <summary>
    /// Reserves a free firing position at random, frees the one held, and answers the soldier.
    /// When every position is held the request waits and is tried again each frame.
    /// </summary>
    public void get_random_position_for_firing(IFootSoldierPositions movement_script, int recieve)
    {
        if (Table.Count == 0) return;
        Table.Reclaim();
        if (!Table.AnyFree()) { StartRoutine(wait_for_free_position(movement_script, recieve)); return; }
        grant(movement_script, recieve);
    }

    private void grant(IFootSoldierPositions movement_script, int recieve)
    {
        int i = Table.DrawFree(ref counter_fired);
        if (recieve != -1) Table.Free(recieve);
        Table.Take(i, movement_script as Script);
        movement_script.set_next_firing_pos_for_firing(dest_pos[i], i);
    }

    private IEnumerator wait_for_free_position(IFootSoldierPositions movement_script, int recieve)
    {
        while (true)
        {
            yield return null;
            if (ReservationTable.IsGone(movement_script))
            {
                if (recieve != -1) Table.Free(recieve);
                yield break;
            }
            Table.Reclaim();
            if (Table.AnyFree()) { grant(movement_script, recieve); yield break; }
        }
    }
}
