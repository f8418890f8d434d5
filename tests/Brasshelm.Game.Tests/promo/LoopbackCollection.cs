namespace Brasshelm.Game.Tests.Promo;

/// <summary>
/// Tests that talk to a loopback server run apart from the rest: their requests and the server run
/// on the thread pool, which the parallel campaign and mission tests keep busy enough to delay
/// answers past the feed's deadlines.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoopbackCollection
{
    public const string Name = "loopback feed";
}
