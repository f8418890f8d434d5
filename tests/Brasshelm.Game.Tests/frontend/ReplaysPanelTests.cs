/*
 * Runs the replays panel over a temporary data folder with two demo files and one text file that
 * is no demo, then checks the folder, the clipboard and the path handed to the demo player. Rows
 * are numbered from 0 at the top. The steps build on each other: Keep renames a file, Path must
 * then give the new name, and Delete moves the rows below it up.
 */
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Stored;

namespace Brasshelm.Game.Tests.Frontend;

/// <summary>The main menu's Replays panel over a demos folder: its rows, and Play, Keep, Delete, Path and Back.</summary>
public sealed class ReplaysPanelTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("replays-panel").FullName;
    /// <summary>
    /// The test's rig is disposed when the test method ends, before xUnit calls this, so the engine
    /// is gone when its folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Demos => Path.Combine(_data, "demos");

    [Fact]
    public void The_panel_lists_the_newest_missions_and_plays_keeps_copies_and_deletes_them()
    {
        Directory.CreateDirectory(Demos);
        string tests = Path.Combine(AppContext.BaseDirectory, "demos");
        File.Copy(Path.Combine(tests, "desert_village.demo"), Path.Combine(Demos, "20270101-000000-level01.demo"));
        File.Copy(Path.Combine(tests, "every_enemy_kind.demo"), Path.Combine(Demos, "20270102-000000-level16.demo"));
        // The name says level02, yet the row's level cell shows "?", so a name alone does not
        // supply the level.
        File.WriteAllText(Path.Combine(Demos, "20270103-000000-level02.demo"), "not a demo");

        using var rig = new MenuRig(new GameOptions { DataDir = _data }, () => Prefs.SetInt(StoredKeys.language_selected, 1)).Open(MainMenuScene.Name);
        var played = new List<string>();
        // A list takes the player's place, so Play is checked by the path it passes on.
        DeviceServices.For(rig.E).DemoPlayer = played.Add;
        var main = rig.Panel(MainMenuScene.MainPanel);
        var panel = rig.Panel(ReplaysPanel.Name);
        rig.Button(main, "replays_btn").Click();
        rig.E.Frames(2);
        Assert.True(panel.ActiveSelf && !main.ActiveSelf);

        string Cell(int row, string name) => panel.FindChild($"replay_{row}")!.FindChild(name)!.GetScript<UiText>()!.Text;
        // newest first; the file that is no demo is listed with a question mark
        Assert.Equal(("?", "16", "WON", "21", "1:11"), (Cell(0, "level"), Cell(1, "level"), Cell(1, "result"), Cell(1, "kills"), Cell(1, "length")));
        Assert.Equal(("1", "0:30", "2027-01-01 00:00"), (Cell(2, "level"), Cell(2, "length"), Cell(2, "date")));
        // Three files fill rows 0 to 2; the next row exists but stays hidden.
        Assert.False(panel.FindChild("replay_3")!.ActiveSelf);
        Assert.Equal(Demos, panel.FindChild("folder")!.GetScript<UiText>()!.Text);

        rig.Button(panel, "play_1").Click();
        Assert.Equal([Path.Combine(Demos, "20270102-000000-level16.demo")], played);
        rig.Button(panel, "keep_2").Click();
        Assert.True(File.Exists(Path.Combine(Demos, "20270101-000000-level01.kept.demo")));
        Assert.Equal("KEPT", panel.FindChild("keep_2_label")!.GetScript<UiText>()!.Text);
        rig.Button(panel, "path_2").Click();
        Assert.Equal(Path.Combine(Demos, "20270101-000000-level01.kept.demo"), DeviceServices.For(rig.E).ClipboardText);
        Assert.True(panel.FindChild("copied")!.ActiveSelf);
        rig.Button(panel, "delete_0").Click();
        // Three files less one leaves two, which also shows that Keep renamed its file: a copy
        // would have left three.
        Assert.Equal(2, Directory.GetFiles(Demos).Length);
        Assert.Equal("16", Cell(0, "level"));

        rig.Key(Key.Escape);
        Assert.True(main.ActiveSelf && !panel.ActiveSelf);
    }
}
