namespace Brasshelm.Game.Mission;

// What the HUD asks of scripts that live above the mission (the item store of the front end, the
// analytics): it names these, and they implement them, so the mission never names their types.

/// <summary>The item store, as the HUD opens it on the page of a missing item.</summary>
public interface IItemStore
{
    /// <summary>Sets the page the store shows when it is next opened.</summary>
    void set_panel_to_active(int page);
}

/// <summary>The level-complete event, sent when the furthest level is won.</summary>
public interface ILevelCompleteReport
{
    void push_level_complete_data(int level_no);
}
