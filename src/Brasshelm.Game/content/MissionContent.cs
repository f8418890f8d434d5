/*
 * Turns the embedded JSON texts into one cached MissionContent, or stops at the first mistake with
 * a ContentException that says where it is. Load takes a lock and calls Resource for each text;
 * Parse deserializes them through Read, then runs CheckEnvironments and CheckLevels. That order
 * matters: level entries hold indices into the laid-out sites, so the sites must exist before a
 * level can be checked. Later code can then index these lists without testing again, for levels 1
 * and up. Resource and Read also serve the kill camera's and the store's content.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brasshelm.Game.Content;

/// <summary>A mistake in the game's content, naming the file, the entry and the field.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>One of the shared environments of the mission scene: its names, the layout it is laid out by, and its birds' way points.</summary>
public sealed class EnvironmentData
{
    public string Name { get; set; } = "";
    public string Title { get; set; } = "";
    /// <summary>Which of the environment layouts (terrain, buildings, cover, pillars, post, positions) it uses.</summary>
    public int Layout { get; set; }
    /// <summary>Way points of the birds: x, height above the ground, z.</summary>
    public List<float[]> BirdWayPoints { get; set; } = new();
}

/// <summary>One level's template values and its spawner entries.</summary>
public sealed class LevelData
{
    /// <summary>
    /// Must equal the entry's index in the level list, so that a level can be looked up by its
    /// number; CheckLevels enforces it.
    /// </summary>
    public int Level { get; set; }
    public int EnvNo { get; set; }
    /// <summary>Indices into the environment's enemy starts, in order: the level's start positions.</summary>
    public int[] EnemyStarts { get; set; } = [];
    /// <summary>The first enemies, as indices into the enemy templates.</summary>
    public int[] LevelElements { get; set; } = [];
    /// <summary>Index into the environment's player posts.</summary>
    public int PlayerPost { get; set; }
    /// <summary>
    /// Three finite numbers, largest heading first and smallest second. Left out of the JSON, it
    /// stays empty, which is rejected for every level but entry 0.
    /// </summary>
    public float[] RotXLimits { get; set; } = [];
    public bool ShouldNotFog { get; set; }
    /// <summary>
    /// Lowest and highest speed, in that order. A level that omits the field keeps this default,
    /// which passes the same check as a written value.
    /// </summary>
    public float[] SpeedOfBird { get; set; } = [3.5f, 5f];
    public float SpeedOfChasing { get; set; } = 4f;
    public int Waves { get; set; }
    public int MaxWave { get; set; }
    public int Humvees { get; set; }
    public int Helis { get; set; }

    /// <summary>
    /// Needs three elements in the array. CheckLevels makes sure of that from level 1 on; entry 0
    /// skips the check, so this can throw there.
    /// </summary>
    public Vector3 RotX => MissionContent.V3(RotXLimits);
    public Vector2 BirdSpeed => new(SpeedOfBird[0], SpeedOfBird[1]);
}

public sealed class LevelTable
{
    /// <summary>Names of the enemy templates that level elements index.</summary>
    public List<string> PrefabsEnemyObjs { get; set; } = new();
    public int MinEnemies { get; set; }
    public List<LevelData> Levels { get; set; } = new();
}

internal sealed class EnvironmentFile
{
    /// <summary>
    /// If the file has no "targets", the defaults of SiteTargets stand, and they go through the
    /// same checks as values from the file.
    /// </summary>
    public SiteTargets Targets { get; set; } = new();
    public List<EnvironmentData> Environments { get; set; } = new();
}

/// <summary>
/// Only the outer object of tips.json; Parse keeps the list and drops this wrapper.
/// </summary>
internal sealed class TipsFile
{
    public List<string> Tips { get; set; } = new();
}

/// <summary>
/// The mission's content: the environments, one template per level (plus entry 0, no level) and the
/// loading tips, read from the embedded JSON files and checked entry by entry.
/// </summary>
public sealed class MissionContent
{
    public const int LevelCount = 90;
    /// <summary>
    /// The floor for wandering and for firing positions, used twice: on the targets asked for, and
    /// on the positions each finished site really has.
    /// </summary>
    public const int MinPositions = 24;
    /// <summary>
    /// 4 × 1,048,576 = 4,194,304. Resource compares it with the stream's length before reading,
    /// Read with the length of the string.
    /// </summary>
    private const int MaxFileBytes = 4 << 20;

    private static MissionContent? _loaded;
    private static readonly object Gate = new();

    public required IReadOnlyList<EnvironmentSite> Environments { get; init; }
    public required LevelTable Levels { get; init; }
    public required IReadOnlyList<string> Tips { get; init; }

    /// <summary>
    /// Snake case maps EnvNo to "env_no" and RotXLimits to "rot_x_limits". Disallowing unmapped
    /// members turns a misspelled field into an error; otherwise it would be skipped and the
    /// default used unnoticed. Types are resolved through ContentJson alone, so a new type passed
    /// to Read must be known there.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        // A null where a list or a value belongs is the file's error, said as such, not a fault later.
        RespectNullableAnnotations = true,
        TypeInfoResolver = ContentJson.Default,
    };

    /// <summary>The embedded content, read and checked once.</summary>
    public static MissionContent Load()
    {
        // The lock keeps two threads from parsing at the same time. If Parse throws, _loaded stays
        // null and the next call tries again.
        lock (Gate)
            return _loaded ??= Parse(Resource("environments.json"), Resource("levels.json"), Resource("tips.json"));
    }

    public static string Resource(string file)
    {
        var asm = typeof(MissionContent).Assembly;
        // Manifest resource names are matched case-sensitively, so the file name must be given
        // exactly as embedded.
        string name = "Brasshelm.Game.content." + file;
        using var s = asm.GetManifestResourceStream(name) ?? throw new ContentException($"{file}: not found among the game's content");
        if (s.Length > MaxFileBytes) throw new ContentException($"{file}: {s.Length} bytes, more than the {MaxFileBytes} allowed");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public static MissionContent Parse(string environmentsJson, string levelsJson, string tipsJson)
    {
        var file = Read<EnvironmentFile>("environments.json", environmentsJson);
        var table = Read<LevelTable>("levels.json", levelsJson);
        var tips = Read<TipsFile>("tips.json", tipsJson).Tips;
        // Returns the sites in file order, so an env_no in levels.json means the same index in
        // both lists.
        var envs = CheckEnvironments(file);
        CheckLevels(table, envs);
        if (tips.Count < 1 || tips.Exists(string.IsNullOrWhiteSpace)) throw new ContentException("tips.json: needs at least one tip, and no empty ones");
        return new MissionContent { Environments = envs, Levels = table, Tips = tips };
    }

    internal static T Read<T>(string file, string json) where T : class
    {
        if (json.Length > MaxFileBytes) throw new ContentException($"{file}: larger than {MaxFileBytes} bytes");
        try
        {
            // Deserialize returns null only for the JSON literal null. The exception thrown for it
            // is not a JsonException, so it passes the catch below unchanged.
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new ContentException($"{file}: empty");
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: {e.Message}");
        }
    }

    internal static Vector3 V3(float[] a) => new(a[0], a[1], a[2]);

    // ---- checks ----

    private static void Vec(string where, float[]? v, int n = 3)
    {
        // Checks the length first, so callers may index the array afterwards. The null test is
        // needed because the serializer's nullable check does not reach the elements of a list.
        if (v == null || v.Length != n) throw new ContentException($"{where}: needs {n} numbers");
        foreach (var x in v)
            if (!float.IsFinite(x)) throw new ContentException($"{where}: {x} is not a finite number");
    }

    private static List<EnvironmentSite> CheckEnvironments(EnvironmentFile file)
    {
        const string f = "environments.json";
        var t = file.Targets;
        if (t.Wandering < MinPositions || t.Firing < MinPositions || t.EnemyStarts < 1)
            throw new ContentException($"{f}: targets: at least {MinPositions} wandering and firing positions and one enemy start are needed");
        // The finite tests come first because every comparison with NaN is false, so NaN would
        // slip through the range tests.
        if (!float.IsFinite(t.FiringWithin) || !float.IsFinite(t.WanderingBeyond) || t.FiringWithin <= 0f || t.WanderingBeyond <= t.FiringWithin)
            throw new ContentException($"{f}: targets: firing_within must be above 0 and wandering_beyond above it");
        if (file.Environments.Count == 0) throw new ContentException($"{f}: no environments");
        // Reads the environment's name, so it may be called only once the entry is known not to be
        // null.
        string Where(int e) => $"{f}: environment {e} ({file.Environments[e].Name})";
        for (int e = 0; e < file.Environments.Count; e++)
        {
            var env = file.Environments[e];
            if (env == null) throw new ContentException($"{f}: environment {e}: the entry is null");
            if (string.IsNullOrWhiteSpace(env.Name)) throw new ContentException($"{f}: environment {e}: name is empty");
            string w = Where(e);
            if (string.IsNullOrWhiteSpace(env.Title)) throw new ContentException($"{w}: title is empty");
            if (env.Layout < 0 || env.Layout >= Looks.EnvironmentLooks.Count)
                throw new ContentException($"{w}: layout {env.Layout} is not one of the {Looks.EnvironmentLooks.Count} environment layouts");
            if (env.BirdWayPoints.Count < 2) throw new ContentException($"{w}: bird_way_points: {env.BirdWayPoints.Count} points, at least 2 needed");
            for (int i = 0; i < env.BirdWayPoints.Count; i++) Vec($"{w}: bird_way_points[{i}]", env.BirdWayPoints[i]);
        }
        // Laying out the sites is most of the content's load time; each is made from its own seed, so
        // they are made side by side and checked in order afterwards.
        var assembled = new EnvironmentSite[file.Environments.Count];
        // Every iteration writes its own slot, so no lock is needed and file order is kept.
        // Assemble runs on several threads at once with the same targets object, so it must not
        // change shared state.
        Parallel.For(0, assembled.Length, e => assembled[e] = EnvironmentSite.Assemble(e, file.Environments[e], t));
        var sites = new List<EnvironmentSite>();
        for (int e = 0; e < assembled.Length; e++)
        {
            string w = Where(e);
            var site = assembled[e];
            // The targets passed earlier, but they are only what was asked for; these checks look
            // at what the layout yielded.
            Count($"{w}: wandering positions", site.Wandering.Count, MinPositions);
            Count($"{w}: firing positions", site.Firing.Count, MinPositions);
            if (!site.Firing.Any(p => p.IsBlocker)) throw new ContentException($"{w}: no firing position behind low cover");
            if (!site.Firing.Any(p => p.IsPillar)) throw new ContentException($"{w}: no pillar firing position");
            if (!site.Layout.Blockers.Any()) throw new ContentException($"{w}: no low cover");
            Count($"{w}: enemy starts", site.EnemyStarts.Count, 1);
            Count($"{w}: humvee spawn points", site.HumveeSpawn.Count, 1);
            Count($"{w}: humvee end points", site.HumveeEnd.Count, 1);
            Count($"{w}: helicopter spawn points", site.HeliSpawn.Count, 1);
            Count($"{w}: helicopter destinations", site.HeliDest.Count, 1);
            sites.Add(site);
        }
        return sites;
    }

    private static void Count(string what, int n, int min)
    {
        if (n < min) throw new ContentException($"{what}: {n}, at least {min} needed");
    }

    private static void CheckLevels(LevelTable t, List<EnvironmentSite> envs)
    {
        const string f = "levels.json";
        if (t.PrefabsEnemyObjs.Count == 0 || t.PrefabsEnemyObjs.Exists(string.IsNullOrWhiteSpace))
            throw new ContentException($"{f}: prefabs_enemy_objs needs at least one template name, and no empty ones");
        if (t.MinEnemies < 0) throw new ContentException($"{f}: min_enemies is negative");
        // Levels 1 to 90 plus entry 0 make 91 entries.
        if (t.Levels.Count != LevelCount + 1)
            throw new ContentException($"{f}: {t.Levels.Count} level entries; one per level 1..{LevelCount} plus entry 0 are needed");
        for (int i = 0; i < t.Levels.Count; i++)
        {
            var lv = t.Levels[i];
            string w = $"{f}: level {i}";
            if (lv == null) throw new ContentException($"{w}: the entry is null");
            if (lv.Level != i) throw new ContentException($"{w}: entry says level {lv.Level}; entries must be in order");
            if (lv.Waves < 0 || lv.MaxWave < 0 || lv.Humvees < 0 || lv.Helis < 0)
                throw new ContentException($"{w}: waves, max_wave, humvees and helis must not be negative");
            // Entry 0 is no level, so its environment, starts, post and speeds go unchecked; only
            // the tests above apply to it.
            if (i == 0) continue;
            if (lv.EnvNo < 0 || lv.EnvNo >= envs.Count)
                throw new ContentException($"{w}: env_no {lv.EnvNo} is not one of the {envs.Count} environments");
            var env = envs[lv.EnvNo];
            if (lv.EnemyStarts.Length == 0) throw new ContentException($"{w}: enemy_starts is empty");
            for (int k = 0; k < lv.EnemyStarts.Length; k++)
            {
                int s = lv.EnemyStarts[k];
                if (s < 0 || s >= env.EnemyStarts.Count)
                    throw new ContentException($"{w}: enemy_starts[{k}] = {s} is not one of environment {lv.EnvNo}'s {env.EnemyStarts.Count} enemy starts");
                // IndexOf gives the first place a value occurs. For [4, 7, 4] at k = 2 it gives 0,
                // not 2, so the second 4 is reported.
                if (Array.IndexOf(lv.EnemyStarts, s) != k) throw new ContentException($"{w}: enemy_starts[{k}] = {s} is listed twice");
            }
            // An empty list passes: a level may name no first enemies.
            for (int k = 0; k < lv.LevelElements.Length; k++)
            {
                int el = lv.LevelElements[k];
                if (el < 0 || el >= t.PrefabsEnemyObjs.Count)
                    throw new ContentException($"{w}: level_elements[{k}] = {el} is not one of the {t.PrefabsEnemyObjs.Count} enemy templates");
            }
            if (lv.PlayerPost < 0 || lv.PlayerPost >= env.PlayerPosts.Count)
                throw new ContentException($"{w}: player_post {lv.PlayerPost} is not one of environment {lv.EnvNo}'s {env.PlayerPosts.Count} posts");
            Vec($"{w}: rot_x_limits", lv.RotXLimits);
            // Must follow Vec, which guarantees the elements exist. Equal limits are allowed.
            if (lv.RotXLimits[1] > lv.RotXLimits[0]) throw new ContentException($"{w}: rot_x_limits: the smallest heading (y) is above the largest (x)");
            Vec($"{w}: speed_of_bird", lv.SpeedOfBird, 2);
            if (lv.SpeedOfBird[0] <= 0 || lv.SpeedOfBird[0] > lv.SpeedOfBird[1]) throw new ContentException($"{w}: speed_of_bird must be a positive range, lowest first");
            // Written as a negated comparison so that NaN fails too; the second test catches
            // infinity.
            if (!(lv.SpeedOfChasing > 0) || !float.IsFinite(lv.SpeedOfChasing)) throw new ContentException($"{w}: speed_of_chasing must be positive");
            if (lv.Waves < 1) throw new ContentException($"{w}: waves is {lv.Waves}; a playable level needs at least one wave (vehicles only come with waves)");
        }
    }
}
