using Brasshelm.Platform;

namespace Brasshelm.Game;

// The mission's counters, play mode and flags, the outside subsystems' entry points and the
// one-instance scripts. Scripts read them through their own static names (GameManager.level_no,
// InGameGUI.Mode, MissionHooks.get_text, game_data.Instance, ...).
public sealed partial class MissionState
{
    // GameManager
    public int level_no;
    public int humvee_destroyed;
    public int heli_destroyed;
    public int soldier_killed;
    public int level_start_count;
    public bool waves_completed;

    // InGameGUI: one of MissionMode's numbers (waiting behind the start panel, playing, paused, result shown).
    public int Mode;
    public bool is_game_stop;
    public bool can_fire;

    // controls_card: up on screen (mouse look leaves the cursor free, for its difficulty buttons).
    public bool controls_card_up;

    // enemy_spawner
    public int max_rockets;

    // game_starter: flips on each start-panel show (the voice cue alternates).
    public bool toggle;

    // MissionHooks: each null until its subsystem sets it; a null one is skipped.
    public Func<string, string>? get_text;

    /// <summary>The stored instance of each one-instance script type (game_data, bullet_manager).</summary>
    internal readonly Dictionary<Type, Script> Singletons = new();

    /// <summary>
    /// The level to play in tables of <paramref name="count"/> entries (entry 0 stands for no level):
    /// <see cref="level_no"/> when it is one of them, else 1 (0, the number before any level was
    /// chosen, is read as 1). <paramref name="outOfRange"/> is set when a chosen number has no entry.
    /// Every reader of the level number goes through here, so they all agree.
    /// </summary>
    public int PlayableLevel(int count, out bool outOfRange)
    {
        int level = level_no == 0 ? 1 : level_no;
        outOfRange = level < 1 || level >= count;
        return outOfRange ? 1 : level;
    }

    /// <inheritdoc cref="PlayableLevel(int, out bool)"/>
    public int PlayableLevel(int count) => PlayableLevel(count, out _);

    /// <summary>The level being played, checked against the campaign's levels: what every script reads (as <c>GameManager.Level</c>).</summary>
    public int Level => PlayableLevel(Content.MissionContent.LevelCount + 1);
}
