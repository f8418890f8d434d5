namespace Brasshelm.Game.Tests;

/// <summary>
/// Messages whose receivers belong to subsystems that are not built yet. The senders send them
/// without requiring a receiver, so they are skipped until then. An entry must go as soon as its
/// receiver exists (a test checks that none of them has a handler yet), so the list only shrinks.
/// </summary>
internal static class AwaitedReceivers
{
    public static readonly Dictionary<string, string> Names = new()
    {
    };
}
