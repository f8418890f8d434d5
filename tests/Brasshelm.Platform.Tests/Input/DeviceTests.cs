using Brasshelm.Platform.Input;

namespace Brasshelm.Platform.Tests.Input;

public class DeviceTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("http://user:pw@host/")]
    [InlineData("https://user@example.org/")]
    [InlineData("itms-apps://itunes.apple.com/app/id1")]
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
        Assert.Equal(new[] { url ?? "" }, Device.RefusedUrls);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Line.StartsWith("link not opened"));
    }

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

    [Fact]
    public void A_failing_opener_is_logged_and_quit_asks_the_host_to_stop()
    {
        using var e = new Engine(new SeededRandom(1));
        using var logs = new LogCapture();
        DeviceServices.For(e).UrlOpener = new Opener { Fail = true };
        Device.OpenUrl("https://example.org/");
        Assert.Contains(logs.Errors, l => l.StartsWith("link could not be opened"));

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
        DeviceServices.For(phone).WindowWidth = 1920;
        Assert.True(Device.IsPhone);
        Assert.Equal((1280, 800, 1920), (Screen.Width, Screen.Height, Screen.WindowWidth));

        using var desk = new Engine(new SeededRandom(1));
        Assert.Equal(DevicePlatform.Desktop, Device.Platform);
        Assert.Equal(-1, Device.TargetFrameRate);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.SleepTimeout);
        Assert.Equal(DevicePlatform.Android, DeviceServices.For(phone).Platform);
    }

    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public bool Fail;
        public void Open(string url)
        {
            if (Fail) throw new InvalidOperationException("no opener");
            Opened.Add(url);
        }
    }
}
