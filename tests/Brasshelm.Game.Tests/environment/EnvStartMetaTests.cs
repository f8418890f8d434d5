/*
 * Checks how env_start_meta picks a sky for a level and sets the ambient light, fog and sun to
 * match. Start builds a small scene with three distinguishable skies, runs one frame and returns
 * the lighting, so most tests compare only that result for a given mode, level, table and seed.
 * The last two use the game's own data instead: one plays real levels, the other spoils one field
 * of the start entries and expects the loader to refuse it.
 */
using Brasshelm.Game.Content;
using Brasshelm.Game.Environments;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Environments;

public class EnvStartMetaTests
{
    /// <summary>
    /// Matches none of the fog colours set up below, so finding it afterwards proves that the fog
    /// was not written.
    /// </summary>
    private static readonly Colour Untouched = Colour.Hex(0x123456);

    /// <summary>Three skies "s0".."s2" with ambient, fog and light colours of their own; returns the lighting after the start.</summary>
    private static SceneLighting Start(start_effects mode, int level, int[] table, int randomAfter = 0, bool lightFog = false,
        fog_checker fog = fog_checker.use_fog, int seed = 1)
    {
        using var e = GameFixture.NewEngine(seed);
        // The level is static and is read when the script starts, so it must be set before the
        // frame below.
        GameManager.level_no = level;
        var env = new SceneObject("env") { Tag = Tags.Env };
        env.AddScript(new array_start_pos { should_not_fog = lightFog });
        e.Add(env);
        var lighting = RenderSettings.For(e);
        lighting.FogColour = Untouched;
        // Far outside the 0.002 to 0.003 that the script draws from, so it marks an untouched
        // density just as the colour does.
        lighting.FogDensity = 0.5f;
        var meta = new env_start_meta
        {
            start_effects_type = mode, public_seq_array = table.ToList(), random_after_no = randomAfter, fog_value = fog, dir_light = lighting,
        };
        // Ambient, fog and light each use their own colour channel, scaled by i + 1. Sky 1
        // therefore has 0x200000, 0x002000 and 0x000020, and a mixed-up list or index shows at
        // once.
        for (int i = 0; i < 3; i++)
        {
            meta.skyboxes.Add(new SkyMaterial { Name = "s" + i });
            meta.ambient_color.Add(Colour.Hex(0x100000u * (uint)(i + 1)));
            meta.fog_color.Add(Colour.Hex(0x001000u * (uint)(i + 1)));
            meta.light_color.Add(Colour.Hex(0x000010u * (uint)(i + 1)));
        }
        e.Add(new SceneObject("meta")).AddScript(meta);
        e.Frames(1);
        return lighting;
    }

    /// <summary>
    /// Turns a name such as "s2" into 2. It throws for a sky that Start did not name, so a test
    /// that expects no sky to be set has to compare names.
    /// </summary>
    private static int Sky(SceneLighting l) => int.Parse(l.Sky.Name[1..]);

    [Fact]
    public void Public_seq_follows_the_table_and_minus_one_draws_a_random_sky()
    {
        // The table is indexed by the level itself: level 1 reads the second entry, which is 2.
        Assert.Equal(2, Sky(Start(start_effects.public_seq, 1, new[] { 0, 2, -1 })));
        // Over thirty seeds a real draw among three skies cannot plausibly give the same one each
        // time.
        var drawn = Enumerable.Range(1, 30).Select(seed => Sky(Start(start_effects.public_seq, 2, new[] { 0, 2, -1 }, seed: seed))).ToHashSet();
        Assert.True(drawn.Count > 1, "a -1 entry draws");
        // Past the end of the table the draw stands too.
        Assert.InRange(Sky(Start(start_effects.public_seq, 7, new[] { 1 })), 0, 2);
    }

    [Fact]
    public void Random_after_follows_the_table_up_to_its_last_level_and_gives_the_sun_the_skys_light()
    {
        // Entry 0 differs from the rest so that a lookup by level - 1 would give sky 0 at level 1
        // and fail.
        int[] table = { 0, 1, 1, 1, 1, 1, 1, 1 };
        for (int level = 1; level <= 5; level++)
        {
            var l = Start(start_effects.random_after, level, table, randomAfter: 5);
            Assert.Equal(1, Sky(l));
            Assert.Equal(Colour.Hex(0x200000), l.Ambient);
            Assert.Equal(Colour.Hex(0x002000), l.FogColour);
            Assert.Equal(Colour.Hex(0x000020), l.LightColour);
        }
        // The table still has an entry for level 6, so the draw comes from passing randomAfter and
        // not from running out of entries.
        var later = Enumerable.Range(1, 30).Select(seed => Sky(Start(start_effects.random_after, 6, table, randomAfter: 5, seed: seed))).ToHashSet();
        Assert.True(later.Count > 1, "level 6 draws");
        // Only random_after touches the sun.
        Assert.NotEqual(Colour.Hex(0x000020), Start(start_effects.public_seq, 1, table).LightColour);
    }

    [Theory]
    [InlineData(start_effects.random, true)]
    [InlineData(start_effects.random_after, true)]
    [InlineData(start_effects.public_seq, false)]
    public void Light_fog_takes_the_lowest_density_in_the_random_modes(start_effects mode, bool lowest)
    {
        // Level 9 is past both the one-entry table and randomAfter 0, so all three modes draw
        // their sky here and differ only in how they treat light fog.
        var densities = Enumerable.Range(1, 10).Select(seed => Start(mode, 9, new[] { 0 }, lightFog: true, seed: seed).FogDensity).ToList();
        Assert.All(densities, d => Assert.InRange(d, 0.002f, 0.003f));
        if (lowest) Assert.All(densities, d => Assert.Equal(0.002f, d));
        else Assert.Contains(densities, d => d > 0.0021f);
    }

    [Fact]
    public void No_fog_leaves_the_fog_and_seq_changes_nothing()
    {
        var l = Start(start_effects.random, 1, Array.Empty<int>(), fog: fog_checker.no_fog);
        Assert.Equal((Untouched, 0.5f), (l.FogColour, l.FogDensity));
        // The sky is still chosen; no_fog holds back only the fog.
        Assert.StartsWith("s", l.Sky.Name);
        // Fog is switched on here, so the untouched values are due to the mode alone.
        var seq = Start(start_effects.seq, 1, Array.Empty<int>());
        Assert.Equal((Untouched, 0.5f), (seq.FogColour, seq.FogDensity));
        Assert.Equal(new SkyMaterial().Name, seq.Sky.Name);
    }

    [Fact]
    public void Every_environment_starts_under_one_of_its_skies_with_fog_in_its_range()
    {
        var dressing = EnvironmentStart.Load();
        var content = MissionContent.Load();
        foreach (int level in new[] { 1, 12, 31, 45, 61 })
        {
            using var m = new MissionPlay(level: level);
            // The level leads to its environment number, which is the index of the start entry.
            // Levels are looked up by number without subtracting one.
            var entry = dressing.Environments[content.Levels.Levels[level].EnvNo];
            var l = RenderSettings.For(m.E);
            Assert.Contains(l.Sky.Name, entry.Skies.Select(s => s.Name));
            Assert.InRange(l.FogDensity, entry.FogInitialValue, entry.FogFinalValue);
        }
    }

    [Theory]
    [InlineData("mode", "\"foggy\"", "mode foggy")]
    [InlineData("fog_final_value", "0.5", "fog values")]
    [InlineData("public_seq_array", "[7]", "public_seq_array[0] = 7")]
    [InlineData("skies", "[]", "no skies")]
    public void A_bad_start_entry_is_a_clear_error(string field, string value, string message)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(MissionContent.Resource("environment_start.json"))!;
        // Only one field of entry 1 changes, so the error can come from nothing else. The value is
        // parsed as JSON, which is why a text value carries its own quotes in the test data.
        node["environments"]![1]![field] = System.Text.Json.Nodes.JsonNode.Parse(value);
        var ex = Assert.Throws<ContentException>(() => EnvironmentStart.Parse(node.ToJsonString(), MissionContent.Load()));
        // The message must name the environment as well as the fault, so that the bad entry can be
        // found in the data.
        Assert.Contains("environment 1 (snowy_outpost)", ex.Message);
        Assert.Contains(message, ex.Message);
    }
}
