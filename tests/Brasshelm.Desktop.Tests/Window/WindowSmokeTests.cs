using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Desktop.Scenes;
using Brasshelm.Desktop.Audio;

namespace Brasshelm.Desktop.Tests;

/// <summary>The real program in a real window on an X display, judged by its screenshot.</summary>
// windows
[Trait("Speed", "Slow")]
public sealed class WindowSmokeTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("brasshelm-window-").FullName;

    public WindowSmokeTests(VirtualDisplay x) { _x = x; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private PngImage Shoot(string scene, int frames, out string log)
    {
        string png = Path.Combine(_dir, $"{scene}.png");
        var env = new Dictionary<string, string> { [RenderCheckScene.EnvironmentSwitch] = "1" };
        var (code, stdout, stderr) = _x.RunGame(new[] { "--scene", scene, "--frames", frames.ToString(), "--screenshot", png, "--data-dir", Path.Combine(_dir, "data") }, env);
        log = stdout + stderr;
        Assert.True(code == 0, $"exit {code}\n{log}");
        Assert.Contains($"summary: frames={frames} ", stdout);
        Assert.True(File.Exists(png), $"no screenshot\n{log}");
        var img = PngImage.Load(png);
        Assert.Equal((1280, 800), (img.Width, img.Height));
        return img;
    }

    /// <summary>The showcase of the game's looks, or the renderer's own check scene where there is none.</summary>
    [SkippableFact]
    public void The_window_shows_sky_above_ground_and_a_model_in_the_middle()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        string scene = HasScene("showcase") ? "showcase" : RenderCheckScene.Name;
        var img = Shoot(scene, 30, out string log);

        Assert.True(img.DistinctColours() > 200, $"the picture is nearly one colour\n{log}");
        var sky = img.Mean(200, 20, 1080, 110);
        var ground = img.Mean(300, 690, 980, 790);
        var centre = img.Mean(600, 360, 680, 440);
        Assert.True(sky.B > sky.R + 10, $"the top is not sky-coloured: {sky}");
        Assert.True(Distance(sky, ground) > 40, $"sky {sky} and ground {ground} look alike");
        Assert.True(Distance(centre, ground) > 15 && Distance(centre, sky) > 15, $"nothing stands in the middle: centre {centre}, ground {ground}, sky {sky}");
    }

    /// <summary>Our world is left-handed: the red marker at +X must end up on the right of the picture.</summary>
    [SkippableFact]
    public void A_model_on_the_right_of_the_camera_is_drawn_on_the_right()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        var img = Shoot(RenderCheckScene.Name, 10, out string log);
        static bool Red(int r, int g, int b) => r > 50 && r > 2 * g && r > 2 * b;
        static bool Blue(int r, int g, int b) => b > 60 && b > 2 * r && b > 1.5 * g;
        // The band the markers stand in, clear of the HUD at top and bottom.
        int redRight = img.Count(640, 300, 1280, 600, Red), redLeft = img.Count(0, 300, 640, 600, Red);
        int blueLeft = img.Count(0, 300, 640, 600, Blue), blueRight = img.Count(640, 300, 1280, 600, Blue);
        Assert.True(redRight > 2000 && redLeft < 100, $"red right {redRight}, left {redLeft}\n{log}");
        Assert.True(blueLeft > 2000 && blueRight < 100, $"blue left {blueLeft}, right {blueRight}\n{log}");
    }

    /// <summary>
    /// A camera that draws into a render target shows inside the UI: the rifle on the weapon
    /// selection's first card, over the card's dark blue stage (whose pixels are all bluer than red).
    /// The panel's preview holds the rifle still side on, so the picture does not depend on when the
    /// frame is taken (along the barrel, where the turn passes quickly, a rifle shows little).
    /// </summary>
    [SkippableFact]
    public void The_weapon_card_shows_its_rifle_drawn_by_the_cards_own_camera()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        var img = Shoot(PanelPreviewScene.Weapons, 30, out string log);
        // The stage's inside, clear of its arrows and its "1 / 3"; the rifle's wood and steel are as red as they are blue or redder.
        int rifle = img.Count(160, 250, 640, 530, (r, g, b) => r > 25 && r + 3 >= b);
        Assert.True(rifle > 1500, $"only {rifle} rifle pixels on the card's stage\n{log}");
    }

    [SkippableFact]
    public void Without_sound_hardware_the_window_plays_silently_with_one_line()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        Skip.If(File.Exists("/proc/asound/cards") && File.ReadAllText("/proc/asound/cards").Contains('['), "this machine has a sound card");
        Skip.If(SoundServer.MachineServerAnswers(), "this machine runs a sound server");
        Shoot(RenderCheckScene.Name, 3, out string terminal);
        static List<string> Audio(string text) => text.Split('\n')
            .Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("ALSA", StringComparison.Ordinal)).ToList();
        // The note is a running note: in the log file, once; the terminal shows nothing of it (nor the driver's noise).
        string logFile = File.ReadAllText(Path.Combine(_dir, "data", "brasshelm.log"));
        Assert.Equal(new[] { AudioOutputs.NoDeviceLine }, Audio(logFile).Select(l => l[(l.IndexOf("audio:", StringComparison.Ordinal) is var i && i >= 0 ? i : 0)..].TrimEnd()).ToList());
        Assert.Empty(Audio(terminal));
    }

    private bool HasScene(string name)
    {
        var (code, _, _) = _x.RunGame(new[] { "--headless", "--scene", name, "--frames", "1", "--data-dir", Path.Combine(_dir, "probe") });
        return code == 0;
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
