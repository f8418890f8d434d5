using System.Reflection;
using Brasshelm.Game;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Demo;
using Brasshelm.Platform.Hosting;

// Records the regression demos again: one short mission per environment and one whole level with
// every enemy kind, played headless by the built-in player on seed 1. Run it when a change of
// behaviour is meant, and commit the demos it writes.
//
//   dotnet run --project tools/DemoRecord -- [FOLDER]   (default: tests/Brasshelm.Game.Tests/demos)

Log.ToConsole = false;
string folder = args.Length > 0 ? args[0] : Path.Combine("tests", "Brasshelm.Game.Tests", "demos");
Directory.CreateDirectory(folder);
string version = typeof(GameEntry).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0";
// name, level, frames to play (0: to the result and a second beyond)
(string Name, int Level, int Frames)[] set =
[
    ("desert_village", 1, 1800), ("snowy_outpost", 7, 1800), ("forest_camp", 13, 1800), ("harbour_docks", 19, 1800),
    ("mountain_pass", 25, 1800), ("every_enemy_kind", 16, 0),
];
string scratch = Directory.CreateTempSubdirectory("demo-record").FullName;
foreach (var (name, level, frames) in set)
{
    var options = new GameOptions { Level = level, Autoplay = true };
    using var e = new Engine(new SeededRandom(1));
    GameSetup.Configure(e, options);
    var recorder = new DemoRecorder(e, GameEntry.Demos, scratch, 1, version, () => new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc)) { Autoplay = true }.Attach();
    e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
    var host = new HeadlessHost(e);
    if (frames > 0) host.Run(frames, null);
    else
    {
        host.Run(LevelRun.DefaultMaxFrames, null, () => InGameGUI.Mode == MissionMode.Result);
        host.Run(60, null);
    }
    recorder.Finish();
    string to = Path.Combine(folder, name + DemoCodec.Extension);
    File.Move(recorder.Written.Single(), to, overwrite: true);
    var demo = DemoCodec.ReadFile(to);
    Console.WriteLine($"{to}: {new FileInfo(to).Length} bytes, {demo.Frames.Count} frames; {demo.Summary}");
}
Directory.Delete(scratch, recursive: true);
