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
    /// <summary>
    /// Returns a handler that sends the body with its true length, so the HTTP answer is complete
    /// and only the content is wrong.
    /// </summary>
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
        // 600 bytes at 100 ms each take about 60 s, against a deadline of 1.5 s in the test.
        for (int i = 0; i < 600; i++)
        {
            await ctx.Response.OutputStream.WriteAsync(new[] { (byte)'a' });
            // Flushing each byte keeps data arriving, so a limit on idle time would not end this;
            // a limit on the whole answer does.
            await ctx.Response.OutputStream.FlushAsync();
            await Task.Delay(100);
        }
    }

    /// <summary>Sixteen megabytes, streamed without a declared length.</summary>
    private static async Task Huge(HttpListenerContext ctx)
    {
        // With no length announced, the cap can only work on the bytes counted while reading. 256
        // blocks of 64 KiB make the 16 MB.
        ctx.Response.SendChunked = true;
        var block = new byte[64 * 1024];
        Array.Fill(block, (byte)'x');
        for (int i = 0; i < 256; i++) await ctx.Response.OutputStream.WriteAsync(block);
    }

    /// <summary>Headers of 40 KB, over the client's cap.</summary>
    private static Task BigHeaders(HttpListenerContext ctx)
    {
        for (int i = 0; i < 10; i++) ctx.Response.AddHeader("X-Pad-" + i, new string('p', 4000));
        return Task.CompletedTask;
    }

    /// <summary>A declared length over the text cap, with a short body.</summary>
    private static async Task DeclaredTooLong(HttpListenerContext ctx)
    {
        ctx.Response.ContentLength64 = 300_000;
        await ctx.Response.OutputStream.WriteAsync(new byte[] { (byte)'a' });
    }

    /// <summary>A server that closes every connection as soon as it has read the request, without a byte of answer.</summary>
    private sealed class ClosingServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(IPAddress.Loopback, 0);

        public ClosingServer()
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        using var socket = await _listener.AcceptSocketAsync();
                        // the whole request first, so that the client sees an answer end and not a refused send
                        var got = new List<byte>();
                        var buffer = new byte[4096];
                        while (!Encoding.ASCII.GetString(got.ToArray()).Contains("\r\n\r\n"))
                        {
                            int n = await socket.ReceiveAsync(buffer);
                            if (n == 0) break;
                            got.AddRange(buffer.AsSpan(0, n).ToArray());
                        }
                        socket.Shutdown(System.Net.Sockets.SocketShutdown.Both);
                    }
                }
                catch (Exception) { /* stopped */ }
            });
        }

        public string Base => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        public void Dispose() => _listener.Stop();
    }

    /// <summary>The request read and never answered (for longer than any deadline here).</summary>
    private static Task NeverAnswer(HttpListenerContext ctx) => Task.Delay(TimeSpan.FromSeconds(20));

    /// <summary>
    /// Given the route's own address, this becomes an endless loop; given another scheme, it tests
    /// which targets are followed.
    /// </summary>
    private static Func<HttpListenerContext, Task> RedirectTo(string location) => ctx =>
    {
        ctx.Response.StatusCode = 302;
        ctx.Response.RedirectLocation = location;
        return Task.CompletedTask;
    };

    /// <summary>A PNG whose header claims 20,000 x 20,000 pixels, with no pixels after it.</summary>
    private static byte[] HugePngHeader()
    {
        // Width and height are big-endian 32-bit numbers: 0x4E20 is 20,000.
        var ihdr = new byte[] { 0, 0, 0x4E, 0x20, 0, 0, 0x4E, 0x20, 8, 6, 0, 0, 0 };
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        png.AddRange(ihdr);
        // A PNG chunk's checksum covers its type and data but not its length. It is computed
        // properly so that the header is valid and the size is what gets refused.
        uint crc = Crc(Encoding.ASCII.GetBytes("IHDR").Concat(ihdr).ToArray());
        png.AddRange(new[] { (byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc });
        return png.ToArray();
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG uses: start from all ones, work from the lowest bit, invert at
    /// the end.
    /// </summary>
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

    /// <summary>
    /// Opens like a JFIF file and goes on with 3,000 filler bytes, so it looks like a JPEG but
    /// cannot be decoded.
    /// </summary>
    private static readonly byte[] CorruptJpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0 }
        .Concat(Enumerable.Repeat((byte)0x5A, 3000)).ToArray();

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // variant, what fails, the start of its one log line, the reason in it
        { "slow drip", "links", "feed: interstitial links not fetched from", "no complete answer within 1.5 s" },
        { "huge body", "links", "feed: interstitial links not fetched from", "over the cap" },
        { "redirect loop", "links", "feed: interstitial links not fetched from", "more than 3 redirects" },
        { "redirect to a file", "links", "feed: interstitial links not fetched from", "redirect refused: not an http or https address" },
        { "headers over the cap", "links", "feed: interstitial links not fetched from", "the answer's headers are over the cap of 32 KB" },
        { "declared length over the cap", "links", "feed: interstitial links not fetched from", "body of 300000 bytes is over the cap of 262144" },
        { "closes at once", "links", "feed: interstitial links not fetched from", "the server closed the connection before a complete answer" },
        { "never answers", "links", "feed: interstitial links not fetched from", "no complete answer within 1.5 s" },
        { "corrupt JPEG", "picture", "feed: http://127.0.0.1", "image" },
        { "20000 x 20000 PNG", "picture", "feed: http://127.0.0.1", "image of 20000 x 20000 is over 2048 x 2048" },
        { "short geo answer", "geo", "feed: country answer has 3 pieces", "fewer than five" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_answer_ends_in_the_failure_path_with_one_log_line(string variant, string target, string line, string reason)
    {
        using var server = PromoFixture.Server();
        using var closing = new ClosingServer();
        // start number 1: the first picture is inst/1.jpg
        string path = target switch { "links" => "inst/inst_links.html", "picture" => "inst/1.jpg", _ => "json/" };
        server.Route(path, variant switch
        {
            "slow drip" => Drip,
            "huge body" => Huge,
            "redirect loop" => RedirectTo(server.Base + path),
            "redirect to a file" => RedirectTo("file:///etc/hostname"),
            "headers over the cap" => BigHeaders,
            "declared length over the cap" => DeclaredTooLong,
            "closes at once" => RedirectTo(closing.Base + path),
            "never answers" => NeverAnswer,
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

    private static Func<HttpListenerContext, Task> Page(string link, string name) =>
        Bytes(Encoding.UTF8.GetBytes($"x,1,landscape,action,{link},{name}\n"));

    private static readonly string HugeName = "\u001b[31m" + new string('N', 200 * 1024) + "\u0007";

    /// <summary>
    /// A games list with an overlong entry and pages with a 200 KB name full of escapes, a link over
    /// the cap and a byte that is not UTF-8: what is kept is bounded and clean, the overlong entry is
    /// not asked for, the bad byte costs one character and not the page, and a game without a link is
    /// not put on a house ad.
    /// </summary>
    [Fact]
    public void Hostile_games_lists_and_pages_keep_bounded_clean_pieces()
    {
        using var server = PromoFixture.Server();
        string list = string.Join(",", "iron-harbor-games", new string('z', 5000) + "-a-b", "desert-convoy-games", "sky-raid-games", "frost-line-games");
        server.Route("com.brassforge.brasshelm/links.html", Bytes(Encoding.UTF8.GetBytes(list)));
        server.Route("games/iron-harbor.html", Page(SampleFeedMaker.StoreLink("com.brassforge.ironharbor"), HugeName));
        server.Route("games/desert-convoy.html", Page("https://feed.example/" + new string('l', 3000), "Desert Convoy"));
        string skyRaid = SampleFeedMaker.StoreLink("com.brassforge.skyraid");
        server.Route("games/sky-raid.html", Bytes(Encoding.UTF8.GetBytes($"x,1,landscape,action,{skyRaid},Sky R").Concat(new byte[] { 0xFF }).Concat(Encoding.UTF8.GetBytes("id\n")).ToArray()));
        using var e = PromoFixture.NewEngine(PromoFixture.Settings(server.Base));
        using var log = new LogCapture();
        var feed = PromoFixture.Feed();
        Assert.True(e.Settle(15), "the feed's routines did not end");
        Assert.Equal(0, e.FaultCount);

        Assert.Equal(new string('N', FeedAnswers.MaxNameLength), feed.native_names[1]);
        Assert.Equal("", feed.native_game_id[2]);
        Assert.DoesNotContain(server.Asked, p => p.Length > 2048);
        Assert.Equal(4, server.Asked.Count(p => p.EndsWith(".html") && !p.EndsWith("links.html") && !p.StartsWith("inst/")));
        Assert.Equal("", feed.native_links[3]);
        Assert.Equal(skyRaid, feed.native_links[4]);
        Assert.Equal("Sky R\uFFFDid", feed.native_names[4]);
        Assert.Single(log.Lines, l => l.Line.StartsWith("feed: game page from") && l.Line.EndsWith("has bytes that are not UTF-8; read as U+FFFD"));

        // the game without a link (3) keeps the house ad's own entry; so does the one never asked for (2)
        var images = Enumerable.Repeat<Brasshelm.Platform.UI.Picture?>(null, 6).ToList();
        var links = Enumerable.Repeat("maker", 6).ToList();
        var names = Enumerable.Repeat("MORE GAMES", 6).ToList();
        HouseAdRules.copy_feed_games(feed, images, links, names);
        Assert.Equal(new[] { "maker", feed.native_links[1], "maker", "maker", skyRaid, feed.native_links[5] }, links);
        Assert.Equal(new[] { false, true, false, false, true, true }, images.Select(p => p != null));
    }

    /// <summary>
    /// The main menu's house ads against pages whose names are 200 KB without a space: frames keep
    /// coming, and laying out what each frame shows (as the renderer does, once per new text) costs
    /// a bounded number of glyph measures however long the served names are.
    /// </summary>
    [Fact]
    public void Frames_keep_coming_and_their_layout_stays_bounded_with_200_KB_game_names()
    {
        using var server = PromoFixture.Server();
        foreach (var (entry, _, package, _, _) in SampleFeedMaker.Games)
        {
            int second = entry.IndexOf('-', entry.IndexOf('-') + 1);
            server.Route($"{entry[(second + 1)..]}/{entry[..second]}.html", Page(SampleFeedMaker.StoreLink(package), HugeName));
        }
        string data = Directory.CreateTempSubdirectory("brasshelm-feed-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "feed.json"),
                $$"""{ "regional_server": "{{server.Base}}", "global_server": "{{server.Base}}", "global_games_list_server": "{{server.Base}}", "deadline_seconds": 5 }""");
            using var rig = new Frontend.MenuRig(new Brasshelm.Game.Scenes.GameOptions { DataDir = data }, before: () => Prefs.SetInt(StoredKeys.language_selected, 1));
            var feed = Brasshelm.Game.Scenes.Promo.PromoSetup.AdsObject().GetScript<Get_Data_From_Server>()!;
            // the menu opened once the feed has its games, as after the start-up scene
            Assert.True(rig.E.Until(() => Get_Data_From_Server.native_counter == 5 && feed.native_names.Skip(1).All(n => n.Length > 0), 15), "the feed did not bring its games");
            rig.Open(Brasshelm.Game.Scenes.Menu.MainMenuScene.Name);
            rig.Menu.play_btn_presssed();

            int measured = 0, worst = 0;
            var lines = new Brasshelm.Platform.UI.TextLines(_ => { measured++; return 0.5f; }, 0.05f);
            var spans = new List<(int, int)>();
            var laidOut = new System.Runtime.CompilerServices.ConditionalWeakTable<Brasshelm.Platform.UI.UiText, string>();
            var shown = new HashSet<string>();
            int frames = new Brasshelm.Platform.Hosting.HeadlessHost(rig.E).Run(600, null, () =>
            {
                measured = 0;
                foreach (var t in rig.E.FindScripts<Brasshelm.Platform.UI.UiText>())
                {
                    if (laidOut.TryGetValue(t, out var last) && ReferenceEquals(last, t.Text)) continue;
                    laidOut.AddOrUpdate(t, t.Text);
                    lines.Break(t.Text, t.FontSize, 420f, t.Wrap, spans);
                    shown.Add(t.Text);
                }
                worst = Math.Max(worst, measured);
                return false;
            });
            Assert.Equal(600, frames);
            Assert.Contains(shown, text => text.StartsWith("NNNN"));
            Assert.InRange(worst, 1, 20_000);
            Assert.Equal(0, rig.E.FaultCount);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
