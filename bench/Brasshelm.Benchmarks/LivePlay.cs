using Brasshelm.Game.Content;
using Brasshelm.Game;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;

namespace Brasshelm.Benchmarks;

/// <summary>A mission in live play: the built-in player has started level N and played two seconds of it.</summary>
public static class LivePlay
{
    /// <param name="stress">the enemies this many times over (the game's --stress)</param>
    public static Engine Start(int level, MissionContent content, int stress = 1)
    {
        var play = new Engine(new SeededRandom(level));
        GameManager.level_no = level;
        GameTemplates.RegisterAll(play.Templates, content);
        play.Scenes.Register("1", ctx => MissionScene.Build(ctx, content, autoplay: true, stress: stress));
        play.Scenes.LoadSceneNow("1");
        for (int i = 0; i < 60 * 5 && InGameGUI.Mode != MissionMode.Playing; i++) play.Step(1 / 60f);
        for (int i = 0; i < 120; i++) play.Step(1 / 60f);
        return play;
    }
}
