/*
 * Writes one collider at a time into the columns of a heightfield, with each piece marked walkable
 * or not by its slope. Rasterize picks a routine by collider type, and those routines reduce the
 * shapes to a few common forms. Boxes and lying capsules become a centre with three half-axes,
 * which are filled per column when upright and otherwise sent face by face through the
 * accumulator. Spheres and upright capsules share one routine for round columns, while meshes go
 * in as separate surface triangles. No state is kept here between calls; results go to the field,
 * and the caller supplies the accumulator.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Turns the static colliders of a scene into solid matter in a <see cref="Heightfield"/>: boxes
/// standing upright (turned only about y), spheres and upright capsules exactly, column by column;
/// other boxes and capsules through their faces as convex solids; mesh colliders triangle by triangle
/// as surfaces.
/// </summary>
internal static class NavMeshSources
{
    /// <summary>Whether the collider is part of the level a navigation mesh is baked from.</summary>
    public static bool IsSource(Collider collider, int layerMask) =>
        !collider.isTrigger && collider is not CharacterController && collider.attachedRigidbody is null &&
        (layerMask & (1 << collider.gameObject.layer)) != 0 && collider.isActiveAndEnabled;

    /// <summary>
    /// The slope limit comes as a cosine because it is compared with the Y part of unit normals: a
    /// 45 degree limit is about 0.707, and larger values are flatter. A collider of a type not
    /// listed adds nothing.
    /// </summary>
    public static void Rasterize(Heightfield field, Collider collider, float cosSlope, float mergeHeight, ConvexAccumulator accumulator)
    {
        switch (collider)
        {
            case BoxCollider box:
                RasterizeBox(field, box, cosSlope, mergeHeight, accumulator);
                break;
            case SphereCollider sphere:
                RasterizeSphere(field, sphere, cosSlope);
                break;
            case CapsuleCollider capsule:
                RasterizeCapsule(field, capsule, cosSlope, mergeHeight, accumulator);
                break;
            case MeshCollider mesh:
                RasterizeMesh(field, mesh, cosSlope);
                break;
        }
    }

    // ---------------------------------------------------------------- boxes

    private static void RasterizeBox(Heightfield field, BoxCollider box, float cosSlope, float mergeHeight, ConvexAccumulator accumulator)
    {
        Matrix4x4 m = box.transform.localToWorldMatrix;
        Vector3 centre = Vector3.Transform(box.center, m);
        // TransformNormal leaves out the translation but keeps rotation, scale and any shear from
        // parents, so these edges may not be at right angles. They are full edges, halved in the
        // call below.
        Vector3 ax = Vector3.TransformNormal(new Vector3(box.size.X, 0f, 0f), m);
        Vector3 ay = Vector3.TransformNormal(new Vector3(0f, box.size.Y, 0f), m);
        Vector3 az = Vector3.TransformNormal(new Vector3(0f, 0f, box.size.Z), m);
        RasterizeOrientedBox(field, centre, ax * 0.5f, ay * 0.5f, az * 0.5f, cosSlope, mergeHeight, accumulator);
    }

    /// <summary>A box given by its centre and three half-axis vectors (not necessarily at right angles).</summary>
    private static void RasterizeOrientedBox(Heightfield field, Vector3 c, Vector3 hx, Vector3 hy, Vector3 hz, float cosSlope,
        float mergeHeight, ConvexAccumulator accumulator)
    {
        if (IsUpright(hx, hy, hz, out Vector3 up, out Vector3 a, out Vector3 b))
        {
            // Any of the three axes may be the vertical one, and it may point down, hence the
            // absolute value.
            RasterizeUprightBox(field, c, a, b, MathF.Abs(up.Y));
            return;
        }
        // Bits 0, 1 and 2 of a corner's index choose the plus side of hx, hy and hz, so corner 5
        // is c + hx - hy + hz.
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = c + ((i & 1) != 0 ? hx : -hx) + ((i & 2) != 0 ? hy : -hy) + ((i & 4) != 0 ? hz : -hz);
        Bounds(corners, out Vector3 min, out Vector3 max);
        field.CellRange(min.X, max.X, field.originX, field.width, out int x0, out int x1);
        field.CellRange(min.Z, max.Z, field.originZ, field.depth, out int z0, out int z1);
        // An empty range leaves no column to fill, so the accumulator is not started.
        if (x0 > x1 || z0 > z1) return;
        // Begin must come before the six faces and End after them, since the solid reaches the
        // field only through End.
        accumulator.Begin(x0, z0, x1, z1, mergeHeight);
        Span<Vector3> face = stackalloc Vector3[4];
        // Faces as corner indices, each given as (fixed bit, fixed value).
        for (int axis = 0; axis < 3; axis++)
            for (int sign = 0; sign < 2; sign++)
            {
                // The fixed bit selects the side, and u and v walk around it so that neighbours in
                // the face share an edge. For axis 0 and sign 1 the corners are 1, 3, 7, 5.
                int bit = 1 << axis;
                int u = 1 << ((axis + 1) % 3), v = 1 << ((axis + 2) % 3);
                int baseIndex = sign == 1 ? bit : 0;
                face[0] = corners[baseIndex];
                face[1] = corners[baseIndex | u];
                face[2] = corners[baseIndex | u | v];
                face[3] = corners[baseIndex | v];
                Vector3 normal = Vector3.Cross(face[1] - face[0], face[3] - face[0]);
                Vector3 middle = (face[0] + face[2]) * 0.5f;
                // The winding differs between opposite sides and flips under mirroring, so the
                // normal is turned to point away from the centre. Undersides then have a negative
                // Y.
                if (Vector3.Dot(normal, middle - c) < 0f) normal = -normal;
                float length = normal.Length();
                // The length test comes first, so a face collapsed to no area is not walkable and
                // never causes a division by zero.
                bool walkable = length > 1e-9f && normal.Y / length >= cosSlope;
                field.RasterizeConvexFace(face, walkable, accumulator);
            }
        accumulator.End(field);
    }

    /// <summary>Whether one half-axis is vertical and the other two horizontal; gives them.</summary>
    private static bool IsUpright(Vector3 hx, Vector3 hy, Vector3 hz, out Vector3 up, out Vector3 a, out Vector3 b)
    {
        Span<Vector3> axes = [hx, hy, hz];
        for (int i = 0; i < 3; i++)
        {
            Vector3 candidate = axes[i];
            Vector3 p = axes[(i + 1) % 3], q = axes[(i + 2) % 3];
            float scale = MathF.Max(candidate.Length(), 1e-6f);
            // Tolerances are relative to the axis length: an axis 2 long may drift 0.0002 sideways
            // and still count as vertical. The floor of 1e-6 keeps the scale above zero for a
            // collapsed axis.
            if (MathF.Abs(candidate.X) > 1e-4f * scale || MathF.Abs(candidate.Z) > 1e-4f * scale) continue;
            if (MathF.Abs(p.Y) > 1e-4f * MathF.Max(p.Length(), 1e-6f) || MathF.Abs(q.Y) > 1e-4f * MathF.Max(q.Length(), 1e-6f)) continue;
            up = candidate;
            a = p;
            b = q;
            return true;
        }
        up = a = b = default;
        return false;
    }

    /// <summary>A box whose top and bottom are level: its footprint is a parallelogram (centre ± a ± b) in x and z.</summary>
    private static void RasterizeUprightBox(Heightfield field, Vector3 c, Vector3 a, Vector3 b, float halfHeight)
    {
        float ex = MathF.Abs(a.X) + MathF.Abs(b.X), ez = MathF.Abs(a.Z) + MathF.Abs(b.Z);
        field.CellRange(c.X - ex, c.X + ex, field.originX, field.width, out int x0, out int x1);
        field.CellRange(c.Z - ez, c.Z + ez, field.originZ, field.depth, out int z0, out int z1);
        float bottom = c.Y - halfHeight, top = c.Y + halfHeight;
        float cs = field.cellSize, half = cs * 0.5f;
        var a2 = new Vector2(a.X, a.Z);
        var b2 = new Vector2(b.X, b.Z);
        // A collapsed footprint axis would turn into NaN when normalized below, and a box without
        // height has no volume to add.
        if (a2.LengthSquared() < 1e-12f || b2.LengthSquared() < 1e-12f || halfHeight <= 0f) return;
        // A rectangle lying along the grid fills its whole cell range, so the test per cell can be
        // skipped.
        bool aligned = (IsAlongAxis(a2) && IsAlongAxis(b2) && MathF.Abs(Vector2.Dot(a2, b2)) < 1e-6f * a2.Length() * b2.Length());
        // Edge normals of the parallelogram, for the separating-axis test against each cell square.
        Vector2 na = Vector2.Normalize(new Vector2(-a2.Y, a2.X));
        Vector2 nb = Vector2.Normalize(new Vector2(-b2.Y, b2.X));
        // Since na is perpendicular to a, only b adds to the half-width along it. With a = (2, 0)
        // and b = (0, 1), na is (0, 1) and ra is 1.
        float ra = MathF.Abs(Vector2.Dot(na, b2));
        float rb = MathF.Abs(Vector2.Dot(nb, a2));
        const float overlap = 1e-4f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!aligned)
                {
                    var d = new Vector2(field.originX + (x + 0.5f) * cs - c.X, field.originZ + (z + 0.5f) * cs - c.Z);
                    // Half the cell square's width along na. With cells of 0.25 it is 0.125 for a
                    // normal along the grid and about 0.177 at 45 degrees.
                    float cellA = half * (MathF.Abs(na.X) + MathF.Abs(na.Y));
                    float cellB = half * (MathF.Abs(nb.X) + MathF.Abs(nb.Y));
                    // A gap along either edge normal proves the shapes apart; the grid axes are
                    // already covered by the cell range. Subtracting the overlap leaves out cells
                    // that are barely touched.
                    if (MathF.Abs(Vector2.Dot(na, d)) >= ra + cellA - overlap) continue;
                    if (MathF.Abs(Vector2.Dot(nb, d)) >= rb + cellB - overlap) continue;
                }
                field.AddSpan(x, z, bottom, top, top, walkable: true);
            }
    }

    // ---------------------------------------------------------------- spheres and capsules

    private static void RasterizeSphere(Heightfield field, SphereCollider sphere, float cosSlope)
    {
        Transform t = sphere.transform;
        Vector3 s = Abs(t.lossyScale);
        // The largest scale axis sets the radius, so the shape stays a ball: radius 0.5 under
        // scale (1, 2, 3) gives 1.5.
        float r = MathF.Abs(sphere.radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        Vector3 c = t.TransformPoint(sphere.center);
        RasterizeRoundColumn(field, c.X, c.Z, c.Y, c.Y, r, cosSlope);
    }

    private static void RasterizeCapsule(Heightfield field, CapsuleCollider capsule, float cosSlope, float mergeHeight,
        ConvexAccumulator accumulator)
    {
        Transform t = capsule.transform;
        int axis = Math.Clamp(capsule.direction, 0, 2);
        Vector3 s = Abs(t.lossyScale);
        float along = axis switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = axis switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Abs(capsule.radius) * across;
        // The height includes both caps. Height 2 and radius 0.5 at scale 1 leave a half-segment
        // of 0.5; a height below two radii gives 0, which is a ball.
        float halfSegment = MathF.Max(MathF.Abs(capsule.height) * along * 0.5f - r, 0f);
        Vector3 localAxis = axis switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        Vector3 direction = Vector3.Normalize(Vector3.Transform(localAxis, t.rotation));
        Vector3 c = t.TransformPoint(capsule.center);
        // Tests the world direction, up or down, so a capsule along local x counts too once
        // rotated upright. The limit allows a lean of about 0.8 degrees.
        if (MathF.Abs(direction.Y) > 0.9999f)
        {
            RasterizeRoundColumn(field, c.X, c.Z, c.Y - halfSegment, c.Y + halfSegment, r, cosSlope);
            return;
        }
        // A lying capsule: its bounding box along the axis, a little larger than the capsule at the corners.
        Vector3 side = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        // Both inputs are perpendicular unit vectors, so this one has unit length as well. A
        // capsule along world x gets side z and other y, and its box then takes the upright path.
        Vector3 other = Vector3.Cross(side, direction);
        RasterizeOrientedBox(field, c, direction * (halfSegment + r), other * r, side * r, cosSlope, mergeHeight, accumulator);
    }

    /// <summary>A round shape standing upright: a vertical segment from <paramref name="yLow"/> to <paramref name="yHigh"/> swept by a ball of radius r.</summary>
    private static void RasterizeRoundColumn(Heightfield field, float cx, float cz, float yLow, float yHigh, float r, float cosSlope)
    {
        if (r <= 0f) return;
        field.CellRange(cx - r, cx + r, field.originX, field.width, out int x0, out int x1);
        field.CellRange(cz - r, cz + r, field.originZ, field.depth, out int z0, out int z1);
        float cs = field.cellSize, r2 = r * r;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float minX = field.originX + x * cs, minZ = field.originZ + z * cs;
                // Distance from the axis to the nearest point of the cell, zero where the axis
                // lies within the cell's x range. A cell from 1 to 1.25 with cx = 0 gives 1.
                float dx = MathF.Max(MathF.Max(minX - cx, 0f), cx - (minX + cs));
                float dz = MathF.Max(MathF.Max(minZ - cz, 0f), cz - (minZ + cs));
                float d2 = dx * dx + dz * dz;
                if (d2 >= r2) continue;
                // Height of the ball at that nearest point, thus its highest within the cell: r =
                // 1 and a distance of 0.6 give 0.8.
                float rise = MathF.Sqrt(r2 - d2);
                float mx = minX + cs * 0.5f - cx, mz = minZ + cs * 0.5f - cz;
                float m2 = mx * mx + mz * mz;
                // Surface height above the cell's centre. On rim cells whose centre is outside the
                // circle there is none, so the span's top is used.
                float middle = m2 < r2 ? yHigh + MathF.Sqrt(r2 - m2) : yHigh + rise;
                // The ratio rise / r is the Y of the ball's unit normal at the nearest point, so
                // 0.8 passes a limit of 0.707.
                field.AddSpan(x, z, yLow - rise, yHigh + rise, middle, rise / r >= cosSlope);
            }
    }

    // ---------------------------------------------------------------- meshes

    private static void RasterizeMesh(Heightfield field, MeshCollider collider, float cosSlope)
    {
        Mesh? mesh = collider.sharedMesh;
        if (mesh is null || !mesh) return;
        Vector3[] vertices = mesh.vertices;
        int[] triangles = mesh.triangles;
        Matrix4x4 m = collider.transform.localToWorldMatrix;
        var world = new Vector3[vertices.Length];
        // Vertices are transformed once up front because triangles share them.
        for (int i = 0; i < vertices.Length; i++) world[i] = Vector3.Transform(vertices[i], m);
        // An incomplete triple at the end is ignored: 7 indices make two triangles.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int ia = triangles[i], ib = triangles[i + 1], ic = triangles[i + 2];
            // As uint a negative index becomes huge, so one comparison per index catches both ends
            // of the range.
            if ((uint)ia >= (uint)world.Length || (uint)ib >= (uint)world.Length || (uint)ic >= (uint)world.Length) continue;
            Vector3 a = world[ia], b = world[ib], c = world[ic];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            float length = normal.Length();
            if (length < 1e-12f) continue;
            // The absolute value makes winding irrelevant, so a triangle facing down counts like
            // one facing up, unlike the box faces.
            field.RasterizeSurfaceTriangle(a, b, c, MathF.Abs(normal.Y) / length >= cosSlope);
        }
    }

    private static void Bounds(ReadOnlySpan<Vector3> points, out Vector3 min, out Vector3 max)
    {
        // Starts inverted so that the first point replaces both limits.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>
    /// The strict comparison makes a zero vector count as not along an axis.
    /// </summary>
    private static bool IsAlongAxis(Vector2 v) => MathF.Abs(v.X) < 1e-5f * MathF.Abs(v.Y) || MathF.Abs(v.Y) < 1e-5f * MathF.Abs(v.X);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
