using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The solid space of a level as columns of a grid in x and z: each column holds sorted,
/// non-overlapping spans of solid matter (bottom, top), and each span knows whether its top is
/// walkable ground and how high that ground is at the middle of the column. Spans that touch or
/// overlap merge; when two merged tops lie within the climb height the top is walkable if either was.
/// </summary>
internal sealed class Heightfield
{
    private const float k_touch = 1e-3f;

    public readonly float originX;
    public readonly float originZ;
    public readonly float cellSize;
    public readonly int width;
    public readonly int depth;
    private readonly float m_mergeHeight;

    private readonly int[] m_head;
    private float[] m_min = new float[1024];
    private float[] m_max = new float[1024];
    private float[] m_middle = new float[1024];
    private bool[] m_walkable = new bool[1024];
    private int[] m_next = new int[1024];
    private int m_count;
    private int m_free = -1;

    public Heightfield(float originX, float originZ, float cellSize, int width, int depth, float mergeHeight)
    {
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        this.width = width;
        this.depth = depth;
        m_mergeHeight = mergeHeight;
        m_head = new int[width * depth];
        Array.Fill(m_head, -1);
    }

    public int FirstSpan(int column) => m_head[column];

    public int NextSpan(int span) => m_next[span];

    public float Bottom(int span) => m_min[span];

    public float Top(int span) => m_max[span];

    /// <summary>Height of the span's top surface at the middle of its column.</summary>
    public float MiddleTop(int span) => m_middle[span];

    public bool IsWalkable(int span) => m_walkable[span];

    /// <summary>Adds solid matter from <paramref name="bottom"/> to <paramref name="top"/> to a column.</summary>
    public void AddSpan(int x, int z, float bottom, float top, float middleTop, bool walkable)
    {
        if ((uint)x >= (uint)width || (uint)z >= (uint)depth) return;
        if (bottom > top) (bottom, top) = (top, bottom);
        int column = x + z * width;
        int previous = -1;
        int current = m_head[column];
        while (current != -1)
        {
            if (m_min[current] > top + k_touch) break;
            if (m_max[current] < bottom - k_touch)
            {
                previous = current;
                current = m_next[current];
                continue;
            }
            // Overlapping or touching: the new span swallows this one.
            if (m_min[current] < bottom) bottom = m_min[current];
            float otherTop = m_max[current];
            if (MathF.Abs(otherTop - top) <= m_mergeHeight)
            {
                walkable |= m_walkable[current];
                if (otherTop > top) middleTop = m_middle[current];
            }
            else if (otherTop > top)
            {
                walkable = m_walkable[current];
                middleTop = m_middle[current];
            }
            if (otherTop > top) top = otherTop;
            int after = m_next[current];
            Free(current);
            if (previous == -1) m_head[column] = after;
            else m_next[previous] = after;
            current = after;
        }
        int span = Allocate();
        m_min[span] = bottom;
        m_max[span] = top;
        m_middle[span] = Math.Clamp(middleTop, bottom, top);
        m_walkable[span] = walkable;
        m_next[span] = current;
        if (previous == -1) m_head[column] = span;
        else m_next[previous] = span;
    }

    /// <summary>The column range [first, last] whose cells overlap [min, max] along one axis with positive length.</summary>
    public void CellRange(float min, float max, float origin, int count, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((min - origin) / cellSize));
        last = Math.Min(count - 1, (int)MathF.Ceiling((max - origin) / cellSize) - 1);
    }

    /// <summary>
    /// Adds one triangle of a surface (a mesh collider): every column its area crosses gets a span of
    /// the triangle's height range there. Upright walls add to the columns they stand in.
    /// </summary>
    public void RasterizeSurfaceTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable)
    {
        Span<Vector3> triangle = stackalloc Vector3[3] { a, b, c };
        Rasterize(triangle, walkable, inclusive: true, accumulator: null);
    }

    /// <summary>
    /// Adds one face of a convex solid into <paramref name="accumulator"/>, which gathers the solid's
    /// height range per column before it becomes spans (see <see cref="ConvexAccumulator"/>).
    /// </summary>
    public void RasterizeConvexFace(ReadOnlySpan<Vector3> polygon, bool walkable, ConvexAccumulator accumulator) =>
        Rasterize(polygon, walkable, inclusive: false, accumulator);

    private void Rasterize(ReadOnlySpan<Vector3> polygon, bool walkable, bool inclusive, ConvexAccumulator? accumulator)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (Vector3 v in polygon)
        {
            minX = MathF.Min(minX, v.X);
            maxX = MathF.Max(maxX, v.X);
            minZ = MathF.Min(minZ, v.Z);
            maxZ = MathF.Max(maxZ, v.Z);
        }
        int z0, z1;
        if (inclusive) InclusiveRange(minZ, maxZ, originZ, depth, out z0, out z1);
        else CellRange(minZ, maxZ, originZ, depth, out z0, out z1);
        if (z0 > z1) return;

        Span<Vector3> row = stackalloc Vector3[polygon.Length + 4];
        Span<Vector3> cell = stackalloc Vector3[polygon.Length + 8];
        Span<Vector3> scratch = stackalloc Vector3[polygon.Length + 8];
        for (int z = z0; z <= z1; z++)
        {
            float cz0 = originZ + z * cellSize;
            int n = Clip(polygon, scratch, 2, cz0, keepAbove: true);
            n = Clip(scratch[..n], row, 2, cz0 + cellSize, keepAbove: false);
            if (n < 3 && !(inclusive && n > 0)) continue;
            float rowMinX = float.MaxValue, rowMaxX = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                rowMinX = MathF.Min(rowMinX, row[i].X);
                rowMaxX = MathF.Max(rowMaxX, row[i].X);
            }
            int x0, x1;
            if (inclusive) InclusiveRange(rowMinX, rowMaxX, originX, width, out x0, out x1);
            else CellRange(rowMinX, rowMaxX, originX, width, out x0, out x1);
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = originX + x * cellSize;
                int m = Clip(row[..n], scratch, 0, cx0, keepAbove: true);
                m = Clip(scratch[..m], cell, 0, cx0 + cellSize, keepAbove: false);
                if (m == 0) continue;
                float low = float.MaxValue, high = float.MinValue;
                for (int i = 0; i < m; i++)
                {
                    low = MathF.Min(low, cell[i].Y);
                    high = MathF.Max(high, cell[i].Y);
                }
                float middle = PlaneHeight(polygon, cx0 + cellSize * 0.5f, cz0 + cellSize * 0.5f, low, high);
                if (accumulator is null) AddSpan(x, z, low, high, middle, walkable);
                else accumulator.Add(x, z, low, high, middle, walkable);
            }
        }
    }

    private void InclusiveRange(float min, float max, float origin, int count, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((min - origin) / cellSize));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / cellSize));
        if (max - origin >= count * cellSize) last = count - 1;
    }

    /// <summary>Height of the polygon's plane at (x, z), kept within the range it has in the column.</summary>
    private static float PlaneHeight(ReadOnlySpan<Vector3> polygon, float x, float z, float low, float high)
    {
        Vector3 normal = Vector3.Cross(polygon[1] - polygon[0], polygon[2] - polygon[0]);
        if (MathF.Abs(normal.Y) < 1e-6f) return high;
        float y = polygon[0].Y - (normal.X * (x - polygon[0].X) + normal.Z * (z - polygon[0].Z)) / normal.Y;
        return Math.Clamp(y, low, high);
    }

    /// <summary>Sutherland–Hodgman clip of a polygon against the plane axis = value, keeping one side.</summary>
    private static int Clip(ReadOnlySpan<Vector3> input, Span<Vector3> output, int axis, float value, bool keepAbove)
    {
        int count = 0;
        int n = input.Length;
        if (n == 0) return 0;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            Vector3 a = input[j];
            Vector3 b = input[i];
            float da = Side(a, axis, value, keepAbove);
            float db = Side(b, axis, value, keepAbove);
            bool aIn = da >= 0f;
            bool bIn = db >= 0f;
            if (aIn != bIn)
            {
                float t = da / (da - db);
                output[count++] = a + (b - a) * t;
            }
            if (bIn) output[count++] = b;
        }
        return count;
    }

    private static float Side(Vector3 v, int axis, float value, bool keepAbove)
    {
        float c = axis == 0 ? v.X : v.Z;
        return keepAbove ? c - value : value - c;
    }

    private int Allocate()
    {
        if (m_free != -1)
        {
            int reused = m_free;
            m_free = m_next[reused];
            return reused;
        }
        if (m_count == m_min.Length)
        {
            int size = m_count * 2;
            Array.Resize(ref m_min, size);
            Array.Resize(ref m_max, size);
            Array.Resize(ref m_middle, size);
            Array.Resize(ref m_walkable, size);
            Array.Resize(ref m_next, size);
        }
        return m_count++;
    }

    private void Free(int span)
    {
        m_next[span] = m_free;
        m_free = span;
    }
}

/// <summary>
/// Gathers, column by column, the height range a convex solid fills (the union of its faces'
/// pieces in that column), then hands each column to the heightfield as one solid span.
/// </summary>
internal sealed class ConvexAccumulator
{
    private int m_x0, m_z0, m_w, m_d;
    private float[] m_low = new float[256];
    private float[] m_high = new float[256];
    private float[] m_middle = new float[256];
    private bool[] m_walkable = new bool[256];
    private float m_mergeHeight;

    public void Begin(int x0, int z0, int x1, int z1, float mergeHeight)
    {
        m_x0 = x0;
        m_z0 = z0;
        m_w = Math.Max(0, x1 - x0 + 1);
        m_d = Math.Max(0, z1 - z0 + 1);
        m_mergeHeight = mergeHeight;
        int size = m_w * m_d;
        if (m_low.Length < size)
        {
            int grown = Math.Max(size, m_low.Length * 2);
            m_low = new float[grown];
            m_high = new float[grown];
            m_middle = new float[grown];
            m_walkable = new bool[grown];
        }
        Array.Fill(m_low, float.MaxValue, 0, size);
        Array.Fill(m_high, float.MinValue, 0, size);
        Array.Clear(m_walkable, 0, size);
    }

    public void Add(int x, int z, float low, float high, float middle, bool walkable)
    {
        int lx = x - m_x0, lz = z - m_z0;
        if ((uint)lx >= (uint)m_w || (uint)lz >= (uint)m_d) return;
        int i = lx + lz * m_w;
        if (low < m_low[i]) m_low[i] = low;
        float top = m_high[i];
        if (top == float.MinValue || high > top + m_mergeHeight)
        {
            m_walkable[i] = walkable;
            m_middle[i] = middle;
        }
        else if (high >= top - m_mergeHeight)
        {
            if (walkable && !m_walkable[i]) m_middle[i] = middle;
            else if (walkable == m_walkable[i] && high > top) m_middle[i] = middle;
            m_walkable[i] |= walkable;
        }
        if (high > top) m_high[i] = high;
    }

    public void End(Heightfield field)
    {
        for (int lz = 0; lz < m_d; lz++)
            for (int lx = 0; lx < m_w; lx++)
            {
                int i = lx + lz * m_w;
                if (m_high[i] == float.MinValue) continue;
                field.AddSpan(m_x0 + lx, m_z0 + lz, m_low[i], m_high[i], m_middle[i], m_walkable[i]);
            }
    }
}
