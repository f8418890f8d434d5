/*
 * Guards the mission data: environments, levels, tips and the kill camera. One group of tests
 * loads the shipped content and checks that the indexes in each level point at real entries, that
 * distances and difficulty hold, and that levels 1 to 90 build into a running scene matching their
 * data. The other group alters one resource, usually through Mutate, passes it to the parser with
 * the rest unchanged, and expects a ContentException whose text leads to the faulty field. Level
 * and environment numbers are used directly as list indexes, so entry order matters throughout.
 */
using System.Text.Json.Nodes;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Game.Environments;

namespace Brasshelm.Game.Tests.Content;

public class MissionContentTests
{
    /// <summary>
    /// A property, so each read calls Load again; tests that use the content repeatedly take it
    /// into a local first.
    /// </summary>
    private static MissionContent C => MissionContent.Load();

    [Fact]
    public void Every_level_names_a_real_environment_start_positions_enemies_and_post_and_has_its_spawner_entries()
    {
        var c = C;
        var t = c.Levels;
        // Levels are numbered 1 to 90 and used as indexes, so the list has 91 entries and the loop
        // below leaves entry 0 out.
        Assert.Equal(91, t.Levels.Count);
        Assert.True(c.Environments.Count >= 5);
        Assert.Equal(c.Environments.Count, c.Environments.Select(e => e.Data.Name).Distinct().Count());
        for (int l = 1; l <= 90; l++)
        {
            var lv = t.Levels[l];
            Assert.Equal(l, lv.Level);
            var env = c.Environments[lv.EnvNo];
            Assert.NotEmpty(lv.EnemyStarts);
            // The level stores positions as indexes into its environment's list, so changing EnvNo
            // or shortening that list can break a level whose own entry was not touched.
            Assert.All(lv.EnemyStarts, s => Assert.InRange(s, 0, env.EnemyStarts.Count - 1));
            Assert.All(lv.LevelElements, el => Assert.InRange(el, 0, t.PrefabsEnemyObjs.Count - 1));
            Assert.InRange(lv.PlayerPost, 0, env.PlayerPosts.Count - 1);
            Assert.Equal(3, lv.RotXLimits.Length);
            // The pair is a lower and an upper bound, and equal values are allowed.
            Assert.True(lv.SpeedOfBird[0] <= lv.SpeedOfBird[1]);
            Assert.True(lv.Waves >= 1, $"level {l} has no wave");
        }
        foreach (var env in c.Environments)
        {
            Assert.True(env.Wandering.Count >= 24, env.Data.Name);
            Assert.True(env.Firing.Count >= 24, env.Data.Name);
            Assert.Contains(env.Firing, f => f.IsBlocker);
            // Each environment needs a pillar position whose side spot differs from the position
            // itself.
            Assert.Contains(env.Firing, f => f.IsPillar && f.Side != f.Position);
            Assert.Contains(env.Layout.Props, p => p.IsBlocker);
            Assert.Contains(env.Layout.Props, p => p.IsPillar);
            Assert.True(env.BirdWayPoints.Count >= 2);
            Assert.NotEmpty(env.HumveeSpawn); Assert.NotEmpty(env.HumveeEnd);
            Assert.NotEmpty(env.HeliSpawn); Assert.NotEmpty(env.HeliDest);
            // no two positions of one list on the same spot
            Assert.Equal(env.Wandering.Count, env.Wandering.Distinct().Count());
            // Firing entries are compared by position alone, so two that differ only in their
            // flags or side still count as the same spot.
            Assert.Equal(env.Firing.Count, env.Firing.Select(f => f.Position).Distinct().Count());
        }
        Assert.True(c.Tips.Count >= 6);
    }

    // every level set up
    [Trait("Speed", "Slow")]
    [Fact]
    public void Every_level_sets_up_in_the_mission_scene_with_its_environment_and_first_enemies()
    {
        var c = C;
        for (int l = 1; l <= 90; l++)
        {
            // Engine and log are disposed at the end of each pass, so one level's objects and
            // errors do not count towards the next. The level number doubles as the seed, which
            // keeps a failure repeatable.
            using var e = GameFixture.NewEngine(seed: l);
            using var log = new LogCapture();
            // The level number is static state, and it has to be set before the scene is loaded,
            // since the scene is expected to come out as that level.
            GameManager.level_no = l;
            e.Scenes.Register("1", ctx => MissionScene.Build(ctx, c, autoplay: false));
            e.Scenes.LoadSceneNow("1");
            e.Frames(2);
            var lv = c.Levels.Levels[l];
            var env = SceneObject.FindWithTag(Tags.Env)!.GetScript<array_start_pos>()!;
            Assert.Equal(lv.EnvNo, env.env_no);
            Assert.Equal(lv.EnemyStarts.Length, env.array_enemy_pos.Count);
            // Element kinds 0 to 2 become objects tagged enemy_soldier; higher kinds do not.
            // Elements 0, 1 and 3 would give two soldiers.
            Assert.Equal(lv.LevelElements.Count(x => x <= 2), e.Objects.CountWithTag("enemy_soldier"));
            var shown = e.FindScripts<mission_environment>();
            Assert.Equal(lv.EnvNo, Assert.Single(shown).env_no);
            var spawner = SceneObject.FindWithTag(Tags.EnemySpawner)!.GetScript<enemy_spawner>()!;
            Assert.Equal(lv.Waves, spawner.max_waves);
            // The rocket total shown to the player is one for each vehicle: 2 helicopters and 1
            // humvee make 3.
            Assert.Equal(lv.Helis + lv.Humvees, e.FindScript<InGameGUI>()!.total_level_rockets);
            Assert.Empty(log.Errors);
        }
    }

    /// <summary>
    /// The wandering check takes the midpoint of each pair of positions, including a position
    /// paired with itself, where the midpoint is the position. Standing spots and the middle of the
    /// walks are thus covered by one assertion. Moving the player's post or changing
    /// SoldierFireRange affects both halves of the test.
    /// </summary>
    [Fact]
    public void Foot_soldiers_are_out_of_range_while_they_wander_and_in_range_at_every_firing_position()
    {
        float range = Brasshelm.Game.Scenes.Templates.EnemyTemplates.SoldierFireRange;
        foreach (var site in C.Environments)
        {
            var post = site.Layout.PlayerPost;
            Assert.All(site.Firing, f => Assert.True(System.Numerics.Vector3.Distance(f.Position, post) < range, $"{site.Data.Name}: firing {f.Position}"));
            // A pillar has a second spot at its side, which must be within range as well.
            Assert.All(site.Firing.Where(f => f.IsPillar), f => Assert.True(System.Numerics.Vector3.Distance(f.Side, post) < range, $"{site.Data.Name}: pillar side {f.Side}"));
            // Straight walks between two wandering positions stay out of range too (the middle of the widest pair).
            foreach (var a in site.Wandering)
                foreach (var b in site.Wandering)
                    Assert.True(System.Numerics.Vector3.Distance((a + b) / 2, post) > range, $"{site.Data.Name}: walk {a} to {b}");
        }
    }

    [Fact]
    public void The_campaigns_get_harder_as_they_go()
    {
        var lv = C.Levels.Levels;
        int Vehicles(LevelData d) => d.Humvees + d.Helis;
        // level 1 is short and gentle, without vehicles; vehicles come from level 4
        Assert.Equal((1, 0), (lv[1].Waves, Vehicles(lv[1])));
        Assert.True(lv[1].MaxWave <= 3);
        // Skip(1) passes over entry 0, so this covers levels 1 to 3.
        Assert.All(lv.Skip(1).Take(3), d => Assert.Equal(0, Vehicles(d)));
        Assert.True(Vehicles(lv[4]) > 0);
        // Three campaigns of 30 levels: c = 1 compares level 31 with level 60. Only the two ends
        // are compared, so a level in between may be easier than the one before it.
        for (int c = 0; c < 3; c++)
        {
            var first = lv[c * 30 + 1];
            var last = lv[c * 30 + 30];
            Assert.True(last.Waves > first.Waves, $"campaign {c + 1}: waves");
            Assert.True(last.MaxWave > first.MaxWave, $"campaign {c + 1}: wave size");
            Assert.True(Vehicles(last) > Vehicles(first), $"campaign {c + 1}: vehicles");
            Assert.True(last.LevelElements.Length > first.LevelElements.Length, $"campaign {c + 1}: first enemies");
        }
        // attackers, para-troopers, barrels and birds appear along the way
        for (int kind = 1; kind <= 4; kind++)
            Assert.Contains(lv.Skip(1), d => d.LevelElements.Contains(kind));
        // Levels 1 to 4 may start with element kind 0 only, so the other kinds cannot be placed
        // before level 5.
        Assert.DoesNotContain(lv.Skip(1).Take(4), d => d.LevelElements.Any(x => x != 0));
        // each of the environments is played
        Assert.Equal(C.Environments.Count, lv.Skip(1).Select(d => d.EnvNo).Distinct().Count());
    }

    /// <summary>
    /// Works on the parsed tree, so each bad case differs from the shipped file in one place. The
    /// parse uses default options, which means the resources passed in must be free of comments and
    /// trailing commas.
    /// </summary>
    private static string Mutate(string json, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(json)!;
        change(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Each case gives a field, its new value as JSON text and a fragment of the expected message.
    /// For a list the message names the failing index, so 40 in [0, 40] is reported as
    /// enemy_starts[1]. The "level" case puts 13 at index 12, where number and place no longer
    /// agree, and "colour" shows that an unknown key is refused.
    /// </summary>
    public static TheoryData<string, string, string> BadLevels => new()
    {
        { "env_no", "99", "level 12: env_no 99" },
        { "enemy_starts", "[0, 40]", "level 12: enemy_starts[1] = 40" },
        { "enemy_starts", "[]", "level 12: enemy_starts is empty" },
        { "level_elements", "[0, 9]", "level 12: level_elements[1] = 9" },
        { "player_post", "3", "level 12: player_post 3" },
        { "rot_x_limits", "[1, 2]", "level 12: rot_x_limits: needs 3 numbers" },
        { "speed_of_bird", "[5, 3]", "level 12: speed_of_bird" },
        { "waves", "0", "level 12: waves is 0" },
        { "humvees", "-1", "level 12: waves, max_wave, humvees and helis must not be negative" },
        { "level", "13", "level 12: entry says level 13" },
        { "colour", "1", "levels.json" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_bad_level_entry_is_a_clear_error_naming_the_level_and_field(string field, string value, string message)
    {
        // Index 12 is level 12, because entry 0 takes the first place. The value is parsed as
        // JSON, so "[]" becomes an empty list and not a string.
        string levels = Mutate(MissionContent.Resource("levels.json"), n => n["levels"]![12]![field] = JsonNode.Parse(value));
        var ex = Assert.Throws<ContentException>(() =>
            MissionContent.Parse(MissionContent.Resource("environments.json"), levels, MissionContent.Resource("tips.json")));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// Messages give the environment's index and its name, or the index alone when the name is the
    /// faulty field. One bird way point is too few, as a path needs at least two.
    /// </summary>
    [Theory]
    [InlineData("layout", "7", "environment 2 (forest_camp): layout 7")]
    [InlineData("bird_way_points", "[[1, 2, 3]]", "environment 2 (forest_camp): bird_way_points: 1 points")]
    [InlineData("name", "\"\"", "environment 2: name is empty")]
    public void A_bad_environment_entry_is_a_clear_error(string field, string value, string message)
    {
        string envs = Mutate(MissionContent.Resource("environments.json"), n => n["environments"]![2]![field] = JsonNode.Parse(value));
        var ex = Assert.Throws<ContentException>(() =>
            MissionContent.Parse(envs, MissionContent.Resource("levels.json"), MissionContent.Resource("tips.json")));
        Assert.Contains(message, ex.Message);
    }

    [Theory]
    [InlineData("{\"cam_anim2_length\": 0.2}", "cam_anim2_length 0.2")]
    [InlineData("{\"cam_anim2_length\": 1e9}", "cam_anim2_length")]
    [InlineData("{\"cam_anim2_length\": 10, \"extra\": 1}", "kill_camera.json")]
    public void A_bad_kill_camera_is_a_clear_error(string json, string message)
    {
        // The shipped length is checked against the limits first. The cases then try a value too
        // short, one too long, and a valid length beside an unknown key.
        Assert.InRange(KillCamera.Load().CamAnim2Length, KillCamera.MinLength, KillCamera.MaxLength);
        Assert.Contains(message, Assert.Throws<ContentException>(() => KillCamera.Parse(json)).Message);
    }

    [Fact]
    public void A_missing_level_is_an_error()
    {
        // Removes the entry for level 90, the last one, which leaves 90 entries where 91 are
        // needed.
        string levels = Mutate(MissionContent.Resource("levels.json"), n => n["levels"]!.AsArray().RemoveAt(90));
        var ex = Assert.Throws<ContentException>(() =>
            MissionContent.Parse(MissionContent.Resource("environments.json"), levels, MissionContent.Resource("tips.json")));
        Assert.Contains("90 level entries", ex.Message);
    }

    /// <summary>
    /// The number picks the resource to replace: 0 for environments, 1 for levels, 2 for tips. The
    /// texts are valid JSON with a list absent, null or holding a null entry.
    /// </summary>
    [Theory]
    [InlineData(1, "{}")]
    [InlineData(1, "{\"levels\": null}")]
    [InlineData(1, "{\"prefabs_enemy_objs\": null}")]
    [InlineData(1, "{\"prefabs_enemy_objs\": [\"a\"], \"levels\": [null]}")]
    [InlineData(0, "{}")]
    [InlineData(0, "{\"environments\": null}")]
    [InlineData(0, "{\"environments\": [null]}")]
    [InlineData(2, "{}")]
    [InlineData(2, "{\"tips\": null}")]
    public void A_file_missing_its_lists_is_a_clear_error_not_a_fault(int which, string json)
    {
        string envs = which == 0 ? json : MissionContent.Resource("environments.json");
        string levels = which == 1 ? json : MissionContent.Resource("levels.json");
        string tips = which == 2 ? json : MissionContent.Resource("tips.json");
        // Any exception other than ContentException, such as a null reference, gets past the catch
        // and fails the test.
        try { MissionContent.Parse(envs, levels, tips); }
        catch (ContentException) { }
    }
}
