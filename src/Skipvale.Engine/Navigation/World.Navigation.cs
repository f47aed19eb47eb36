namespace Skipvale.Engine;

public sealed partial class World
{
    /// <summary>The navigation meshes of this world; a reset starts with none.</summary>
    internal readonly NavMeshRegistry navigation = new();
}

/// <summary>The navigation surfaces that are live and the meshes added from code.</summary>
internal sealed class NavMeshRegistry
{
    public readonly List<NavMeshSurface> surfaces = new(2);
    public readonly List<NavMeshData> added = new(1);

    /// <summary>Changes whenever a mesh is baked, added or removed, so agents know to find their place again.</summary>
    public int version;

    /// <summary>Every mesh there is now; surfaces bake on first use.</summary>
    public void Collect(List<NavMeshData> into)
    {
        into.Clear();
        for (int i = 0; i < surfaces.Count; i++)
        {
            NavMeshData? data = surfaces[i].navMeshData;
            if (data is not null) into.Add(data);
        }
        into.AddRange(added);
    }
}
