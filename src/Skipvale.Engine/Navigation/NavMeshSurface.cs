namespace Skipvale.Engine;

/// <summary>
/// Bakes the navigation mesh of its scene from the static colliders on the layers of
/// <see cref="layerMask"/>, before the first frame (or at the first navigation query, if that comes
/// earlier). Baking again (<see cref="BuildNavMesh"/>) takes in colliders that moved, appeared or went.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    private NavMeshData? m_data;
    private bool m_baked;

    public LayerMask layerMask = -1;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>Steepest walkable ground in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Highest step the agent climbs.</summary>
    public float stepHeight = 0.4f;
    public float cellSize = 0.25f;

    /// <summary>The baked mesh; bakes now if that has not happened yet. Null when there was nothing to bake.</summary>
    public NavMeshData? navMeshData
    {
        get
        {
            if (!m_baked && isActiveAndEnabled) BuildNavMesh();
            return m_data;
        }
    }

    public NavMeshBuildSettings buildSettings => new()
    {
        agentRadius = agentRadius,
        agentHeight = agentHeight,
        agentSlope = maxSlope,
        agentClimb = stepHeight,
        cellSize = cellSize,
        maxColumns = NavMeshBuildSettings.defaults.maxColumns,
    };

    public void BuildNavMesh()
    {
        m_baked = true;
        m_data = NavMeshBuilder.Build(buildSettings, layerMask.value);
        World.current.navigation.version++;
        if (m_data is not null)
            Debug.Log($"NavMesh '{name}': {m_data.nodeCount} walkable cells of {m_data.cellSize} units in {m_data.regionCount} regions.");
    }

    protected internal override void OnEnable()
    {
        NavMeshRegistry registry = World.current.navigation;
        if (!registry.surfaces.Contains(this)) registry.surfaces.Add(this);
        registry.version++;
    }

    protected internal override void Start()
    {
        if (!m_baked) BuildNavMesh();
    }

    protected internal override void OnDisable()
    {
        NavMeshRegistry registry = World.current.navigation;
        if (registry.surfaces.Remove(this)) registry.version++;
    }
}
