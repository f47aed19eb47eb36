namespace Skipvale.Engine;

/// <summary>
/// What a navigation mesh is baked for: the agent's size, the steepest ground and highest step it
/// takes, and the grid cell size. Distances in scene units, the slope in degrees.
/// </summary>
public struct NavMeshBuildSettings
{
    /// <summary>The agent keeps at least this far from walls and drops (the walkable area is eroded by it).</summary>
    public float agentRadius;

    /// <summary>Headroom the agent needs: ground with less free space above it is left out.</summary>
    public float agentHeight;

    /// <summary>Steepest walkable ground, in degrees from horizontal.</summary>
    public float agentSlope;

    /// <summary>Highest step between neighbouring cells the agent walks up or down.</summary>
    public float agentClimb;

    /// <summary>Width of a grid cell; smaller is more exact and slower to bake.</summary>
    public float cellSize;

    /// <summary>Largest number of grid columns a bake may use; a level that needs more is refused with a message.</summary>
    public int maxColumns;

    public static NavMeshBuildSettings defaults => new()
    {
        agentRadius = 0.5f,
        agentHeight = 2f,
        agentSlope = 45f,
        agentClimb = 0.4f,
        cellSize = 0.25f,
        maxColumns = 4_000_000,
    };

    /// <summary>The settings with every value brought into a usable range.</summary>
    internal readonly NavMeshBuildSettings Validated() => new()
    {
        agentRadius = float.IsFinite(agentRadius) ? MathF.Max(0f, agentRadius) : 0.5f,
        agentHeight = float.IsFinite(agentHeight) ? MathF.Max(0.01f, agentHeight) : 2f,
        agentSlope = float.IsFinite(agentSlope) ? Math.Clamp(agentSlope, 0f, 89.9f) : 45f,
        agentClimb = float.IsFinite(agentClimb) ? MathF.Max(0f, agentClimb) : 0.4f,
        cellSize = float.IsFinite(cellSize) && cellSize > 0.01f ? cellSize : 0.25f,
        maxColumns = maxColumns > 0 ? maxColumns : 4_000_000,
    };
}
