using System.Globalization;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Imaging;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Kills;

/// <summary>
/// The main menu's gallery of kept golden-bullet flights: a page of thumbnails (the stills, read and
/// shrunk on workers), each with its level and date; a click plays that flight in the viewer, looping,
/// as it was seen; Delete removes it, Copy path puts its animation's path on the clipboard.
/// </summary>
public class gallery_panel : Script
{
    public const int PerPage = 6, ThumbWidth = FrameCapture.Width / 2, ThumbHeight = FrameCapture.Height / 2;

    public SceneObject? main_panel, gallery_root;
    public readonly List<UiButton> slots = new();
    public readonly List<UiRawImage> thumbs = new();
    public UiRawImage? viewer;
    public SceneObject? empty_text, viewer_group, notice;
    public UiText? page_text;

    private IReadOnlyList<KeptKill> _kept = [];
    private int _page, _selected = -1;
    private readonly Dictionary<string, Task<Picture?>> _thumbs = new();
    private Picture? _screen;
    private readonly byte[] _pixels = new byte[FrameCapture.Bytes];
    private Task<ApngReader?>? _loading;
    private ApngReader? _playing;
    private int _frame;
    private float _left;

    private KillGallery? Gallery => KillShots.Of(Engine).Gallery;

    /// <summary>The flight shown in a slot of this page (null for an empty slot).</summary>
    public KeptKill? InSlot(int slot) => _page * PerPage + slot is int i && i < _kept.Count ? _kept[i] : null;
    /// <summary>The flight in the viewer.</summary>
    public KeptKill? Selected => _selected >= 0 && _selected < _kept.Count ? _kept[_selected] : null;
    public bool Playing => _playing != null;
    public int Page => _page;
    public int Pages => Math.Max(1, (_kept.Count + PerPage - 1) / PerPage);

    public void open()
    {
        Click();
        main_panel?.SetActive(false);
        gallery_root?.SetActive(true);
    }

    public void close()
    {
        Click();
        gallery_root?.SetActive(false);
        main_panel?.SetActive(true);
    }

    protected override void OnEnable()
    {
        _page = 0;
        refresh();
        show(_kept.Count > 0 ? 0 : -1, play: false);
    }

    protected override void OnDisable()
    {
        _playing = null;
        _loading = null;
    }

    /// <summary>Reads the folder again and fills the page.</summary>
    public void refresh()
    {
        _kept = Gallery?.List() ?? [];
        _page = Math.Clamp(_page, 0, Pages - 1);
        empty_text?.SetActive(_kept.Count == 0);
        viewer_group?.SetActive(_kept.Count > 0);
        notice?.SetActive(false);
        if (page_text != null) page_text.Text = $"{_page + 1} / {Pages}";
        for (int s = 0; s < slots.Count; s++)
        {
            var k = InSlot(s);
            slots[s].Obj.SetActive(k != null);
            if (k == null) continue;
            thumbs[s].Texture = null;
            if (!_thumbs.ContainsKey(k.Still)) _thumbs[k.Still] = Task.Run(() => Thumbnail(k.Still));
        }
    }

    public void next_page() { Click(); _page = (_page + 1) % Pages; refresh(); }
    public void previous_page() { Click(); _page = (_page + Pages - 1) % Pages; refresh(); }

    /// <summary>A thumbnail was clicked: its flight plays in the viewer.</summary>
    public void slot_pressed(int slot)
    {
        Click();
        show(_page * PerPage + slot, play: true);
    }

    public void delete_selected()
    {
        Click();
        if (Selected is not { } k || Gallery == null) return;
        if (!Gallery.Delete(k)) Log.Warn($"kills: {k.Animation} could not be deleted");
        _thumbs.Remove(k.Still);
        int keep = _selected;
        refresh();
        show(_kept.Count == 0 ? -1 : Math.Min(keep, _kept.Count - 1), play: false);
    }

    public void copy_path()
    {
        Click();
        if (Selected is not { } k) return;
        Device.SetClipboardText(k.Animation);
        notice?.SetActive(true);
    }

    /// <summary>Shows a flight: its still, and its animation once it is read when <paramref name="play"/>.</summary>
    private void show(int index, bool play)
    {
        _selected = index;
        _playing = null;
        _loading = null;
        if (Selected is not { } k || viewer == null) return;
        if (Decode(k.Still) is { } still && still.Width == FrameCapture.Width && still.Height == FrameCapture.Height) Show(still, 0);
        if (!play) return;
        string path = k.Animation;
        _loading = Task.Run(() => Read(path));
    }

    protected override void Update()
    {
        for (int s = 0; s < slots.Count; s++)
            if (InSlot(s) is { } k && thumbs[s].Texture == null && _thumbs.TryGetValue(k.Still, out var t) && t.IsCompleted)
                thumbs[s].Texture = t.Result;
        if (_loading is { IsCompleted: true } loading)
        {
            _loading = null;
            _playing = loading.Result is { Width: FrameCapture.Width, Height: FrameCapture.Height } r ? r : null;
            _frame = -1;
            _left = 0;
        }
        if (_playing == null) return;
        _left -= Clock.UnscaledDeltaTime;
        if (_left > 0) return;
        _frame = (_frame + 1) % _playing.FrameCount;
        try { Show(_playing, _frame); }
        catch (InvalidDataException e)
        {
            Log.Warn($"kills: {Selected?.Animation} cannot be played ({e.Message})");
            _playing = null;
            return;
        }
        // behind by more than a frame (a slow step): go on from now instead of racing to catch up
        _left = Math.Max(_left + _playing.Delay(_frame) / 1000f, 0f);
    }

    private void Show(ApngReader file, int frame)
    {
        file.DecodeFrame(frame, _pixels);
        if (_screen == null) viewer!.Texture = _screen = new Picture(FrameCapture.Width, FrameCapture.Height, _pixels, "gallery_viewer");
        else _screen.MarkChanged();
    }

    private static ApngReader? Decode(string path)
    {
        var r = Read(path);
        return r is { FrameCount: > 0 } ? r : null;
    }

    private static ApngReader? Read(string path)
    {
        try
        {
            // through the data folder's guard: a FIFO or a link out under a flight's name is refused, never waited on
            byte[] bytes = DataFile.ReadAll(Path.GetDirectoryName(path)!, Path.GetFileName(path), KillGallery.MaxFileBytes)
                ?? throw new FileNotFoundException("it is gone");
            if (ApngReader.TryRead(bytes, out var r, out string why)) return r;
            Log.Warn($"kills: {path} cannot be read ({why})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"kills: {path} cannot be read ({e.Message})"); }
        return null;
    }

    /// <summary>The still at half its size, each pixel the mean of four.</summary>
    private static Picture? Thumbnail(string still)
    {
        var r = Read(still);
        if (r is not { Width: FrameCapture.Width, Height: FrameCapture.Height }) return null;
        var full = new byte[FrameCapture.Bytes];
        try { r.DecodeFrame(0, full); }
        catch (InvalidDataException) { return null; }
        var half = new byte[ThumbWidth * ThumbHeight * 4];
        int stride = FrameCapture.Width * 4;
        for (int y = 0; y < ThumbHeight; y++)
            for (int x = 0; x < ThumbWidth; x++)
                for (int c = 0; c < 4; c++)
                {
                    int i = 2 * y * stride + 8 * x + c;
                    half[(y * ThumbWidth + x) * 4 + c] = (byte)((full[i] + full[i + 4] + full[i + stride] + full[i + stride + 4] + 2) / 4);
                }
        return new Picture(ThumbWidth, ThumbHeight, half, Path.GetFileNameWithoutExtension(still));
    }

    /// <summary>The caption of a kept flight: its level and its date in the player's time.</summary>
    public static object[] CaptionArgs(KeptKill? k) => k == null ? ["", ""] :
        [k.Level.ToString(CultureInfo.InvariantCulture), k.Taken.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)];

    private static void Click() => Camera.Main?.Obj.SendOptional("Click");
}
