using Brasshelm.Platform.Demo;

namespace Brasshelm.Game.Tests.Scenes;

/// <summary>
/// The regression demos (demos/, one per environment and one with every enemy kind) replay to the
/// summary and end state they were recorded with: a change of behaviour fails them. When the change
/// is meant, record them again (demos/README.md).
/// </summary>
[Trait("Speed", "Slow")]
public class RegressionDemoTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "demos");

    public static TheoryData<string> Demos => new(Directory.GetFiles(Folder, "*" + DemoCodec.Extension).Select(Path.GetFileName).Order()!);

    [Fact]
    public void There_is_one_per_environment_and_one_with_every_enemy_kind() =>
        Assert.Equal(["desert_village", "every_enemy_kind", "forest_camp", "harbour_docks", "mountain_pass", "snowy_outpost"],
            Directory.GetFiles(Folder, "*" + DemoCodec.Extension).Select(Path.GetFileNameWithoutExtension).Order());

    [Theory]
    [MemberData(nameof(Demos))]
    public void A_regression_demo_replays_as_recorded(string file)
    {
        string path = Path.Combine(Folder, file);
        var demo = DemoCodec.ReadFile(path);
        Assert.True(demo.Header.ContentHash == GameEntry.Demos.ContentHash,
            $"{file} was recorded with other content; if the change is meant, record the demos again (dotnet run --project tools/DemoRecord)");
        var player = DemoReplayTests.Replay(path);
        Assert.True(player.Demo.Summary == player.Summary(),
            $"{file} ended otherwise: \"{player.Summary()}\", recorded \"{player.Demo.Summary}\"; if the change is meant, record the demos again (dotnet run --project tools/DemoRecord)");
        Assert.True(player.Demo.Digest == player.Digest(),
            $"{file} ended with the recorded summary but another mission state; if the change is meant, record the demos again (dotnet run --project tools/DemoRecord)");
    }
}
