using System.Net;
using System.Text;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Tools.SampleFeed;

namespace Brasshelm.Game.Tests.Promo;

/// <summary>
/// Broken answers from a real loopback server: each ends in the feed's failure path with one log
/// line about it, without a hang (the routines end) and without a fault.
/// </summary>
[Collection(LoopbackCollection.Name)]
public class HostileFeedTests
{
    private static Func<HttpListenerContext, Task> Bytes(byte[] body, string type = "text/html") => async ctx =>
    {
        ctx.Response.ContentType = type;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
    };

    /// <summary>One byte every 100 ms, for far longer than the deadline.</summary>
    private static async Task Drip(HttpListenerContext ctx)
    {
        ctx.Response.SendChunked = true;
        for (int i = 0; i < 600; i++)
        {
            await ctx.Response.OutputStream.WriteAsync(new[] { (byte)'a' });
            await ctx.Response.OutputStream.FlushAsync();
            await Task.Delay(100);
        }
    }

    /// <summary>Sixteen megabytes, streamed without a declared length.</summary>
    private static async Task Huge(HttpListenerContext ctx)
    {
        ctx.Response.SendChunked = true;
        var block = new byte[64 * 1024];
        Array.Fill(block, (byte)'x');
        for (int i = 0; i < 256; i++) await ctx.Response.OutputStream.WriteAsync(block);
    }

    private static Func<HttpListenerContext, Task> RedirectTo(string location) => ctx =>
    {
        ctx.Response.StatusCode = 302;
        ctx.Response.RedirectLocation = location;
        return Task.CompletedTask;
    };

    /// <summary>A PNG whose header claims 20,000 x 20,000 pixels, with no pixels after it.</summary>
    private static byte[] HugePngHeader()
    {
        var ihdr = new byte[] { 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20, 8, 6, 0, 0, 0 };
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        png.AddRange(ihdr);
        uint crc = Crc(Encoding.ASCII.GetBytes("IHDR").Concat(ihdr).ToArray());
        png.AddRange(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc });
        return png.ToArray();
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    private static readonly byte[] CorruptJpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0 }
        .Concat(Enumerable.Repeat((byte)0x5A, 3000)).ToArray();

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // variant, what fails, the start of its one log line, the reason in it
        { "slow drip", "links", "feed: interstitial links not fetched from", "no complete answer within 1.5 s" },
        { "huge body", "links", "feed: interstitial links not fetched from", "over the cap" },
        { "redirect loop", "links", "feed: interstitial links not fetched from", "more than 3 redirects" },
        { "redirect to a file", "links", "feed: interstitial links not fetched from", "redirect refused: not an http or https address" },
        { "non-UTF-8 text", "links", "feed: interstitial links from", "is not UTF-8 text" },
        { "corrupt JPEG", "picture", "feed: http://127.0.0.1", "image" },
        { "20000 x 20000 PNG", "picture", "feed: http://127.0.0.1", "image of 20000 x 20000 is over 2048 x 2048" },
        { "short geo answer", "geo", "feed: country answer has 3 pieces", "fewer than five" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_answer_ends_in_the_failure_path_with_one_log_line(string variant, string target, string line, string reason)
    {
        using var server = PromoFixture.Server();
        // start number 1: the first picture is inst/1.jpg
        string path = target switch { "links" => "inst/inst_links.html", "picture" => "inst/1.jpg", _ => "json/" };
        server.Route(path, variant switch
        {
            "slow drip" => Drip,
            "huge body" => Huge,
            "redirect loop" => RedirectTo(server.Base + path),
            "redirect to a file" => RedirectTo("file:///etc/hostname"),
            "non-UTF-8 text" => Bytes(new byte[] { (byte)'h', 0xC3, 0x28, 0xFF, (byte)',', (byte)'x' }),
            "corrupt JPEG" => Bytes(CorruptJpeg, "image/jpeg"),
            "20000 x 20000 PNG" => Bytes(HugePngHeader(), "image/png"),
            _ => Bytes(Encoding.UTF8.GetBytes("{\"ip\"}")),
        });
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base, geo: server.Base, deadline: 1.5), new ScriptedRandom(new double[] { 1 }));
        using var log = new LogCapture();
        var feed = PromoFixture.Feed();
        Assert.True(e.Settle(15), "the feed's routines did not end");
        Assert.Equal(0, e.FaultCount);
        Assert.Single(log.Lines, l => l.Line.StartsWith(line) && l.Line.Contains(reason));
        // The link list is read twice (interstitial links and top new games): one line for each request.
        Assert.Equal(target == "links" ? 2 : 1, log.Lines.Count(l => l.Line.StartsWith("feed: ")));
        switch (target)
        {
            case "links":
                Assert.All(feed.inst_links, l => Assert.Equal("", l));
                Assert.All(feed.top_new_games_links, l => Assert.Equal("", l));
                Assert.Equal(1, Get_Data_From_Server.inst_counter);
                break;
            case "picture":
                Assert.Equal(0, Get_Data_From_Server.inst_counter);
                Assert.All(feed.Inst_images, p => Assert.Null(p));
                break;
            default:
                Assert.Equal("", Prefs.GetString(StoredKeys.which_country));
                break;
        }
        Assert.True(HouseAdRules.online);
    }
}
