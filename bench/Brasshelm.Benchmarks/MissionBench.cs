/*
 * Measures a level 12 mission at three points: building its scene, stepping a running game, and
 * asking the distributor for a position. Setup keeps one started mission for the last two, while
 * the build benchmark makes and disposes an engine of its own. For that reason the others make the
 * kept engine current first.
 */
using BenchmarkDotNet.Attributes;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;

namespace Brasshelm.Benchmarks;

/// <summary>
/// What a mission costs: building and waking the mission scene (the wait behind the loading panel),
/// a frame of the mission with its first wave out, and a soldier's request for a position.
/// </summary>
[MemoryDiagnoser]
public class MissionBench
{
    private sealed class Taker : Script, IFootSoldierPositions
    {
        /// <summary>
        /// The index last handed out, or -1 before the first. Only set_next_firing_pos changes it,
        /// so the request benchmark sees a new value only through that callback.
        /// </summary>
        public int Held = -1;
        public void set_next_firing_pos(SceneObject next_position, int next_point_index) => Held = next_point_index;
        public void set_next_firing_pos_for_firing(SceneObject next_position, int next_point_index) { }
    }

    private MissionContent _content = null!;
    private Engine _play = null!;
    private position_distributor _distributor = null!;
    private Taker[] _takers = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _content = MissionContent.Load();
        _play = Mission(12);
        // The scene is built with autoplay off, so the game has to be started here before the two
        // seconds of warm-up.
        _play.FindScript<game_starter>()!.start_the_game();
        for (int i = 0; i < 120; i++) _play.Step(1 / 60f);

        _distributor = _play.FindScript<position_distributor>()!;
        _takers = new Taker[20];
        // The takers join the same engine that MissionFrame steps, so they are part of that frame
        // too.
        for (int i = 0; i < _takers.Length; i++)
        {
            var o = new SceneObject("taker") { Tag = "enemy_soldier" };
            _takers[i] = o.AddScript(new Taker());
            _play.Add(o);
        }
    }

    private Engine Mission(int level)
    {
        var e = new Engine(new SeededRandom(level));
        // Shared static state, set before the scene is built. Both callers pass 12, so a build
        // leaves the kept mission's level number as it was.
        GameManager.level_no = level;
        Brasshelm.Game.Scenes.GameTemplates.RegisterAll(e.Templates, _content);
        e.Scenes.Register("1", ctx => MissionScene.Build(ctx, _content, autoplay: false));
        e.Scenes.LoadSceneNow("1");
        return e;
    }

    [Benchmark]
    public int BuildMissionScene()
    {
        using var e = Mission(12);
        return e.Objects.Count;
    }

    [Benchmark]
    public void MissionFrame()
    {
        _play.MakeCurrent();
        _play.Step(1 / 60f);
    }

    [Benchmark]
    public int WanderingRequest()
    {
        _play.MakeCurrent();
        // Takers ask in turn, so with 20 of them the 21st request comes from the first again,
        // passing the index it got before.
        var t = _takers[_next++ % _takers.Length];
        _distributor.get_random_position(t, t.Held);
        return t.Held;
    }
}
