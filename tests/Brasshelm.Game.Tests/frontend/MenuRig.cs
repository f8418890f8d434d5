/*
 * Boots the game in an engine of its own and steps it by hand for the menu tests. The constructor
 * builds the game scene and attaches scripted input, Open loads a scene and runs a few frames, and
 * Key taps a key and runs two more. The look-ups search the loaded objects anew on each call, so a
 * scene that holds them must be open first. Disposing the rig disposes the engine.
 */
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Frontend;

/// <summary>The game set up in a fresh engine, opened on one of its scenes, with scripted keys and a few look-ups.</summary>
internal sealed class MenuRig : IDisposable
{
    public readonly Engine E;
    public readonly ScriptedInput Input;

    public MenuRig(GameOptions? options = null, Action? before = null, bool dev = false)
    {
        E = new GameScene(options ?? new GameOptions(), _ =>
        {
            // Set before the caller's step runs, so that step sees the flag and may still change
            // it.
            Device.IsDevelopmentBuild = dev;
            before?.Invoke();
        }).E;
        Input = ScriptedInput.AttachTo(E);
    }

    public MenuRig Open(string scene, int frames = 2)
    {
        E.Scenes.LoadSceneNow(scene);
        E.Frames(frames);
        return this;
    }

    public main_menu_1 Menu => E.FindScript<main_menu_1>(includeInactive: true)!;
    /// <summary>
    /// Throws when no live object, or more than one, has the name; destroyed objects still listed
    /// do not count.
    /// </summary>
    public SceneObject Panel(string name) => E.Objects.All.Single(o => o.Name == name && !o.IsDestroyed);
    public UiButton Button(SceneObject panel, string name) => panel.GetScriptsInChildren<UiButton>(includeInactive: true).First(b => b.Obj.Name == name);

    /// <summary>The names of the panel roots shown now.</summary>
    public string[] Shown() => new[]
    {
        MainMenuScene.MainPanel, MainMenuScene.SettingsPanelName, MainMenuScene.MissionsPanel, MainMenuScene.LevelsPanel,
        MainMenuScene.WeaponsPanel, MainMenuScene.StorePanel, MainMenuScene.LanguagesPanel, MainMenuScene.RateUsCheck,
        MainMenuScene.RateUsPanel, MainMenuScene.SharePanel,
    }.Where(n => Panel(n).ActiveSelf).ToArray();

    public void Key(Key key)
    {
        Input.TapKey(key);
        E.Frames(2);
    }

    public void Dispose() => E.Dispose();
}
