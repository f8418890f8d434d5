using Brasshelm.Platform;
using Brasshelm.Platform.Demo;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The Replays panel's list: the recent missions of the demos folder, newest first, a row each
/// (level, result, kills, length, date) with Play (the host plays it in a window of its own), Keep
/// (kept from pruning; pressed again, let go), Delete, and Path (the file's path to the clipboard).
/// The folder is named at the foot.
/// </summary>
public class replays_list : Script
{
    public sealed class Row
    {
        public SceneObject? root;
        public UiText? level, result, kills, length, date;
        public UiText? keep_label;
        public string? path;
    }

    public SceneObject? main_menu_panel;
    public SceneObject? panel;
    public readonly List<Row> rows = new();
    public UiText? empty, folder, notice;
    private double _noticeUntil;

    private static string? Folder => Engine.Current.Service<ReplayShelf>().Folder;

    public void open()
    {
        main_menu_panel?.SetActive(false);
        panel?.SetActive(true);
    }

    // The list is read afresh whenever the panel shows, however it was opened.
    protected override void OnEnable() => refresh();

    public void close()
    {
        panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
    }

    public void refresh()
    {
        var entries = Folder is { } f ? DemoLibrary.List(f) : [];
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            bool shown = i < entries.Count;
            r.root?.SetActive(shown);
            r.path = shown ? entries[i].Path : null;
            if (!shown) continue;
            var e = entries[i];
            Set(r.level, e.Fault == null ? e.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?");
            if (r.result != null)
            {
                r.result.Text = e.Result switch { "won" => "WON", "lost" => "LOST", _ => "UNFINISHED" };
                r.result.Term = e.Result switch { "won" => "Replays/Won", "lost" => "Replays/Lost", _ => "Replays/Unfinished" };
            }
            Set(r.kills, e.Kills.ToString(System.Globalization.CultureInfo.InvariantCulture));
            int seconds = (int)e.Seconds;
            Set(r.length, $"{seconds / 60}:{seconds % 60:00}");
            Set(r.date, e.Recorded.Length >= 16 ? e.Recorded[..16].Replace('T', ' ') : e.Recorded);
            if (r.keep_label != null)
            {
                r.keep_label.Text = e.Kept ? "KEPT" : "KEEP";
                r.keep_label.Term = e.Kept ? "Replays/Kept" : "Replays/Keep";
            }
        }
        empty?.Obj.SetActive(entries.Count == 0);
        Set(folder, Folder ?? "");
    }

    private static void Set(UiText? t, string s)
    {
        if (t != null) t.Text = s;
    }

    public void play(int row)
    {
        if (Path(row) is not { } p) return;
        if (DeviceServices.For(Engine).DemoPlayer is { } player) player(p);
        else Log.Info($"replays: this build cannot play {p} from the menu; run the game with --replay");
    }

    public void keep(int row)
    {
        if (Path(row) is not { } p) return;
        DemoLibrary.SetKept(p, !DemoLibrary.IsKept(p));
        refresh();
    }

    public void delete(int row)
    {
        if (Path(row) is not { } p) return;
        DemoLibrary.Delete(p);
        refresh();
    }

    public void copy_path(int row)
    {
        if (Path(row) is not { } p) return;
        Device.SetClipboardText(p);
        notice?.Obj.SetActive(true);
        _noticeUntil = Engine.Time.RealTimeD + 2.0;
    }

    private string? Path(int row) => row >= 0 && row < rows.Count ? rows[row].path : null;

    protected override void Update()
    {
        if (notice != null && notice.Obj.ActiveSelf && Engine.Time.RealTimeD >= _noticeUntil) notice.Obj.SetActive(false);
    }
}
