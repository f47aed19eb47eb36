using System.Numerics;

namespace Skipvale.Engine;

public sealed partial class NavMeshData
{
    /// <summary>
    /// The nearest point of the mesh to <paramref name="position"/> within <paramref name="maxDistance"/>:
    /// the position itself moved onto the floor when it is over a walkable cell, else the nearest
    /// point of the nearest walkable cell.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 point, out int node)
    {
        point = position;
        node = -1;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || m_floor.Length == 0)
            return false;
        float limit = float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) : float.MaxValue;
        int cx = (int)MathF.Floor((position.X - m_originX) / m_cellSize);
        int cz = (int)MathF.Floor((position.Z - m_originZ) / m_cellSize);
        float best = float.MaxValue;
        int maxRing = (int)MathF.Min(MathF.Ceiling(limit / m_cellSize) + 1, m_width + m_depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away sideways.
            float ringDistance = (ring - 1) * m_cellSize;
            if (ring > 0 && ringDistance > MathF.Min(best, limit)) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if ((uint)x >= (uint)m_width || (uint)z >= (uint)m_depth) continue;
                    int c = x + z * m_width;
                    for (int i = m_cellFirst[c]; i < m_cellFirst[c + 1]; i++)
                    {
                        Vector3 candidate = ClosestPointInCell(i, position);
                        float distance = Vector3.Distance(candidate, position);
                        if (distance < best)
                        {
                            best = distance;
                            point = candidate;
                            node = i;
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        if (node < 0 || best > limit)
        {
            point = position;
            node = -1;
            return false;
        }
        return true;
    }

    /// <summary>The node of the cell under <paramref name="position"/> whose floor is nearest to it in height, or −1.</summary>
    internal int NodeAt(Vector3 position, float maxHeightDifference)
    {
        int x = (int)MathF.Floor((position.X - m_originX) / m_cellSize);
        int z = (int)MathF.Floor((position.Z - m_originZ) / m_cellSize);
        if ((uint)x >= (uint)m_width || (uint)z >= (uint)m_depth) return -1;
        int c = x + z * m_width;
        int found = -1;
        float best = maxHeightDifference;
        for (int i = m_cellFirst[c]; i < m_cellFirst[c + 1]; i++)
        {
            float difference = MathF.Abs(HeightAt(i, position.X, position.Z) - position.Y);
            if (difference <= best)
            {
                best = difference;
                found = i;
            }
        }
        return found;
    }

    private Vector3 ClosestPointInCell(int node, Vector3 position)
    {
        float x0 = m_originX + m_nodeX[node] * m_cellSize, z0 = m_originZ + m_nodeZ[node] * m_cellSize;
        float x = Math.Clamp(position.X, x0, x0 + m_cellSize);
        float z = Math.Clamp(position.Z, z0, z0 + m_cellSize);
        return new Vector3(x, HeightAt(node, x, z), z);
    }

    /// <summary>
    /// Height of the floor at (x, z) near a node: the heights at the middles of the node's cell and
    /// of its linked neighbours, blended, so ramps and steps read as smooth slopes.
    /// </summary>
    internal float HeightAt(int node, float x, float z)
    {
        Vector3 centre = Centre(node);
        float fx = (x - centre.X) / m_cellSize, fz = (z - centre.Z) / m_cellSize;
        int dirX = fx >= 0f ? 2 : 0, dirZ = fz >= 0f ? 1 : 3;
        fx = MathF.Min(MathF.Abs(fx), 1f);
        fz = MathF.Min(MathF.Abs(fz), 1f);
        float h00 = m_middle[node];
        int nx = Link(node, dirX), nz = Link(node, dirZ);
        float h10 = nx >= 0 ? m_middle[nx] : h00;
        float h01 = nz >= 0 ? m_middle[nz] : h00;
        int diagonal = nx >= 0 ? Link(nx, dirZ) : nz >= 0 ? Link(nz, dirX) : -1;
        float h11 = diagonal >= 0 ? m_middle[diagonal] : h10 + h01 - h00;
        float near = h00 + (h10 - h00) * fx;
        float far = h01 + (h11 - h01) * fx;
        return near + (far - near) * fz;
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> towards <paramref name="to"/> across the
    /// cells, following links. Returns false when an edge of the mesh stops it, with
    /// <paramref name="reached"/> just before that edge and <paramref name="blockedAxis"/> 0 for an
    /// edge across x, 2 across z, 1 at a corner.
    /// </summary>
    internal bool Walk(int startNode, Vector3 from, Vector3 to, out int endNode, out Vector3 reached, out int blockedAxis)
    {
        endNode = startNode;
        blockedAxis = -1;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        int cx = m_nodeX[startNode], cz = m_nodeZ[startNode];
        int tx = (int)MathF.Floor((to.X - m_originX) / m_cellSize);
        int tz = (int)MathF.Floor((to.Z - m_originZ) / m_cellSize);
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tMaxX = stepX != 0 ? (m_originX + (cx + (stepX > 0 ? 1 : 0)) * m_cellSize - from.X) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? (m_originZ + (cz + (stepZ > 0 ? 1 : 0)) * m_cellSize - from.Z) / dz : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? m_cellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? m_cellSize / MathF.Abs(dz) : float.PositiveInfinity;
        int dirX = stepX > 0 ? 2 : 0, dirZ = stepZ > 0 ? 1 : 3;
        int node = startNode;
        int steps = Math.Abs(tx - cx) + Math.Abs(tz - cz) + 2;
        for (int i = 0; i < steps && (cx != tx || cz != tz); i++)
        {
            float t;
            int next;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                t = tMaxX;
                if (t > 1f) break;
                int a = Link(node, dirX), b = Link(node, dirZ);
                int viaA = a >= 0 ? Link(a, dirZ) : -1, viaB = b >= 0 ? Link(b, dirX) : -1;
                next = viaA >= 0 && viaA == viaB ? viaA : -1;
                if (next < 0) return Blocked(node, from, to, t, 1, out endNode, out reached, out blockedAxis);
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (t > 1f) break;
                next = Link(node, dirX);
                if (next < 0) return Blocked(node, from, to, t, 0, out endNode, out reached, out blockedAxis);
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                if (t > 1f) break;
                next = Link(node, dirZ);
                if (next < 0) return Blocked(node, from, to, t, 2, out endNode, out reached, out blockedAxis);
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            node = next;
        }
        endNode = node;
        reached = new Vector3(to.X, HeightAt(node, to.X, to.Z), to.Z);
        return true;
    }

    private bool Blocked(int node, Vector3 from, Vector3 to, float t, int axis, out int endNode, out Vector3 reached, out int blockedAxis)
    {
        endNode = node;
        blockedAxis = axis;
        Vector3 p = from + (to - from) * t;
        // Stay inside the last cell.
        float x0 = m_originX + m_nodeX[node] * m_cellSize, z0 = m_originZ + m_nodeZ[node] * m_cellSize;
        const float inset = 1e-3f;
        float x = Math.Clamp(p.X, x0 + inset, x0 + m_cellSize - inset);
        float z = Math.Clamp(p.Z, z0 + inset, z0 + m_cellSize - inset);
        reached = new Vector3(x, HeightAt(node, x, z), z);
        return false;
    }

    /// <summary>
    /// Moves a point along the floor from <paramref name="from"/> by the horizontal part of
    /// <paramref name="motion"/>; at an edge it slides along it. Returns where it ends, on the floor.
    /// </summary>
    internal Vector3 MoveAlong(ref int node, Vector3 from, Vector3 motion)
    {
        Vector3 target = from + new Vector3(motion.X, 0f, motion.Z);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (Walk(node, from, target, out int end, out Vector3 reached, out int axis))
            {
                node = end;
                return reached;
            }
            node = end;
            // A point on the line between two cells belongs to both: a way blocked from one may be open from the other.
            if (StepAcrossEdge(ref node, ref reached, axis))
            {
                from = reached;
                continue;
            }
            Vector3 rest = target - reached;
            if (axis == 0) rest.X = 0f;
            else if (axis == 2) rest.Z = 0f;
            else rest = Vector3.Zero;
            from = reached;
            target = reached + new Vector3(rest.X, 0f, rest.Z);
            if (rest.X * rest.X + rest.Z * rest.Z < 1e-10f) return reached;
        }
        return from;
    }

    /// <summary>
    /// When a walk was stopped at an edge across <paramref name="blockedAxis"/> while running along
    /// the line to the next cell on the other axis, moves the point to the linked node across that line.
    /// </summary>
    private bool StepAcrossEdge(ref int node, ref Vector3 point, int blockedAxis)
    {
        const float near = 3e-3f, inset = 1e-3f;
        float x0 = m_originX + m_nodeX[node] * m_cellSize, z0 = m_originZ + m_nodeZ[node] * m_cellSize;
        int dir = -1;
        if (blockedAxis != 2)
        {
            if (point.Z - z0 < near) dir = 3;
            else if (z0 + m_cellSize - point.Z < near) dir = 1;
        }
        if (dir < 0 && blockedAxis != 0)
        {
            if (point.X - x0 < near) dir = 0;
            else if (x0 + m_cellSize - point.X < near) dir = 2;
        }
        if (dir < 0) return false;
        int across = Link(node, dir);
        if (across < 0) return false;
        node = across;
        float x = point.X + s_dx[dir] * 2f * inset, z = point.Z + s_dz[dir] * 2f * inset;
        float ax0 = m_originX + m_nodeX[across] * m_cellSize, az0 = m_originZ + m_nodeZ[across] * m_cellSize;
        x = Math.Clamp(x, ax0 + inset, ax0 + m_cellSize - inset);
        z = Math.Clamp(z, az0 + inset, az0 + m_cellSize - inset);
        point = new Vector3(x, HeightAt(across, x, z), z);
        return true;
    }

    /// <summary>Whether the straight line between two points on the floor stays on the mesh; where it leaves it, if not.</summary>
    public bool Raycast(Vector3 source, Vector3 target, out Vector3 hitPosition)
    {
        hitPosition = source;
        int start = NodeAt(source, settings.agentHeight);
        if (start < 0)
        {
            if (!SamplePosition(source, settings.agentHeight, out source, out start)) return true;
        }
        bool clear = Walk(start, source, target, out int end, out Vector3 reached, out _);
        hitPosition = reached;
        if (!clear) return true;
        int wanted = NodeAt(target, settings.agentHeight);
        return wanted >= 0 && !Reaches(end, target, wanted);
    }

    /// <summary>
    /// Whether a walk that ended on <paramref name="endNode"/> is at <paramref name="targetNode"/>,
    /// where <paramref name="target"/> lies: the same node, or, for a target on the line between two
    /// cells, the neighbouring cell's node at the same floor.
    /// </summary>
    internal bool Reaches(int endNode, Vector3 target, int targetNode)
    {
        if (endNode == targetNode) return true;
        if (endNode < 0 || targetNode < 0) return false;
        const float slack = 1e-3f;
        float x0 = m_originX + m_nodeX[endNode] * m_cellSize, z0 = m_originZ + m_nodeZ[endNode] * m_cellSize;
        bool onEdge = target.X >= x0 - slack && target.X <= x0 + m_cellSize + slack &&
                      target.Z >= z0 - slack && target.Z <= z0 + m_cellSize + slack;
        return onEdge && MathF.Abs(m_floor[endNode] - m_floor[targetNode]) <= settings.agentClimb;
    }
}
