/*
 * Fills a temporary data folder with small generated flights and opens the gallery panel on it
 * through a MenuRig. Flights are told apart by the colour of their pixels: red gives the level,
 * green gives the frame or marks the still. Thumbnails and playback depend on worker threads, so
 * the tests step frames through Until rather than counting on a fixed number. The second test
 * keeps nothing and looks at the empty state and at the page arrows after a change of language.
 */
using Brasshelm.Game.Kills;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Tests.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Imaging;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Kills;

public sealed class GalleryPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not see one another's
    /// flights.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("gallery-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// Pixels are four bytes in the order red, green, blue, alpha. Blue stays 0 and alpha is set to
    /// 255 to make the picture opaque.
    /// </summary>
    private static byte[] Solid(byte r, byte g)
    {
        var px = new byte[FrameCapture.Bytes];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 3] = 255; }
        return px;
    }

    /// <summary>Flights of levels 1 to <paramref name="count"/>, an hour apart; flight n's frame k is red n x 10, green k x 50.</summary>
    private void Keep(int count)
    {
        var g = new KillGallery(_data);
        for (int n = 1; n <= count; n++)
        {
            var w = new ApngWriter(FrameCapture.Width, FrameCapture.Height);
            for (int k = 0; k < 3; k++) w.AddFrame(Solid((byte)(n * 10), (byte)(k * 50)), 40);
            // The still has green 200, which none of the frames has (0, 50 and 100), so one pixel
            // tells a still from playback. The level doubles as the hour, so count must stay below
            // 24.
            g.Save(new KillShot
            {
                Animation = w.Finish(), Still = ApngWriter.Still(FrameCapture.Width, FrameCapture.Height, Solid((byte)(n * 10), 200)),
                Level = n, Rifle = "WOODSMAN", Taken = new DateTime(2027, 1, 5, n, 0, 0, DateTimeKind.Utc),
            });
        }
    }

    [Fact]
    public void The_gallery_pages_its_flights_plays_one_on_a_click_deletes_it_and_copies_its_path()
    {
        Keep(8);
        using var rig = new MenuRig(new GameOptions { DataDir = _data }).Open(MainMenuScene.Name);
        var main = rig.Panel(MainMenuScene.MainPanel);
        main.SetActive(true);
        var panel = rig.Panel(GalleryPanel.Name);
        Assert.True(rig.Button(main, GalleryPanel.Button).Click());
        rig.E.Frames(2);
        Assert.True(panel.ActiveSelf);
        Assert.False(main.ActiveSelf);
        var g = panel.GetScriptInChildren<gallery_panel>()!;

        // newest first, six to a page; the viewer shows the newest's still
        Assert.Equal((0, 2), (g.Page, g.Pages));
        // Eight flights make two pages: slots 0 to 5 hold levels 8 down to 3, and the second page
        // holds 2 and 1.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => 8 - i), Enumerable.Range(0, 6).Select(s => g.InSlot(s)!.Level));
        Assert.Equal(8, g.Selected!.Level);
        Assert.Equal((80, 200), (g.viewer!.Texture!.Pixels[0], g.viewer.Texture.Pixels[1]));
        // the workers' thumbnails, however busy the machine
        Until(rig, () => g.thumbs.All(t => t.Texture != null));
        Assert.All(g.thumbs, t => Assert.Equal((gallery_panel.ThumbWidth, gallery_panel.ThumbHeight), (t.Texture!.Width, t.Texture.Height)));
        g.next_page();
        Assert.Equal([2, 1], g.slots.Where(s => s.Obj.ActiveSelf).Select((_, i) => g.InSlot(i)!.Level));
        g.previous_page();

        // a click (of the pointer, on the thumbnail) plays that flight's frames in turn
        rig.Input.Press(g.slots[1].Rect.ScreenRect.Center);
        rig.E.Frames(1);
        rig.Input.Release();
        rig.E.Frames(2);
        Assert.Equal(7, g.Selected!.Level);
        var seen = new HashSet<byte>();
        Until(rig, () =>
        {
            // Pixels are sampled just while playing, as the still would add a fourth green value.
            // Red 70 confirms level 7, and the set fills up once its three frames have been seen.
            if (g.Playing) { Assert.Equal(70, g.viewer.Texture.Pixels[0]); seen.Add(g.viewer.Texture.Pixels[1]); }
            return seen.Count == 3;
        });
        Assert.Equal(new byte[] { 0, 50, 100 }, seen.Order());

        g.copy_path();
        Assert.Equal(g.Selected!.Animation, DeviceServices.For(rig.E).ClipboardText);
        // The reference is kept because deleting moves the selection on, here to level 6, the next
        // older flight.
        var gone = g.Selected;
        g.delete_selected();
        Assert.False(File.Exists(gone.Animation) || File.Exists(gone.Still));
        Assert.Equal(7, KillShots.Of(rig.E).Gallery!.List().Count);
        Assert.Equal(6, g.Selected!.Level);

        rig.Key(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.True(main.ActiveSelf);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most a minute of the clock (the panel waits on workers).</summary>
    private static void Until(MenuRig rig, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            // The pause gives the workers time, and the frame lets the panel pick up their
            // results. Running out of time raises nothing here; the caller's next assertions fail
            // instead.
            Thread.Sleep(1);
            rig.E.Frames(1);
        }
    }

    [Fact]
    public void With_nothing_kept_the_gallery_says_so_and_in_arabic_its_page_arrows_turn_round()
    {
        // No flight is saved first, so the panel opens on an empty folder and has nothing to
        // select.
        using var rig = new MenuRig(new GameOptions { DataDir = _data }).Open(MainMenuScene.Name);
        var panel = rig.Panel(GalleryPanel.Name);
        panel.SetActive(true);
        rig.E.Frames(1);
        var g = panel.GetScriptInChildren<gallery_panel>()!;
        Assert.True(g.empty_text!.ActiveSelf);
        Assert.False(g.viewer_group!.ActiveSelf);
        Assert.Null(g.Selected);
        // the page arrows point as the layout runs: turned with it in Arabic, once (the panel's root mirrors them)
        Platform.UI.UiImage Icon(string name) => panel.SelfAndDescendants().First(o => o.Name == name).GetScript<Platform.UI.UiImage>()!;
        var (previous, next) = (Icon("page_prev_btn_icon"), Icon("page_next_btn_icon"));
        Assert.Equal(("back", "forward", false, false), (previous.Picture!.Name, next.Picture!.Name, previous.FlipX, next.FlipX));
        // The picture names stay the same after the switch and just the flip changes. Swapping the
        // pictures as well would turn the arrows twice and leave them pointing the wrong way.
        Assert.True(Platform.Text.Localizer.Of(rig.E).Select("ar"));
        rig.E.Frames(1);
        Assert.Equal(("back", "forward", true, true), (previous.Picture!.Name, next.Picture!.Name, previous.FlipX, next.FlipX));
    }
}
