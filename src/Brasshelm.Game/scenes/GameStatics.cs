namespace Brasshelm.Game.Scenes;

/// <summary>
/// The game's static state (mission counters, play mode, flags) lives in static fields of the
/// scripts that own it. Each owner registers its reset here; tests call <see cref="ResetAll"/>
/// before each run so that no run sees another's counters.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static bool _collected;

    public static void ResetAll()
    {
        if (!_collected) Collect();
        foreach (var r in Resets) r();
    }

    /// <summary>Finds every static <c>ResetStatics()</c> method on the game's types.</summary>
    private static void Collect()
    {
        _collected = true;
        foreach (var t in typeof(GameStatics).Assembly.GetTypes())
        {
            var m = t.GetMethod("ResetStatics", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            if (m != null && !t.IsGenericTypeDefinition) Resets.Add(() => m.Invoke(null, null));
        }
    }
}
