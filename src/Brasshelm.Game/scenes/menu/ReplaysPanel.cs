using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The Replays panel, reached from the main menu's Replays button: the recent missions recorded in
/// the data folder's demos/ (level, result, kills, length, date), each with Play, Keep, Delete and
/// Path (copied to the clipboard), and the folder named at the foot. Back (Escape) returns to the
/// main menu.
/// </summary>
internal static class ReplaysPanel
{
    public const string Name = "replays_panel";
    /// <summary>The main menu's button that opens it.</summary>
    public const string Button = "replays_btn";
    public const int Rows = 6;

    // the columns' centres, left to right
    private static readonly float[] Columns = [-490, -370, -250, -140, 0];

    /// <summary>Fills the panel root and returns its list script; the main menu's button calls its <c>open</c>.</summary>
    public static replays_list Build(SceneObject panel, SceneObject mainMenu)
    {
        var box = MenuKit.Window(panel, "Replays/Title", "REPLAYS", new Vector2(1180, 680));
        var list = panel.AddScript(new replays_list { main_menu_panel = mainMenu, panel = panel });
        string[] heads = ["Replays/Level", "Replays/Result", "Replays/Kills", "Replays/Length", "Replays/Date"];
        string[] words = ["LEVEL", "RESULT", "KILLS", "LENGTH", "DATE"];
        for (int c = 0; c < heads.Length; c++)
            MenuKit.Text(box, "head_" + c, heads[c], words[c], UiAnchor.Top, new Vector2(Columns[c], 112), new Vector2(c == 4 ? 200 : 120, 34), 22, colour: Muted);

        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            var r = Ui.Group(box, "replay_" + i).Obj;
            float y = 160 + i * 66;
            var item = new replays_list.Row
            {
                root = r,
                level = Label(r, "level", "", UiAnchor.Top, new Vector2(Columns[0], y), new Vector2(110, 50), 28),
                result = Label(r, "result", "", UiAnchor.Top, new Vector2(Columns[1], y), new Vector2(130, 50), 24),
                kills = Label(r, "kills", "", UiAnchor.Top, new Vector2(Columns[2], y), new Vector2(110, 50), 28),
                length = Label(r, "length", "", UiAnchor.Top, new Vector2(Columns[3], y), new Vector2(110, 50), 28),
                date = Label(r, "date", "", UiAnchor.Top, new Vector2(Columns[4], y), new Vector2(200, 50), 22, colour: Muted, bold: false),
            };
            RowButton(r, "play_" + i, "Replays/Play", "PLAY", 175, y, Green, () => list.play(row));
            var keep = RowButton(r, "keep_" + i, "Replays/Keep", "KEEP", 290, y, Amber, () => list.keep(row));
            item.keep_label = keep.Obj.FindChild(keep.Obj.Name + "_label")?.GetScript<UiText>();
            RowButton(r, "delete_" + i, "Replays/Delete", "DELETE", 405, y, Red, () => list.delete(row));
            RowButton(r, "path_" + i, "Replays/Path", "PATH", 520, y, Slate, () => list.copy_path(row));
            list.rows.Add(item);
        }
        list.empty = MenuKit.Text(box, "empty", "Replays/Empty", "No missions recorded yet", UiAnchor.Top, new Vector2(0, 300), new Vector2(900, 50), 30, colour: Muted);
        MenuKit.Text(box, "folder_title", "Replays/Folder", "Demos are kept in", UiAnchor.Bottom, new Vector2(-400, -40), new Vector2(300, 36), 22, TextAlign.MiddleRight, Muted, bold: false);
        list.folder = Label(box, "folder", "", UiAnchor.Bottom, new Vector2(170, -40), new Vector2(820, 36), 20, TextAlign.MiddleLeft, Cream, bold: false);
        list.notice = MenuKit.Text(box, "copied", "Replays/Copied", "Path copied", UiAnchor.Bottom, new Vector2(0, -84), new Vector2(400, 36), 24, colour: Gold);
        list.notice.Obj.SetActive(false);
        MenuKit.BackButton(box, list.close);
        return list;
    }

    /// <summary>The main menu's Replays button, in the foot's row of round buttons, left of the language button.</summary>
    public static UiButton MenuButton(SceneObject main, replays_list list) =>
        MenuKit.IconButton(main, Button, "restart", UiAnchor.BottomRight, new Vector2(-538, -50), 82, Steel, list.open, "MainMenu/Replays", "REPLAYS");

    private static UiButton RowButton(SceneObject row, string name, string term, string label, float x, float y, (Colour Top, Colour Bottom) colours, Action onClick)
    {
        var b = MenuKit.BigButton(row, name, term, label, null, UiAnchor.Top, new Vector2(x, y), new Vector2(108, 52), colours, onClick);
        if (b.Obj.FindChild(name + "_label")?.GetScript<UiText>() is { } t) t.FontSize = 20;
        return b;
    }
}
