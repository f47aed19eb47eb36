using System.Numerics;

namespace Skipvale.Engine;

public sealed partial class NavMeshData
{
    /// <summary>Longest side of a rectangle, in cells; keeps the search's distance estimates honest.</summary>
    private const int k_maxRectangleSide = 48;

    /// <summary>A block of nodes, every one linked to its neighbours inside it: convex and fully walkable.</summary>
    internal struct Rectangle
    {
        public int x0, z0, x1, z1;
        public int firstPortal, portalCount;
    }

    /// <summary>
    /// Where one rectangle meets a neighbour: the stretch of their shared side over which cells are
    /// linked across, as two points on the floor, and the direction (0..3) from this rectangle to the other.
    /// </summary>
    internal struct Portal
    {
        public int to;
        public int direction;
        public Vector3 a, b, middle;
    }

    private Rectangle[] m_rectangles = [];
    private Portal[] m_portals = [];
    // The search's view of the portals: where each leads and its middle, and each rectangle's first portal (one extra at the end).
    private int[] m_portalTo = [];
    private Vector3[] m_portalMiddle = [];
    private int[] m_firstPortal = [];
    /// <summary>The rectangle of each node.</summary>
    private int[] m_rectangleOf = [];

    internal int rectangleCount => m_rectangles.Length;

    /// <summary>Covers the nodes with rectangles, greedily in scan order, and finds the portals between them.</summary>
    private void BuildRectangles()
    {
        int n = m_floor.Length;
        m_rectangleOf = new int[n];
        Array.Fill(m_rectangleOf, -1);
        var rectangles = new List<Rectangle>();
        var rowNodes = new int[k_maxRectangleSide];
        var nextRow = new int[k_maxRectangleSide];
        for (int start = 0; start < n; start++)
        {
            if (m_rectangleOf[start] >= 0) continue;
            int id = rectangles.Count;
            // Along +x while the next node is linked and free.
            int width = 1;
            rowNodes[0] = start;
            m_rectangleOf[start] = id;
            while (width < k_maxRectangleSide)
            {
                int next = Link(rowNodes[width - 1], 2);
                if (next < 0 || m_rectangleOf[next] >= 0) break;
                rowNodes[width++] = next;
                m_rectangleOf[next] = id;
            }
            // Along +z while the whole next row is linked to this one, free and linked along itself.
            int depth = 1;
            while (depth < k_maxRectangleSide)
            {
                bool ok = true;
                for (int i = 0; i < width && ok; i++)
                {
                    int up = Link(rowNodes[i], 1);
                    ok = up >= 0 && m_rectangleOf[up] < 0 && (i == 0 || Link(nextRow[i - 1], 2) == up);
                    nextRow[i] = up;
                }
                if (!ok) break;
                for (int i = 0; i < width; i++)
                {
                    m_rectangleOf[nextRow[i]] = id;
                    rowNodes[i] = nextRow[i];
                }
                depth++;
            }
            rectangles.Add(new Rectangle
            {
                x0 = m_nodeX[start], z0 = m_nodeZ[start], x1 = m_nodeX[start] + width - 1, z1 = m_nodeZ[start] + depth - 1,
            });
        }
        m_rectangles = rectangles.ToArray();

        // Portals: walk each side of each rectangle, grouping runs of cells linked to the same neighbour.
        var portals = new List<Portal>();
        for (int r = 0; r < m_rectangles.Length; r++)
        {
            ref Rectangle rect = ref m_rectangles[r];
            rect.firstPortal = portals.Count;
            for (int dir = 0; dir < 4; dir++) AddPortals(r, dir, portals);
            rect.portalCount = portals.Count - rect.firstPortal;
        }
        m_portals = portals.ToArray();
        m_portalTo = new int[m_portals.Length];
        m_portalMiddle = new Vector3[m_portals.Length];
        for (int p = 0; p < m_portals.Length; p++)
        {
            m_portalTo[p] = m_portals[p].to;
            m_portalMiddle[p] = m_portals[p].middle;
        }
        m_firstPortal = new int[m_rectangles.Length + 1];
        for (int r = 0; r < m_rectangles.Length; r++) m_firstPortal[r] = m_rectangles[r].firstPortal;
        m_firstPortal[m_rectangles.Length] = m_portals.Length;
    }

    private void AddPortals(int r, int dir, List<Portal> portals)
    {
        Rectangle rect = m_rectangles[r];
        bool alongX = dir is 1 or 3; // the side runs along x
        int fixedCell = dir switch { 0 => rect.x0, 2 => rect.x1, 1 => rect.z1, _ => rect.z0 };
        int from = alongX ? rect.x0 : rect.z0, to = alongX ? rect.x1 : rect.z1;
        int runStart = -1, runTo = -1, runFirstNode = -1, runLastNode = -1;
        for (int k = from; k <= to + 1; k++)
        {
            int target = -1, node = -1;
            if (k <= to)
            {
                int x = alongX ? k : fixedCell, z = alongX ? fixedCell : k;
                node = NodeInRectangle(x, z, r);
                int across = node >= 0 ? Link(node, dir) : -1;
                target = across >= 0 ? m_rectangleOf[across] : -1;
            }
            if (runStart >= 0 && target != runTo)
            {
                portals.Add(MakePortal(runTo, dir, alongX, fixedCell, runStart, k - 1, runFirstNode, runLastNode));
                runStart = -1;
            }
            if (target >= 0 && runStart < 0)
            {
                runStart = k;
                runTo = target;
                runFirstNode = node;
            }
            if (target >= 0) runLastNode = node;
        }
    }

    private Portal MakePortal(int to, int dir, bool alongX, int fixedCell, int first, int last, int firstNode, int lastNode)
    {
        float cs = m_cellSize;
        // The shared side is the cell edge in direction dir.
        float edge = dir switch
        {
            0 => m_originX + fixedCell * cs,
            2 => m_originX + (fixedCell + 1) * cs,
            1 => m_originZ + (fixedCell + 1) * cs,
            _ => m_originZ + fixedCell * cs,
        };
        float lo = (alongX ? m_originX : m_originZ) + first * cs, hi = (alongX ? m_originX : m_originZ) + (last + 1) * cs;
        // Ends pulled in a little, so that a path through a portal's end does not pass exactly over a cell corner.
        float inset = MathF.Min(cs * 0.02f, (hi - lo) * 0.25f);
        lo += inset;
        hi -= inset;
        Vector3 a = alongX ? new Vector3(lo, 0f, edge) : new Vector3(edge, 0f, lo);
        Vector3 b = alongX ? new Vector3(hi, 0f, edge) : new Vector3(edge, 0f, hi);
        a.Y = HeightAt(firstNode, a.X, a.Z);
        b.Y = HeightAt(lastNode, b.X, b.Z);
        return new Portal { to = to, direction = dir, a = a, b = b, middle = (a + b) * 0.5f };
    }

    private int NodeInRectangle(int x, int z, int rectangle)
    {
        int c = x + z * m_width;
        for (int i = m_cellFirst[c]; i < m_cellFirst[c + 1]; i++)
            if (m_rectangleOf[i] == rectangle) return i;
        return -1;
    }
}
