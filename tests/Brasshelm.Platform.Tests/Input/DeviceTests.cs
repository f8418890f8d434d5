/*
 * Tests the static Device and Screen calls against an engine whose services are replaced by fakes.
 * Each link test creates an engine, sets its opener or clipboard through DeviceServices.For, calls
 * Device.OpenUrl, and then reads what the fakes, the URL lists and the captured log received. The
 * static calls act on the engine created last, so the order in which engines are made matters. The
 * remaining tests cover the quit request and the settings kept by each engine.
 */
using Brasshelm.Platform.Input;

namespace Brasshelm.Platform.Tests.Input;

public class DeviceTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://user:pw@host/")]
    [InlineData("https://user@example.org/")]
    [InlineData("/relative/path")]
    [InlineData("https:example.org")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--flag")]
    [InlineData("")]
    [InlineData(null)]
    public void Links_that_are_not_plain_absolute_web_addresses_are_dropped_and_logged(string? url)
    {
        using var e = new Engine(new SeededRandom(1));
        using var logs = new LogCapture();
        var opener = new Opener();
        DeviceServices.For(e).UrlOpener = opener;

        Assert.False(Device.OpenUrl(url));

        Assert.Empty(opener.Opened);
        Assert.Empty(Device.OpenedUrls);
        // A refused null is recorded as an empty string, so the list holds one entry for each
        // case.
        Assert.Equal(new[] { url ?? "" }, Device.RefusedUrls);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Line.StartsWith("link not opened"));
    }

    /// <summary>
    /// The address is passed on in normalised form: scheme and host become lower case and an empty
    /// path becomes a slash, while the query in the second case stays as it was.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/x", "https://example.org/x")]
    [InlineData("http://example.org/store/apps/details?id=com.example.game", "http://example.org/store/apps/details?id=com.example.game")]
    [InlineData("HTTPS://Example.org", "https://example.org/")]
    public void Absolute_web_addresses_are_recorded_and_handed_to_the_opener(string url, string passed)
    {
        using var e = new Engine(new SeededRandom(1));
        var opener = new Opener();
        DeviceServices.For(e).UrlOpener = opener;

        Assert.True(Device.OpenUrl(url));

        Assert.Equal(new[] { passed }, opener.Opened);
        Assert.Equal(new[] { passed }, Device.OpenedUrls);
    }

    /// <summary>
    /// Store addresses do not reach the opener even when it works. The last two cases make the
    /// opener throw, with and without a clipboard to fall back on.
    /// </summary>
    [Theory]
    [InlineData("itms-apps://itunes.apple.com/app/id1", false, true)]
    [InlineData("market://details?id=com.example.game", false, true)]
    [InlineData("https://example.org/", true, true)]
    [InlineData("https://example.org/", true, false)]
    public void A_phone_store_address_or_a_failing_opener_puts_the_address_on_the_clipboard_in_one_log_line(string url, bool failingOpener, bool clipboard)
    {
        using var e = new Engine(new SeededRandom(1));
        using var logs = new LogCapture();
        var device = DeviceServices.For(e);
        var opener = new Opener { Fail = failingOpener };
        device.UrlOpener = opener;
        var board = new Board();
        // Without a clipboard there is nowhere to copy to, so the event must stay silent and the
        // log line must not claim a copy.
        if (clipboard) device.Clipboard = board;
        var told = new List<string>();
        device.CopiedInstead += told.Add;

        // The result is false even when the copy succeeds, since true means that the opener took
        // the address.
        Assert.False(Device.OpenUrl(url));

        // Empty in both situations: a store address is not passed on, and a failing opener throws
        // before it records anything.
        Assert.Empty(opener.Opened);
        Assert.Equal(clipboard ? url : null, board.Text);
        Assert.Equal(clipboard ? new[] { url } : Array.Empty<string>(), told);
        // A throwing opener is an expected outcome and must not be logged as an error.
        Assert.Empty(logs.Errors);
        var line = Assert.Single(logs.Lines, l => l.Line.StartsWith("link not opened")).Line;
        Assert.Equal(clipboard, line.EndsWith("copied to the clipboard"));
    }

    [Fact]
    public void Quit_asks_the_host_to_stop()
    {
        using var e = new Engine(new SeededRandom(1));

        Assert.False(e.QuitRequested);
        Device.Quit();
        Assert.True(e.QuitRequested);
    }

    [Fact]
    public void Platform_facts_belong_to_each_engine_and_the_screen_is_the_reference_screen()
    {
        using var phone = new Engine(new SeededRandom(1));
        Device.Platform = DevicePlatform.Android;
        Device.TargetFrameRate = 60;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        // Only the window width follows this value; Screen.Width stays at the reference 1280.
        DeviceServices.For(phone).WindowWidth = 1920;
        Assert.True(Device.IsPhone);
        Assert.Equal((1280, 800, 1920), (Screen.Width, Screen.Height, Screen.WindowWidth));

        // From here on the static calls answer for this second engine, although the first is still
        // alive.
        using var desk = new Engine(new SeededRandom(1));
        Assert.Equal(DevicePlatform.Desktop, Device.Platform);
        // Defaults of a new engine, which show that the 60 set above did not carry over.
        Assert.Equal(-1, Device.TargetFrameRate);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        // The first engine keeps its own value and can still be asked through its services.
        Assert.Equal(DevicePlatform.Android, DeviceServices.For(phone).Platform);
    }

    private sealed class Board : IClipboard
    {
        public string? Text;
        public void SetText(string text) => Text = text;
    }

    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Fail;
        public void Open(string url)
        {
            // Throws before adding to the list, so Opened holds successful calls only.
            if (Fail) throw new InvalidOperationException("no opener");
            Opened.Add(url);
        }
    }
}
