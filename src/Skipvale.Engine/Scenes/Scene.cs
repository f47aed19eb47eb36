namespace Skipvale.Engine;

/// <summary>A loaded scene: a name, its position in the scene list and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Position in the scene list, or -1 for a scene that is not in it.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => m_roots.Count;

    public GameObject[] GetRootGameObjects() => m_roots.ToArray();

    public override string ToString() => name;
}
