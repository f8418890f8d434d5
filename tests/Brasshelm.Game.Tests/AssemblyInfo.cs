// The game keeps mission counters in static fields, as the game itself does; tests reset them and
// so must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
