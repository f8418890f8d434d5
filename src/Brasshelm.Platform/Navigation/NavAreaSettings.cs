namespace Brasshelm.Platform.Navigation;

/// <summary>How a <see cref="NavArea"/> is built.</summary>
public sealed record NavAreaSettings
{
    /// <summary>Obstacles grow by this much: the clearance an agent's centre keeps from them.</summary>
    public float AgentRadius { get; init; } = 0.4f;
    /// <summary>Side of the search grid's cells. Smaller finds ways through narrower gaps, at a cost in memory and search time.</summary>
    public float CellSize { get; init; } = 0.5f;
    /// <summary>Ground height where <see cref="GroundHeight"/> is not given.</summary>
    public float BaseHeight { get; init; }
    /// <summary>Ground height at (x, z); agents stand on it.</summary>
    public Func<float, float, float>? GroundHeight { get; init; }
}
