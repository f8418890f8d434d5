using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The keyboard on the menus: Escape presses the Back button of the panel on top, Enter its main
/// button. Panels are tried from the top of the canvas down; on the main menu Back is the quit flow.
/// A key binding waiting for its key keeps Escape to itself (it cancels the wait).
/// </summary>
public sealed class menu_keys : Script
{
    /// <summary>The panel roots, the lowest first.</summary>
    public List<SceneObject> panels = new();

    protected override void Update()
    {
        bool back = Input.GetKeyDown(Key.Escape), main = Input.GetKeyDown(Key.Enter);
        if (!back && !main) return;
        var top = TopPanel();
        if (top == null) return;
        if (back && top.GetScriptInChildren<Frontend.settings_controls>() is { holds_escape: true }) return;
        Find(top, back ? MenuKit.BackName : MenuKit.MainName)?.Click();
    }

    /// <summary>The highest panel shown.</summary>
    public SceneObject? TopPanel()
    {
        for (int i = panels.Count - 1; i >= 0; i--)
            if (panels[i].ActiveInHierarchy) return panels[i];
        return null;
    }

    /// <summary>The active button of that name in the panel, the first found.</summary>
    public static UiButton? Find(SceneObject panel, string name)
    {
        foreach (var b in panel.GetScriptsInChildren<UiButton>())
            if (b.Obj.Name == name && b.CanInteract) return b;
        return null;
    }
}
