using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A baked navigation mesh: a grid in x and z whose cells hold walkable nodes, one for each floor
/// in the cell with room for the agent above it (a cell under a bridge holds two). A node links to
/// at most one node in each of the four neighbouring cells, when the step between them is no
/// higher than the agent climbs and the agent fits through. Nodes nearer than the agent's radius
/// to a wall or drop are left out. Nodes that reach each other share a region number.
/// </summary>
public sealed partial class NavMeshData
{
    /// <summary>Neighbour directions, in the order of <see cref="m_links"/>: −x, +z, +x, −z.</summary>
    internal static readonly int[] s_dx = [-1, 0, 1, 0];
    internal static readonly int[] s_dz = [0, 1, 0, -1];

    internal readonly float m_originX;
    internal readonly float m_originZ;
    internal readonly float m_cellSize;
    internal readonly int m_width;
    internal readonly int m_depth;

    /// <summary>First node of each cell; cell c holds nodes m_cellFirst[c] up to m_cellFirst[c + 1].</summary>
    internal readonly int[] m_cellFirst;
    internal readonly int[] m_nodeX;
    internal readonly int[] m_nodeZ;
    internal readonly float[] m_floor;
    internal readonly float[] m_ceiling;
    internal readonly float[] m_middle;
    /// <summary>Four links per node (−1 for none).</summary>
    internal readonly int[] m_links;
    internal readonly int[] m_region;

    private NavMeshData(NavMeshBuildSettings settings, float originX, float originZ, float cellSize, int width, int depth,
        int[] cellFirst, int[] nodeX, int[] nodeZ, float[] floor, float[] ceiling, float[] middle, int[] links)
    {
        this.settings = settings;
        m_originX = originX;
        m_originZ = originZ;
        m_cellSize = cellSize;
        m_width = width;
        m_depth = depth;
        m_cellFirst = cellFirst;
        m_nodeX = nodeX;
        m_nodeZ = nodeZ;
        m_floor = floor;
        m_ceiling = ceiling;
        m_middle = middle;
        m_links = links;
        m_region = new int[floor.Length];
        regionCount = LabelRegions();
        bounds = ComputeBounds();
        BuildRectangles();
        BuildLandmarks();
    }

    /// <summary>The settings the mesh was baked with.</summary>
    public NavMeshBuildSettings settings { get; }

    /// <summary>Walkable nodes (cells of walkable floor).</summary>
    public int nodeCount => m_floor.Length;

    /// <summary>Groups of nodes that reach each other.</summary>
    public int regionCount { get; }

    /// <summary>The box around the walkable area.</summary>
    public Bounds bounds { get; }

    public float cellSize => m_cellSize;

    /// <summary>Builds the graph from a heightfield: finds floors with headroom, links them, erodes them by the agent's radius.</summary>
    internal static NavMeshData Build(Heightfield field, NavMeshBuildSettings settings)
    {
        int w = field.width, d = field.depth, columns = w * d;
        float height = settings.agentHeight, climb = settings.agentClimb;

        // Floors: walkable span tops with headroom for the agent.
        var count = new int[columns + 1];
        for (int c = 0; c < columns; c++)
            for (int s = field.FirstSpan(c); s != -1; s = field.NextSpan(s))
                if (IsFloor(field, s, height)) count[c + 1]++;
        for (int c = 0; c < columns; c++) count[c + 1] += count[c];
        int n = count[columns];
        var nodeX = new int[n];
        var nodeZ = new int[n];
        var floor = new float[n];
        var ceiling = new float[n];
        var middle = new float[n];
        for (int z = 0, i = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int c = x + z * w;
                for (int s = field.FirstSpan(c); s != -1; s = field.NextSpan(s))
                {
                    if (!IsFloor(field, s, height)) continue;
                    int next = field.NextSpan(s);
                    nodeX[i] = x;
                    nodeZ[i] = z;
                    floor[i] = field.Top(s);
                    ceiling[i] = next == -1 ? float.PositiveInfinity : field.Bottom(next);
                    middle[i] = field.MiddleTop(s);
                    i++;
                }
            }

        int[] links = Link(count, nodeX, nodeZ, floor, ceiling, w, d, height, climb);
        int radiusCells = (int)MathF.Ceiling(settings.agentRadius / field.cellSize - 1e-4f);
        if (radiusCells > 0)
        {
            bool[] keep = Erode(links, n, count, nodeX, nodeZ, w, radiusCells);
            Compact(keep, ref count, ref nodeX, ref nodeZ, ref floor, ref ceiling, ref middle, ref links);
        }
        return new NavMeshData(settings, field.originX, field.originZ, field.cellSize, w, d, count, nodeX, nodeZ, floor, ceiling,
            middle, links);
    }

    private static bool IsFloor(Heightfield field, int span, float height)
    {
        if (!field.IsWalkable(span)) return false;
        int next = field.NextSpan(span);
        return next == -1 || field.Bottom(next) - field.Top(span) >= height;
    }

    private static int[] Link(int[] cellFirst, int[] nodeX, int[] nodeZ, float[] floor, float[] ceiling, int w, int d, float height,
        float climb)
    {
        int n = floor.Length;
        var links = new int[n * 4];
        for (int i = 0; i < n; i++)
        {
            for (int dir = 0; dir < 4; dir++)
            {
                links[i * 4 + dir] = -1;
                int x = nodeX[i] + s_dx[dir], z = nodeZ[i] + s_dz[dir];
                if ((uint)x >= (uint)w || (uint)z >= (uint)d) continue;
                int c = x + z * w;
                float best = float.MaxValue;
                for (int j = cellFirst[c]; j < cellFirst[c + 1]; j++)
                {
                    float step = MathF.Abs(floor[j] - floor[i]);
                    if (step > climb) continue;
                    float bottom = MathF.Max(floor[i], floor[j]);
                    float top = MathF.Min(ceiling[i], ceiling[j]);
                    if (top - bottom < height) continue;
                    if (step < best)
                    {
                        best = step;
                        links[i * 4 + dir] = j;
                    }
                }
            }
        }
        // Only links both ends agree on, so that a path can always be walked back.
        for (int i = 0; i < n; i++)
            for (int dir = 0; dir < 4; dir++)
            {
                int j = links[i * 4 + dir];
                if (j >= 0 && links[j * 4 + ((dir + 2) & 3)] != i) links[i * 4 + dir] = -1;
            }
        return links;
    }

    /// <summary>
    /// Chamfer distance (2 across a side, 3 across a corner) from the nodes at the edge of the
    /// walkable area; nodes nearer than the radius are dropped.
    /// </summary>
    private static bool[] Erode(int[] links, int n, int[] cellFirst, int[] nodeX, int[] nodeZ, int w, int radiusCells)
    {
        var distance = new int[n];
        for (int i = 0; i < n; i++)
        {
            bool edge = false;
            for (int dir = 0; dir < 4; dir++) edge |= links[i * 4 + dir] < 0;
            distance[i] = edge ? 0 : int.MaxValue / 2;
        }
        // Forward pass over rows of increasing z, then backward; nodes are stored in that order.
        for (int i = 0; i < n; i++)
        {
            int a = links[i * 4 + 0];
            if (a >= 0)
            {
                distance[i] = Math.Min(distance[i], distance[a] + 2);
                int aa = links[a * 4 + 3];
                if (aa >= 0) distance[i] = Math.Min(distance[i], distance[aa] + 3);
            }
            int b = links[i * 4 + 3];
            if (b >= 0)
            {
                distance[i] = Math.Min(distance[i], distance[b] + 2);
                int bb = links[b * 4 + 2];
                if (bb >= 0) distance[i] = Math.Min(distance[i], distance[bb] + 3);
            }
        }
        for (int i = n - 1; i >= 0; i--)
        {
            int a = links[i * 4 + 2];
            if (a >= 0)
            {
                distance[i] = Math.Min(distance[i], distance[a] + 2);
                int aa = links[a * 4 + 1];
                if (aa >= 0) distance[i] = Math.Min(distance[i], distance[aa] + 3);
            }
            int b = links[i * 4 + 1];
            if (b >= 0)
            {
                distance[i] = Math.Min(distance[i], distance[b] + 2);
                int bb = links[b * 4 + 0];
                if (bb >= 0) distance[i] = Math.Min(distance[i], distance[bb] + 3);
            }
        }
        int threshold = radiusCells * 2;
        var keep = new bool[n];
        for (int i = 0; i < n; i++) keep[i] = distance[i] >= threshold;
        return keep;
    }

    private static void Compact(bool[] keep, ref int[] cellFirst, ref int[] nodeX, ref int[] nodeZ, ref float[] floor,
        ref float[] ceiling, ref float[] middle, ref int[] links)
    {
        int n = keep.Length;
        var map = new int[n];
        int kept = 0;
        for (int i = 0; i < n; i++) map[i] = keep[i] ? kept++ : -1;
        int columns = cellFirst.Length - 1;
        var first = new int[columns + 1];
        for (int c = 0; c < columns; c++)
        {
            int inCell = 0;
            for (int i = cellFirst[c]; i < cellFirst[c + 1]; i++)
                if (keep[i]) inCell++;
            first[c + 1] = first[c] + inCell;
        }
        var x = new int[kept];
        var z = new int[kept];
        var f = new float[kept];
        var ceil = new float[kept];
        var mid = new float[kept];
        var l = new int[kept * 4];
        for (int i = 0; i < n; i++)
        {
            int j = map[i];
            if (j < 0) continue;
            x[j] = nodeX[i];
            z[j] = nodeZ[i];
            f[j] = floor[i];
            ceil[j] = ceiling[i];
            mid[j] = middle[i];
            for (int dir = 0; dir < 4; dir++)
            {
                int target = links[i * 4 + dir];
                l[j * 4 + dir] = target >= 0 ? map[target] : -1;
            }
        }
        cellFirst = first;
        nodeX = x;
        nodeZ = z;
        floor = f;
        ceiling = ceil;
        middle = mid;
        links = l;
    }

    private int LabelRegions()
    {
        int n = m_floor.Length;
        Array.Fill(m_region, -1);
        var stack = new Stack<int>();
        int regions = 0;
        for (int start = 0; start < n; start++)
        {
            if (m_region[start] >= 0) continue;
            m_region[start] = regions;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                for (int dir = 0; dir < 4; dir++)
                {
                    int j = m_links[i * 4 + dir];
                    if (j < 0 || m_region[j] >= 0) continue;
                    m_region[j] = regions;
                    stack.Push(j);
                }
            }
            regions++;
        }
        return regions;
    }

    private Bounds ComputeBounds()
    {
        if (m_floor.Length == 0) return new Bounds(new Vector3(m_originX, 0f, m_originZ), Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < m_floor.Length; i++)
        {
            float x = m_originX + m_nodeX[i] * m_cellSize, z = m_originZ + m_nodeZ[i] * m_cellSize;
            min = Vector3.Min(min, new Vector3(x, m_floor[i], z));
            max = Vector3.Max(max, new Vector3(x + m_cellSize, m_floor[i], z + m_cellSize));
        }
        var b = new Bounds((min + max) * 0.5f, max - min);
        return b;
    }

    internal int Link(int node, int dir) => m_links[node * 4 + dir];

    internal int CellOf(int node) => m_nodeX[node] + m_nodeZ[node] * m_width;

    /// <summary>The middle of a node's cell on its floor.</summary>
    internal Vector3 Centre(int node) =>
        new(m_originX + (m_nodeX[node] + 0.5f) * m_cellSize, m_middle[node], m_originZ + (m_nodeZ[node] + 0.5f) * m_cellSize);
}
