using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>The not-enough-coins panel: shown instead of the store when coins do not suffice; OK goes back to it.</summary>
public class nec_selection : Script
{
    public SceneObject? main_menu;
    public SceneObject? prev_panel;

    public void set_prev_panel(SceneObject setter_obj) => prev_panel = setter_obj;

    /// <summary>
    /// Shows the panel with OK going back to <paramref name="from"/>: every opener says where, or OK
    /// would bring back whichever panel opened it before.
    /// </summary>
    public static void OpenFrom(SceneObject? nec, SceneObject from)
    {
        if (nec == null) return;
        nec.SetActive(true);
        nec.Send("set_prev_panel", from);
    }

    public void ok_pressed()
    {
        prev_panel?.SetActive(true);
        if (prev_panel != null && prev_panel == main_menu) Hide_Banner();
        else Show_Banner();
        Obj.SetActive(false);
        ButtonClick.Click();
    }

    public void Show_Banner() => ButtonClick.Show_Banner();
    public void Hide_Banner() => ButtonClick.Hide_Banner();
}
