using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes;

/// <summary>The title card's script: shows the level the Play button opens and opens it.</summary>
public sealed class startup_title : Script
{
    public UiText? next_level_text;
    public loading_text? loading_panel;
    public SceneObject? title_canvas;

    /// <summary>The newest open level ("levels_unlocked", 1 when absent), within the ninety.</summary>
    public static int NextLevel() => Math.Clamp(Prefs.GetInt(StoredKeys.levels_unlocked, 1), 1, 90);

    protected override void Start()
    {
        Prefs.SetIntIfAbsent(StoredKeys.levels_unlocked, 1);
        if (next_level_text != null) next_level_text.Text = $"LEVEL {NextLevel()}";
    }

    public void play_pressed()
    {
        GameManager.level_no = NextLevel();
        title_canvas?.SetActive(false);
        if (loading_panel == null) { Engine.Scenes.LoadScene(MissionScene.Name); return; }
        loading_panel.Obj.SetActive(true);
        loading_panel.start_loading(MissionScene.Name);
    }
}
