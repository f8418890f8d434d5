namespace Brasshelm.Game;

// Counters of the enemy templates: each made object takes the next look variant, so the soldiers of
// one mission differ from each other and a fresh engine makes the same sequence again.
public sealed partial class MissionState
{
    public int soldier_variant;
    public int attacker_variant;
    public int paratrooper_variant;
    public int barrels_made;
    public int birds_made;
}
