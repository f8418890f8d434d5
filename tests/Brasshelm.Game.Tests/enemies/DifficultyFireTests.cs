/*
 * Checks how the difficulty setting changes enemy fire: it multiplies the damage of a hit and
 * spreads or gathers the aim points. The damage tests wait for a real bullet to cross the player,
 * or waste shots in the full player scene. The scatter test runs the same seeded fire at Regular
 * and at another difficulty, and compares the draws, the aim points and the hits. The last test
 * checks how the setting is stored and read back.
 */
using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Scenes.Rig;
using Brasshelm.Game.Stored;
using Brasshelm.Game.Tests.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;
using static Brasshelm.Game.Tests.Enemies.EnemyRig;

namespace Brasshelm.Game.Tests.Enemies;

/// <summary>The enemies' fire at each difficulty: the damage of a hit, the scatter of the aim, and Regular as the game is tuned.</summary>
public class DifficultyFireTests
{
    private static readonly Vector3 Post = new(0, 8, -60);

    /// <summary>A seeded source that writes down every draw asked of it, in order.</summary>
    private sealed class DrawLog(int seed) : IRandomSource
    {
        /// <summary>
        /// Each call is passed on once and logged with its bounds and its result, so two equal logs
        /// mean the same questions in the same order with the same answers.
        /// </summary>
        private readonly SeededRandom _inner = new(seed);
        public readonly List<string> Draws = new();
        public int Range(int min, int max) { int v = _inner.Range(min, max); Draws.Add($"int {min} {max} {v}"); return v; }
        public float Range(float min, float max) { float v = _inner.Range(min, max); Draws.Add($"float {min} {max} {v}"); return v; }
    }

    /// <summary>
    /// The factors are 0.4, 1 and 1.5 on the level's damage, which is 2 at level 1 and 5 at level
    /// 10. So Veteran at level 10 gives 5 × 1.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Recruit, 1, 0.8f)]
    [InlineData(Difficulty.Regular, 1, 2f)]
    [InlineData(Difficulty.Veteran, 1, 3f)]
    [InlineData(Difficulty.Recruit, 10, 2f)]
    [InlineData(Difficulty.Regular, 10, 5f)]
    [InlineData(Difficulty.Veteran, 10, 7.5f)]
    public void A_bullet_that_crosses_the_player_hurts_by_level_times_the_difficulty(Difficulty d, int level, float damage)
    {
        using var e = NewEngine(level);
        PlayerSettings.Difficulty = d;
        var player = PlayerAt(e, Post);
        // The carrier stands on the ground 60 units in front of the player, well inside the range
        // of 100.
        Gunner(e, Post + new Vector3(0, -8, 60), minDistance: 100f);
        e.Until(() => player.hits.Count > 0, 3f, "a hit");
        Assert.All(player.hits, h => Assert.Equal(damage, h, 5));
    }

    /// <summary>
    /// The same factors apply to the penalty of 12: 4.8 is 0.4 of it and 18 is 1.5 times.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Recruit, 4.8f)]
    [InlineData(Difficulty.Regular, 12f)]
    [InlineData(Difficulty.Veteran, 18f)]
    public void The_reply_to_two_wasted_shots_is_scaled_too(Difficulty d, float penalty)
    {
        using var s = new PlayerScene(level: 4);
        PlayerSettings.Difficulty = d;
        s.ShootAt("body");
        // Read after the shot at the body, so only what the two wasted shots add is measured.
        float before = s.Rig.Damage.overall_damage;
        s.ShootAt("wall");
        s.ShootAt("wall");
        Assert.Equal(penalty, s.Rig.Damage.overall_damage - before, 4);
    }

    /// <summary>
    /// The same seed at each difficulty asks the same draws in the same order; the aim points are the
    /// Regular ones spread about the middle of the draws, and at Regular they are the whole-unit draws
    /// themselves. Through the player's real trigger, Recruit lets fewer shots through.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Recruit, 2f)]
    [InlineData(Difficulty.Veteran, 0.6f)]
    public void The_aim_scatter_widens_or_gathers_about_its_middle_from_the_same_draws(Difficulty d, float spread)
    {
        var (regularDraws, regular, regularHits) = Fire(Difficulty.Regular);
        var (draws, offsets, hits) = Fire(d);

        // The difficulty must act after the draw. A changed range or an extra draw would shift the
        // sequence and make the aim points below incomparable.
        Assert.Equal(regularDraws, draws);
        // Guards against a comparison of too few shots to mean anything.
        Assert.True(regular.Count >= 30);
        Assert.Equal(regular.Count, offsets.Count);
        var middle = enemy_weapon_controller.ScatterMiddle;
        for (int i = 0; i < regular.Count; i++)
        {
            var r = regular[i];
            Assert.Contains(r.X, new[] { 0f, 1f, 2f });
            Assert.Contains(r.Y, new[] { 0f, 1f, 2f });
            Assert.Equal(0f, r.Z);
            // The distance from the middle is scaled, not the offset itself. A draw one unit from
            // the middle lands two units from it at Recruit and 0.6 at Veteran.
            var want = middle + (r - middle) * spread;
            Assert.True(Vector3.Distance(want, offsets[i]) < 1e-5f, $"shot {i}: {offsets[i]}, not {want}");
        }
        // Recruit must lose at least a third of the hits. Veteran need only do no worse, since
        // Regular shots may already hit.
        if (d == Difficulty.Recruit) Assert.True(hits < regularHits / 1.5f, $"{hits} hits against {regularHits}");
        else Assert.True(hits >= regularHits, $"{hits} hits against {regularHits}");
    }

    /// <summary>Two seconds of a gunner's fire at a player with the rig's trigger: every draw, every aim offset, the hits.</summary>
    private static (List<string> Draws, List<Vector3> Offsets, int Hits) Fire(Difficulty d)
    {
        var random = new DrawLog(7);
        using var e = NewEngine(random: random);
        PlayerSettings.Difficulty = d;
        var player = new SceneObject("player") { Tag = "Player" };
        player.LocalPosition = Post;
        player.AddScript(new SphereCollider { IsTrigger = true, Radius = PlayerRig.TriggerRadius, Center = PlayerRig.TriggerCentre });
        var probe = player.AddScript(new DamageProbe());
        e.Add(player);
        Gunner(e, Post + new Vector3(0, -8, 120), minDistance: 200f, fireRate: 0.02f);
        // Bullets are gathered after each frame because they are removed at their target, and one
        // look at the end would miss the early ones.
        var seen = new List<enemy_bullet_mover>();
        for (int f = 0; f < 120; f++)
        {
            e.Frames(1);
            foreach (var b in Bullets(e)) if (!seen.Contains(b)) seen.Add(b);
        }
        // Lets the gathered bullets land. Hits and draws still add up meanwhile, but no new
        // offsets are taken.
        e.Seconds(2f);
        return (random.Draws, seen.ConvertAll(b => b.target - Post), probe.hits.Count);
    }

    /// <summary>
    /// The match is exact, so "Veteran" with a capital reads as Regular. Null stands for nothing
    /// stored at all.
    /// </summary>
    [Theory]
    [InlineData("recruit", Difficulty.Recruit)]
    [InlineData("regular", Difficulty.Regular)]
    [InlineData("veteran", Difficulty.Veteran)]
    [InlineData("Veteran", Difficulty.Regular)]
    [InlineData("hard", Difficulty.Regular)]
    [InlineData("", Difficulty.Regular)]
    [InlineData(null, Difficulty.Regular)]
    public void The_stored_word_reads_back_and_any_other_reads_as_regular(string? stored, Difficulty read)
    {
        using var e = new Engine(settings: new Platform.Settings.SettingsStore { Rules = StoredRanges.For });
        e.MakeCurrent();
        if (stored != null) Prefs.SetString(StoredKeys.difficulty, stored);
        Assert.Equal(read, PlayerSettings.Difficulty);
        // A number under the same key must also read as Regular and not fail.
        Prefs.SetInt(StoredKeys.difficulty, 2);
        Assert.Equal(Difficulty.Regular, PlayerSettings.Difficulty);
        foreach (var d in Difficulties.All)
        {
            PlayerSettings.Difficulty = d;
            Assert.Equal(d, PlayerSettings.Difficulty);
        }
        // Holds only while Veteran comes last in Difficulties.All, as the loop leaves its last
        // value stored.
        Assert.Equal("veteran", Prefs.GetString(StoredKeys.difficulty));
    }
}
