using System.Numerics;

namespace Skipvale.Engine;

public sealed partial class NavMeshData
{
    private const int k_landmarks = 8;

    /// <summary>Distances from each landmark rectangle to every rectangle, over the graph of rectangle middles (infinite where not reached).</summary>
    private float[][] m_landmarkDistance = [];

    /// <summary>
    /// Picks landmarks spread over the mesh (each the rectangle farthest from those already picked)
    /// and measures the distance from each to every rectangle. The difference of two rectangles'
    /// distances to a landmark is a lower bound of the way between them that sees obstacles, which
    /// keeps the search narrow where the straight-line estimate would let it spread.
    /// </summary>
    private void BuildLandmarks()
    {
        int n = m_rectangles.Length;
        if (n < 2 * k_landmarks)
        {
            m_landmarkDistance = [];
            return;
        }
        var centres = new Vector3[n];
        for (int r = 0; r < n; r++) centres[r] = RectangleCentre(r);
        var nearest = new float[n];
        Array.Fill(nearest, float.PositiveInfinity);
        var distances = new List<float[]>(k_landmarks);
        var scratch = new float[n];
        Dijkstra(0, centres, scratch);
        int next = Farthest(scratch, null);
        for (int k = 0; k < k_landmarks && next >= 0; k++)
        {
            var d = new float[n];
            Dijkstra(next, centres, d);
            distances.Add(d);
            for (int r = 0; r < n; r++) nearest[r] = MathF.Min(nearest[r], d[r]);
            next = Farthest(nearest, d);
        }
        m_landmarkDistance = distances.ToArray();
    }

    /// <summary>The rectangle with the largest finite value (reached in <paramref name="reach"/>, when given), or −1.</summary>
    private static int Farthest(float[] values, float[]? reach)
    {
        int best = -1;
        float bestValue = 0f;
        for (int r = 0; r < values.Length; r++)
        {
            float v = values[r];
            if (!float.IsFinite(v) || reach is not null && !float.IsFinite(reach[r])) continue;
            if (v > bestValue)
            {
                bestValue = v;
                best = r;
            }
        }
        return best;
    }

    private void Dijkstra(int source, Vector3[] centres, float[] distance)
    {
        Array.Fill(distance, float.PositiveInfinity);
        var heap = new NodeHeap();
        heap.Clear(distance.Length);
        distance[source] = 0f;
        heap.Set(source, 0f);
        while (heap.count > 0)
        {
            int r = heap.Pop();
            float here = distance[r];
            for (int p = m_firstPortal[r]; p < m_firstPortal[r + 1]; p++)
            {
                int next = m_portalTo[p];
                float candidate = here + Vector3.Distance(centres[r], m_portalMiddle[p]) + Vector3.Distance(m_portalMiddle[p], centres[next]);
                if (candidate >= distance[next]) continue;
                distance[next] = candidate;
                heap.Set(next, candidate);
            }
        }
    }

    private Vector3 RectangleCentre(int r)
    {
        Rectangle rect = m_rectangles[r];
        float x = m_originX + (rect.x0 + rect.x1 + 1) * 0.5f * m_cellSize;
        float z = m_originZ + (rect.z0 + rect.z1 + 1) * 0.5f * m_cellSize;
        int node = NodeInRectangle(Math.Clamp((int)((x - m_originX) / m_cellSize), rect.x0, rect.x1),
            Math.Clamp((int)((z - m_originZ) / m_cellSize), rect.z0, rect.z1), r);
        return new Vector3(x, node >= 0 ? HeightAt(node, x, z) : 0f, z);
    }

    /// <summary>The landmark bound on the way from rectangle r to the goal's rectangle.</summary>
    private float LandmarkBound(int r, int goal)
    {
        float best = 0f;
        float[][] all = m_landmarkDistance;
        for (int k = 0; k < all.Length; k++)
        {
            float[] d = all[k];
            float a = d[r], b = d[goal];
            if (!float.IsFinite(a) || !float.IsFinite(b)) continue;
            float bound = MathF.Abs(a - b);
            if (bound > best) best = bound;
        }
        return best;
    }
}
