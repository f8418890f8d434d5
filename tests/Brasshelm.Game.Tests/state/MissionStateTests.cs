using System.Reflection;
using System.Runtime.CompilerServices;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.State;

public class MissionStateTests
{
    /// <summary>
    /// Static fields of the game that may change while it runs, each a cache that every engine may
    /// share: it holds what is the same for every run and is safe from several threads (or is kept
    /// per thread).
    /// </summary>
    private static readonly HashSet<string> Caches = new(StringComparer.Ordinal)
    {
        // Loaded once under a lock; the content is immutable.
        "Brasshelm.Game.Content.MissionContent._loaded",
        "Brasshelm.Game.Content.StoreContent._loaded",
        // The shipped language files' bytes, read once under a lock and never changed.
        "Brasshelm.Game.Content.GameLanguages._files",
        // Walkable areas per environment, kept per thread (an area's queries are for one thread).
        "Brasshelm.Game.Environments.WalkableAreas._areas",
        // Where rendered sounds are kept on disk: set once at start-up (a later call is ignored);
        // the renders, like the bank's, are the same for every engine.
        "Brasshelm.Game.Audio.Synth.SoundBank._disk",
    };

    [Fact]
    public void No_mutable_static_field_is_left_in_the_game_outside_the_mission_state_and_the_caches()
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in typeof(MissionState).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (var f in type.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // An auto-property's backing field: <Name>k__BackingField, reported as the property.
                string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                string full = $"{type.FullName}.{name}";
                if (!Caches.Contains(full)) found.Add(full);
            }
        }
        Assert.True(found.Count == 0, "mutable static fields outside the mission state: " + string.Join(", ", found));
    }

    [Fact]
    public void Each_engine_has_its_own_state_and_a_new_one_starts_fresh()
    {
        using (var first = GameFixture.NewEngine())
        {
            GameManager.level_no = 7;
            InGameGUI.Mode = MissionMode.Result;
            MouseLook.sensitivity = 3f;
            MissionHooks.get_text = s => s;
            Assert.Same(game_data.Instance, game_data.Instance);
        }
        using var second = GameFixture.NewEngine();
        Assert.Equal(0, GameManager.level_no);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
        Assert.Equal(1f, MouseLook.sensitivity);
        Assert.Null(MissionHooks.get_text);
        Assert.Same(MissionState.Current, second.Service<MissionState>());
    }

    [Fact]
    public void Engines_on_different_threads_never_see_each_others_state()
    {
        var seen = new int[8];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            using var e = new Engine(new SeededRandom(i));
            for (int n = 0; n < 1000; n++) GameManager.soldier_killed++;
            GameManager.level_no = i;
            Thread.Yield();
            seen[i] = GameManager.level_no * 10000 + GameManager.soldier_killed;
        });
        for (int i = 0; i < seen.Length; i++) Assert.Equal(i * 10000 + 1000, seen[i]);
    }

    [Theory]
    [InlineData(0, 91, 1, false)]
    [InlineData(1, 91, 1, false)]
    [InlineData(90, 91, 90, false)]
    [InlineData(91, 91, 1, true)]
    [InlineData(-3, 91, 1, true)]
    [InlineData(2, 3, 2, false)]
    [InlineData(3, 3, 1, true)]
    public void The_level_number_is_made_playable_in_one_place(int level, int count, int played, bool outOfRange)
    {
        var state = new MissionState { level_no = level };
        Assert.Equal(played, state.PlayableLevel(count, out bool beyond));
        Assert.Equal(outOfRange, beyond);
        Assert.Equal(level, state.level_no);
        if (count == 91) Assert.Equal(played, state.Level);
    }

    /// <summary>
    /// The play mode is compared and set through MissionMode's names, and the stored level number is
    /// read only through GameManager.Level (the quit summary prints the number as stored).
    /// </summary>
    [Fact]
    public void The_mode_and_the_level_are_reached_through_their_names_and_their_accessor()
    {
        var rawMode = new System.Text.RegularExpressions.Regex(@"\bMode\s*(==|!=|=)\s*-?\d");
        var levelRead = new System.Text.RegularExpressions.Regex(@"GameManager\.level_no(?!\s*=[^=])");
        var allowedReads = new[] { "GameManager.cs", "GameSetup.cs" };
        var problems = NameLintTests.SourceLines()
            .Where(l => rawMode.IsMatch(l.Line)
                || (levelRead.IsMatch(l.Line) && !allowedReads.Contains(Path.GetFileName(l.Where.Split(':')[0]))))
            .Select(l => $"{l.Where}: {l.Line.Trim()}")
            .ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
