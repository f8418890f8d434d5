/*
 * Prints how long one PlayerSounds.Get call takes for each of four sound names; a time includes
 * any first-use work it triggers.
 */
using Xunit.Abstractions;
namespace Brasshelm.Game.Tests.Attackers;
public class TmpDiag3(ITestOutputHelper o)
{
    [Fact]
    public void Synth()
    {
        foreach (var n in new[] { "explosion_small", "explosion_big", "bird_cry", "bird_flap" })
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Brasshelm.Game.Player.PlayerSounds.Get(n);
            o.WriteLine($"{n} {sw.Elapsed.TotalMilliseconds:0.0} ms");
        }
    }
}
