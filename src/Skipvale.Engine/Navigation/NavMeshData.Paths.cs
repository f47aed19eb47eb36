/*
 * Finds walking paths on a baked mesh in two stages. CalculatePath first settles both ends on mesh
 * nodes and, when they lie in different regions, replaces the target with the nearest node of the
 * start's region. Search then runs A* over rectangles and leaves the crossed portals in m_channel,
 * which Funnel reads to write the corner points, so Funnel may run only after Search has returned
 * true. The search arrays, channel and funnel lists are fields shared by successive queries, so
 * two queries on one mesh must not overlap. NodeHeap supplies the open list here and the queue for
 * the landmark distances.
 */
using System.Numerics;

namespace Skipvale.Engine;

public sealed partial class NavMeshData
{
    // Search state over rectangles, reused between queries (one game thread); a stamp marks what this query touched.
    private float[] m_cost = [];
    /// <summary>
    /// Index of the portal through which the search entered each rectangle, −1 for the starting
    /// one. Like the cost, previous and entry arrays, an element means something only if m_seen
    /// marks it for the current query.
    /// </summary>
    private int[] m_cameFrom = [];
    private int[] m_previous = [];
    /// <summary>
    /// The point where the way found so far enters each rectangle; the next leg's length is
    /// measured from it.
    /// </summary>
    private Vector3[] m_entry = [];
    /// <summary>
    /// Holds the query's stamp for an open rectangle and the negated stamp for a closed one; other
    /// values are left from earlier queries. In query 7, 7 is open, −7 is closed, and 0 or 6 is
    /// untouched.
    /// </summary>
    private int[] m_seen = [];
    private int m_stamp;
    private readonly NodeHeap m_open = new();

    /// <summary>
    /// The landmark distances run from rectangle middle to middle, a little longer than the best way;
    /// scaled by this they stay an estimate the search can trust.
    /// </summary>
    private const float k_landmarkScale = 0.9f;
    private readonly List<int> m_channel = new(64);
    private readonly List<Vector3> m_left = new(64);
    private readonly List<Vector3> m_right = new(64);

    /// <summary>
    /// The path from <paramref name="source"/> to <paramref name="target"/> as corner points, both
    /// ends included: A* over the mesh's rectangles from portal to portal, then the shortest line
    /// through the chain of portals (the funnel algorithm). When the target cannot be reached the
    /// path ends at the reachable point nearest to it (a partial path).
    /// </summary>
    public NavMeshPathStatus CalculatePath(Vector3 source, Vector3 target, List<Vector3> corners)
    {
        corners.Clear();
        // With an agent height of 2 and cells of 0.25 this is max(2, 0.5) = 2, so an end farther
        // than 2 from the mesh makes the path invalid.
        float reach = MathF.Max(settings.agentHeight, 2f * m_cellSize);
        if (!SamplePosition(source, reach, out Vector3 start, out int startNode)) return NavMeshPathStatus.PathInvalid;
        if (!SamplePosition(target, reach, out Vector3 end, out int endNode)) return NavMeshPathStatus.PathInvalid;
        return CalculatePath(startNode, start, endNode, end, corners);
    }

    /// <summary>
    /// Takes ends already placed on nodes, so a caller that knows its node, as the agent does,
    /// skips the sampling. Both node indices must be valid, since they index the region and
    /// rectangle arrays directly.
    /// </summary>
    internal NavMeshPathStatus CalculatePath(int startNode, Vector3 start, int endNode, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        NavMeshPathStatus status = NavMeshPathStatus.PathComplete;
        // Nodes of different regions have no way between them, so this test spares a search that
        // would exhaust the start's whole region before failing.
        if (m_region[startNode] != m_region[endNode])
        {
            int nearest = NearestInRegion(end, m_region[startNode]);
            if (nearest < 0) return NavMeshPathStatus.PathInvalid;
            endNode = nearest;
            // The end must move along with its node, or the last corner would lie outside the
            // region the path can reach.
            end = ClosestPointInCell(nearest, end);
            status = NavMeshPathStatus.PathPartial;
        }
        int from = m_rectangleOf[startNode], to = m_rectangleOf[endNode];
        if (from == to)
        {
            // Within one rectangle there is no portal to bend around. Both points are added
            // without the duplicate check, so the path has two corners even when start and end
            // coincide.
            corners.Add(start);
            corners.Add(end);
            return status;
        }
        if (!Search(from, start, to, end)) return NavMeshPathStatus.PathInvalid;
        Funnel(start, end, corners);
        return status;
    }

    /// <summary>A* over rectangles; fills <see cref="m_channel"/> with the portals crossed, in order.</summary>
    private bool Search(int from, Vector3 start, int to, Vector3 end)
    {
        int n = m_rectangles.Length;
        if (m_cost.Length < n)
        {
            m_cost = new float[n];
            m_cameFrom = new int[n];
            m_previous = new int[n];
            m_entry = new Vector3[n];
            m_seen = new int[n];
            // The new m_seen is all zeros, and the increment below makes the first stamp 1, so no
            // rectangle looks visited.
            m_stamp = 0;
        }
        // Raising the stamp forgets the last query's marks without clearing the array. Before the
        // counter can overflow, the marks are wiped and counting restarts at 1, so old marks
        // cannot match a reused stamp.
        if (++m_stamp == int.MaxValue)
        {
            Array.Clear(m_seen);
            m_stamp = 1;
        }
        int stamp = m_stamp, closed = -stamp;
        int[] portalTo = m_portalTo;
        Vector3[] middles = m_portalMiddle;
        int[] firstPortal = m_firstPortal;
        float[] costs = m_cost;
        int[] seen = m_seen;
        Vector3[] entries = m_entry;
        m_open.Clear(n);
        costs[from] = 0f;
        m_cameFrom[from] = -1;
        entries[from] = start;
        seen[from] = stamp;
        m_open.Set(from, Vector3.Distance(start, end));
        while (m_open.count > 0)
        {
            int current = m_open.Pop();
            // A closed rectangle is not opened again, so its cost, entry and predecessor stay
            // fixed for the rest of the query.
            seen[current] = closed;
            // The search ends when the goal is popped, not when it is first reached, because a
            // cheaper entry may still replace the first one while it waits in the heap.
            if (current == to)
            {
                m_channel.Clear();
                // Walks back from goal to start, hence the reversal. If portal 7 leads from
                // rectangle 3 to 5 and portal 12 from 5 to 9, this collects 12, 7 and the channel
                // becomes 7, 12.
                for (int r = current; r != from; r = m_previous[r]) m_channel.Add(m_cameFrom[r]);
                m_channel.Reverse();
                return true;
            }
            Vector3 here = entries[current];
            float cost = costs[current];
            // The portals leaving a rectangle are consecutive, and the next rectangle's first
            // index ends the range.
            for (int p = firstPortal[current], last = firstPortal[current + 1]; p < last; p++)
            {
                int next = portalTo[p];
                int mark = seen[next];
                if (mark == closed) continue;
                float candidate, estimate;
                Vector3 entry;
                if (next == to)
                {
                    entry = ClosestOnSegment(m_portals[p].a, m_portals[p].b, end, here);
                    // For the goal the cost includes the last leg to the end point, so nothing
                    // remains to be estimated and the cost itself is the key.
                    candidate = cost + Vector3.Distance(here, entry) + Vector3.Distance(entry, end);
                    estimate = candidate;
                }
                else
                {
                    entry = middles[p];
                    candidate = cost + Vector3.Distance(here, entry);
                    // Rejects a worse way before the landmark loop is paid for. The stamp test
                    // comes first because the cost of an untouched rectangle is left from another
                    // query.
                    if (mark == stamp && candidate >= costs[next]) continue;
                    // The larger of two guesses at the way left. With the end 10 away and landmark
                    // distances of 30 and 14, the bound is 16 × 0.9 = 14.4 and wins. On a mesh
                    // without landmarks the bound is 0 and the straight distance counts.
                    estimate = candidate + MathF.Max(Vector3.Distance(entry, end), LandmarkBound(next, to) * k_landmarkScale);
                }
                if (mark == stamp && candidate >= costs[next]) continue;
                seen[next] = stamp;
                costs[next] = candidate;
                m_cameFrom[next] = p;
                m_previous[next] = current;
                entries[next] = entry;
                m_open.Set(next, estimate);
            }
        }
        return false;
    }

    /// <summary>
    /// The point of segment ab where the walk from <paramref name="from"/> towards
    /// <paramref name="towards"/> would cross it, or its nearest end.
    /// </summary>
    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 from, Vector3 towards)
    {
        // Works in plan view, on x and z only; height returns with the final interpolation along
        // the segment.
        Vector2 a2 = new(a.X, a.Z), b2 = new(b.X, b.Z), p = new(from.X, from.Z), q = new(towards.X, towards.Z);
        Vector2 ab = b2 - a2, pq = q - p;
        float denominator = Cross(pq, ab);
        float t;
        if (MathF.Abs(denominator) > 1e-9f) t = Cross(a2 - p, pq) / -denominator;
        else t = Vector2.Dot(p - a2, ab) / MathF.Max(ab.LengthSquared(), 1e-12f);
        // Keeps the result on the segment, so a path never enters through a point beyond the
        // portal's ends.
        t = Math.Clamp(t, 0f, 1f);
        return Vector3.Lerp(a, b, t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Whether p lies left of the directed line a→b, seen from above (x right, z up).</summary>
    private static float Side(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);

    /// <summary>The funnel algorithm: the shortest line from start to end through the portals of the channel.</summary>
    private void Funnel(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        m_left.Clear();
        m_right.Clear();
        // The start and, further down, the end go in as portals of zero width. Both lists
        // therefore stay the same length, and index i names one portal's two ends.
        m_left.Add(start);
        m_right.Add(start);
        foreach (int p in m_channel)
        {
            Portal portal = m_portals[p];
            // Seen along the direction of travel, which end is on the left.
            bool aIsLeft = portal.direction switch
            {
                2 => portal.a.Z > portal.b.Z,
                0 => portal.a.Z < portal.b.Z,
                1 => portal.a.X < portal.b.X,
                _ => portal.a.X > portal.b.X,
            };
            m_left.Add(aIsLeft ? portal.a : portal.b);
            m_right.Add(aIsLeft ? portal.b : portal.a);
        }
        m_left.Add(end);
        m_right.Add(end);

        corners.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < m_left.Count; i++)
        {
            // The funnel is the wedge from apex through left and right. A portal end that would
            // widen it fails the outer test and is skipped; one that narrows it becomes the new
            // side.
            Vector3 l = m_left[i], r = m_right[i];
            // Narrow the right side.
            if (Side(apex, right, r) >= 0f)
            {
                if (SamePoint(apex, right) || Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left one: the left point is a corner.
                    AddCorner(corners, left);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    // Scanning resumes at the portal just after the new corner, because the
                    // portals passed since then were judged from the old apex. With both sides
                    // collapsed onto the apex, SamePoint lets the next portal open the wedge
                    // afresh.
                    i = apexIndex;
                    continue;
                }
            }
            // Narrow the left side.
            if (Side(apex, left, l) <= 0f)
            {
                if (SamePoint(apex, left) || Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    // Mirror case: the left side crossed the right one, so the path bends at the
                    // right point.
                    AddCorner(corners, right);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                }
            }
        }
        AddCorner(corners, end);
    }

    /// <summary>
    /// Height is ignored, so corners that differ only in y count as one and AddCorner keeps the
    /// first.
    /// </summary>
    private static bool SamePoint(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && SamePoint(corners[^1], p)) return;
        corners.Add(p);
    }

    /// <summary>The node of a region nearest to a point, searched in growing rings of cells around it.</summary>
    private int NearestInRegion(Vector3 position, int region)
    {
        // A position outside the grid starts from the nearest border cell.
        int cx = Math.Clamp((int)MathF.Floor((position.X - m_originX) / m_cellSize), 0, m_width - 1);
        int cz = Math.Clamp((int)MathF.Floor((position.Z - m_originZ) / m_cellSize), 0, m_depth - 1);
        int found = -1;
        float best = float.MaxValue;
        int maxRing = Math.Max(m_width, m_depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A cell in ring k is at least k − 1 cells away. With cells of 0.25 and a best of 0.6,
            // ring 3 (0.5) is still searched and ring 4 (0.75) ends the loop.
            if (ring > 0 && (ring - 1) * m_cellSize > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                // The top and bottom rows visit each cell, the rows between only their two ends.
                // Ring 2 thus visits 5 + 5 + 3 × 2 = 16 cells, none of them twice.
                for (int dx = -ring; dx <= ring; dx += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    // As unsigned numbers negative indices become huge, so one comparison per axis
                    // checks both borders.
                    if ((uint)x >= (uint)m_width || (uint)z >= (uint)m_depth) continue;
                    int c = x + z * m_width;
                    for (int i = m_cellFirst[c]; i < m_cellFirst[c + 1]; i++)
                    {
                        if (m_region[i] != region) continue;
                        float distance = Vector3.Distance(ClosestPointInCell(i, position), position);
                        if (distance < best)
                        {
                            best = distance;
                            found = i;
                        }
                    }
                }
            }
        }
        return found;
    }

    /// <summary>A binary min-heap of items 0..n−1 by key, where setting an item already in it moves it.</summary>
    private sealed class NodeHeap
    {
        private int[] m_items = new int[256];
        private float[] m_keys = new float[256];
        /// <summary>
        /// Where each item sits in the heap, or −1 once popped; valid only where m_positionStamp
        /// equals m_stamp.
        /// </summary>
        private int[] m_position = [];
        private int[] m_positionStamp = [];
        private int m_stamp;

        public int count { get; private set; }

        /// <summary>
        /// Must run before the first Set, as it sizes the position arrays for items below capacity.
        /// Raising the stamp empties the heap without touching those arrays.
        /// </summary>
        public void Clear(int capacity)
        {
            count = 0;
            if (m_position.Length < capacity)
            {
                m_position = new int[capacity];
                m_positionStamp = new int[capacity];
                m_stamp = 0;
            }
            m_stamp++;
        }

        public void Set(int item, float key)
        {
            int i;
            if (m_positionStamp[item] == m_stamp && m_position[item] >= 0)
            {
                i = m_position[item];
                // An item's key can only go down; an equal or larger one is ignored. That is why
                // moving towards the root is enough below.
                if (key >= m_keys[i]) return;
            }
            else
            {
                if (count == m_items.Length)
                {
                    Array.Resize(ref m_items, count * 2);
                    Array.Resize(ref m_keys, count * 2);
                }
                i = count++;
                m_positionStamp[item] = m_stamp;
            }
            // Larger parents slide down into the gap and the item is written once at the end. The
            // parent of slot 5 is (5 − 1) >> 1 = 2.
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (m_keys[parent] <= key) break;
                m_items[i] = m_items[parent];
                m_keys[i] = m_keys[parent];
                m_position[m_items[i]] = i;
                i = parent;
            }
            m_items[i] = item;
            m_keys[i] = key;
            m_position[item] = i;
        }

        /// <summary>
        /// Removes the item with the smallest key. The heap must not be empty; callers test count
        /// first.
        /// </summary>
        public int Pop()
        {
            int top = m_items[0];
            m_position[top] = -1;
            int last = --count;
            if (last > 0)
            {
                // The last item fills the gap at the root and sinks until neither child has a
                // smaller key.
                int item = m_items[last];
                float k = m_keys[last];
                int i = 0;
                while (true)
                {
                    int child = 2 * i + 1;
                    if (child >= last) break;
                    // The smaller child moves up, since it becomes the parent of the other one.
                    if (child + 1 < last && m_keys[child + 1] < m_keys[child]) child++;
                    if (m_keys[child] >= k) break;
                    m_items[i] = m_items[child];
                    m_keys[i] = m_keys[child];
                    m_position[m_items[i]] = i;
                    i = child;
                }
                m_items[i] = item;
                m_keys[i] = k;
                m_position[item] = i;
            }
            return top;
        }
    }
}
