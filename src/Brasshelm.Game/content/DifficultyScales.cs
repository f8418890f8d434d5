namespace Brasshelm.Game.Content;

/// <summary>How one difficulty scales the enemy fire: the damage of a hit and the scatter of the aim.</summary>
public sealed class FireScale
{
    public required float Damage { get; init; }
    public required float Spread { get; init; }

    /// <summary>The game as tuned: what Regular plays.</summary>
    public static readonly FireScale Unchanged = new() { Damage = 1f, Spread = 1f };
}

/// <summary>
/// The enemy fire of Recruit and Veteran, from difficulty.json; Regular is not in the file, it is the
/// game's own tuning and never changes.
/// </summary>
public sealed class DifficultyScales
{
    public const float MinFactor = 0.1f, MaxFactor = 4f;

    public required FireScale Recruit { get; init; }
    public required FireScale Veteran { get; init; }

    // Immutable once read: the embedded file is the same for every run.
    private static readonly Lazy<DifficultyScales> Loaded = new(() => Parse(MissionContent.Resource("difficulty.json")));

    /// <summary>The embedded content, read and checked once.</summary>
    public static DifficultyScales Load() => Loaded.Value;

    public static DifficultyScales Parse(string json)
    {
        var d = MissionContent.Read<DifficultyScales>("difficulty.json", json);
        Check("recruit", d.Recruit);
        Check("veteran", d.Veteran);
        return d;
    }

    private static void Check(string name, FireScale s)
    {
        foreach (var (what, v) in new[] { ("damage", s.Damage), ("spread", s.Spread) })
            if (!float.IsFinite(v) || v < MinFactor || v > MaxFactor)
                throw new ContentException($"difficulty.json: {name}'s {what} {v} is not from {MinFactor} to {MaxFactor}");
    }
}
