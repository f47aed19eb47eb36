/*
 * Generates the vertices and triangles of the built-in shapes and caches the finished meshes by
 * type. Get builds the full-detail mesh when it is first asked for, and Coarse recognises such a
 * mesh by reference and keeps a second, lower-detail cache. The shape methods feed a MeshBuilder,
 * which winds each triangle by its corners' normals, so they must give correct outward normals but
 * may list a triangle's corners in either order. Callers receive the cached instance itself, so
 * changing its arrays changes the shape for all who hold it.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>Builds the primitive meshes once; every renderer of a primitive shares the same mesh.</summary>
public static class PrimitiveMeshes
{
    private const int k_segments = 20;
    private const int k_rings = 12;
    private const int k_coarseSegments = 10;
    private const int k_coarseRings = 6;
    /// <summary>
    /// Both caches are indexed by the enum's numeric value and sized by its count, so the values of
    /// PrimitiveType must run from 0 without gaps. A new shape also needs its own arm in Build.
    /// </summary>
    private static readonly Mesh?[] s_meshes = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private static readonly Mesh?[] s_coarse = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private static readonly Lock s_lock = new();

    public static Mesh Get(PrimitiveType type)
    {
        lock (s_lock)
        {
            // Building inside the lock keeps two threads from each making their own instance,
            // which would break the reference comparison in Coarse. An undefined type fails here
            // on the array index, before Build is reached.
            return s_meshes[(int)type] ??= Build(type, k_segments, k_rings);
        }
    }

    /// <summary>
    /// A version of a primitive's mesh with fewer triangles, for drawing it small on the screen or
    /// into a shadow map; any other mesh is returned as it is.
    /// </summary>
    public static Mesh Coarse(Mesh mesh)
    {
        for (int i = 0; i < s_meshes.Length; i++)
        {
            // Only full-detail meshes are searched, so a mesh that is already coarse, or was made
            // elsewhere, matches nothing and is returned unchanged at the end.
            if (!ReferenceEquals(s_meshes[i], mesh)) continue;
            var type = (PrimitiveType)i;
            // Only these four shapes depend on segments or rings; a coarse build of the others
            // would have just as many triangles.
            if (type is not (PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder or PrimitiveType.Torus)) return mesh;
            lock (s_lock)
            {
                // A sphere drops from 440 triangles (20 segments by 12 rings) to 100 (10 by 6).
                return s_coarse[i] ??= Build(type, k_coarseSegments, k_coarseRings);
            }
        }
        return mesh;
    }

    private static Mesh Build(PrimitiveType type, int segments, int rings) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(segments, rings),
        PrimitiveType.Capsule => Capsule(segments, rings),
        PrimitiveType.Cylinder => Cylinder(segments),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Ramp => Ramp(),
        PrimitiveType.Star => Star(),
        PrimitiveType.Torus => Torus(segments, rings),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh Cube()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero:
            // x serves the top and bottom faces, y the four sides. Each face gets its own four
            // vertices, 24 in all, so normals are not shared across the cube's edges.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            b.Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
        }
        return b.Build("Cube");
    }

    private static Mesh Sphere(int segments, int rings)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, 0.5f, Vector3.Zero, 0f, MathF.PI, segments, rings, 0f, 1f);
        return b.Build("Sphere");
    }

    /// <summary>Rings of a sphere from polar angle <paramref name="from"/> to <paramref name="to"/> (0 at the top).</summary>
    private static void AddSphereBand(MeshBuilder b, float radius, Vector3 centre, float from, float to, int segments, int rings,
        float vFrom, float vTo)
    {
        // One more column than there are segments: the last lies where the first does but has
        // texture u = 1 instead of 0. Sharing the vertices would squeeze the whole texture
        // backwards into the last segment.
        int[,] index = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            // With 12 rings from 0 to pi, r = 0 is the top, r = 6 gives pi / 2 (the equator) and r
            // = 12 the bottom.
            float polar = from + (to - from) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                index[r, s] = b.Vertex(centre + n * radius, n,
                    new Vector2((float)s / segments, vFrom + (vTo - vFrom) * r / rings));
            }
        }
        // At a pole the whole ring falls on one point, so one of the two triangles in each cell
        // there has no area; MeshBuilder.Triangle drops it.
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                b.Triangle(index[r, s], index[r + 1, s], index[r + 1, s + 1]);
                b.Triangle(index[r, s], index[r + 1, s + 1], index[r, s + 1]);
            }
    }

    /// <summary>
    /// Makes only the side wall between the heights bottom and top, with horizontal normals. The
    /// ends stay open, so the caller closes them: Capsule with half spheres, Cylinder with discs.
    /// </summary>
    private static void AddTube(MeshBuilder b, float radius, float bottom, float top, int segments)
    {
        int[,] index = new int[2, segments + 1];
        for (int s = 0; s <= segments; s++)
        {
            float azimuth = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(azimuth), 0f, MathF.Sin(azimuth));
            index[0, s] = b.Vertex(new Vector3(n.X * radius, bottom, n.Z * radius), n, new Vector2((float)s / segments, 0f));
            index[1, s] = b.Vertex(new Vector3(n.X * radius, top, n.Z * radius), n, new Vector2((float)s / segments, 1f));
        }
        for (int s = 0; s < segments; s++)
        {
            b.Triangle(index[0, s], index[1, s], index[1, s + 1]);
            b.Triangle(index[0, s], index[1, s + 1], index[0, s + 1]);
        }
    }

    private static Mesh Capsule(int segments, int rings)
    {
        var b = new MeshBuilder();
        // The half spheres are centred at y = 0.5 and -0.5, where the tube ends, so the capsule
        // spans -1 to 1. Each takes half the rings, 6 of 12 or 3 of 6; an odd count would lose one
        // to integer division.
        AddSphereBand(b, 0.5f, new Vector3(0f, 0.5f, 0f), 0f, MathF.PI / 2f, segments, rings / 2, 0f, 0.25f);
        AddTube(b, 0.5f, -0.5f, 0.5f, segments);
        AddSphereBand(b, 0.5f, new Vector3(0f, -0.5f, 0f), MathF.PI / 2f, MathF.PI, segments, rings / 2, 0.75f, 1f);
        return b.Build("Capsule");
    }

    private static Mesh Cylinder(int segments)
    {
        var b = new MeshBuilder();
        AddTube(b, 0.5f, -1f, 1f, segments);
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            // The discs get vertices of their own because their normals point along y, while the
            // tube's rim vertices at the same positions point sideways.
            int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int previous = -1;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / segments;
                int v = b.Vertex(new Vector3(MathF.Cos(azimuth) * 0.5f, y, MathF.Sin(azimuth) * 0.5f), n,
                    new Vector2(0.5f + MathF.Cos(azimuth) * 0.5f, 0.5f + MathF.Sin(azimuth) * 0.5f));
                // The first pass has no earlier rim vertex to join and only stores one, so 21
                // passes give 20 triangles.
                if (previous >= 0) b.Triangle(centre, previous, v);
                previous = v;
            }
        }
        return b.Build("Cylinder");
    }

    private static Mesh Plane()
    {
        var b = new MeshBuilder();
        const int cells = 10;
        int[,] index = new int[cells + 1, cells + 1];
        // Vertices lie one unit apart from -5 to 5, so cells sets the size as well as the detail;
        // changing it also means changing the step or the -5 offset. Ten cells make 121 vertices
        // and 200 triangles.
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                index[i, j] = b.Vertex(new Vector3(-5f + i, 0f, -5f + j), Vector3.UnitY, new Vector2((float)i / cells, (float)j / cells));
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                b.Triangle(index[i, j], index[i + 1, j], index[i + 1, j + 1]);
                b.Triangle(index[i, j], index[i + 1, j + 1], index[i, j + 1]);
            }
        return b.Build("Plane");
    }

    private static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f),
            new Vector3(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>
    /// A faceted five-pointed star: points of radius 0.5, notches of radius 0.2, its rim 0.12 thick and
    /// each face rising to a tip 0.12 further out at the middle, so light catches the facets.
    /// </summary>
    private static Mesh Star()
    {
        const int points = 5;
        // Both rim and tip are measured from the plane z = 0: the rim runs from -0.06 to 0.06, and
        // each apex lies 0.18 - 0.06 = 0.12 beyond it.
        const float outer = 0.5f, inner = 0.2f, rim = 0.06f, tip = 0.18f;
        var b = new MeshBuilder();
        var corners = new Vector3[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            // Starts straight up and steps by 36 degrees, alternating point and notch: a point at
            // 90, a notch at 126, the next point at 162.
            float angle = MathF.PI / 2f + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
        }
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var apex = new Vector3(0f, 0f, side * tip);
            for (int i = 0; i < corners.Length; i++)
            {
                Vector3 p = corners[i] + new Vector3(0f, 0f, side * rim);
                Vector3 q = corners[(i + 1) % corners.Length] + new Vector3(0f, 0f, side * rim);
                Vector3 n = Vector3.Normalize(Vector3.Cross(p - apex, q - apex));
                // The cross product points the opposite way on the other side of the star, so the
                // normal is turned to face away from the middle. The facet's three vertices share
                // it and belong to no other facet, which keeps the shading flat.
                if (n.Z * side < 0f) n = -n;
                b.Triangle(b.Vertex(apex, n, new Vector2(0.5f, 0.5f)), b.Vertex(p, n, new Vector2(0f, 0f)),
                    b.Vertex(q, n, new Vector2(1f, 0f)));
            }
        }
        for (int i = 0; i < corners.Length; i++)
        {
            Vector3 p = corners[i], q = corners[(i + 1) % corners.Length];
            Vector3 edge = q - p;
            var n = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            // An edge has two perpendiculars in the plane. Since the star is centred on the
            // origin, p + q points from the centre towards the edge's midpoint and so picks the
            // outward one.
            if (Vector3.Dot(n, p + q) < 0f) n = -n;
            Vector3 front = new(0f, 0f, -rim), back = new(0f, 0f, rim);
            b.Quad(p + front, q + front, q + back, p + back, n);
        }
        return b.Build("Star");
    }

    /// <summary>A ring in the x-y plane: its tube (radius 0.1) goes round a circle of radius 0.4.</summary>
    private static Mesh Torus(int segments, int rings)
    {
        const float ring = 0.4f, tube = 0.1f;
        // The way round the ring is longer than the way round the tube, so it gets twice the
        // segments: 40 by 12 at full detail, 20 by 6 when coarse.
        int around = segments * 2;
        int across = Math.Max(rings, 6);
        var b = new MeshBuilder();
        int[,] index = new int[around + 1, across + 1];
        for (int i = 0; i <= around; i++)
        {
            float a = 2f * MathF.PI * i / around;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j <= across; j++)
            {
                float t = 2f * MathF.PI * j / across;
                // As t grows the normal turns from outward, through +z, to inward and back. Tube
                // centres lie at 0.4, so the ring reaches from 0.3 to 0.5.
                Vector3 n = radial * MathF.Cos(t) + Vector3.UnitZ * MathF.Sin(t);
                index[i, j] = b.Vertex(radial * ring + n * tube, n, new Vector2((float)i / around, (float)j / across));
            }
        }
        for (int i = 0; i < around; i++)
            for (int j = 0; j < across; j++)
            {
                b.Triangle(index[i, j], index[i + 1, j], index[i + 1, j + 1]);
                b.Triangle(index[i, j], index[i + 1, j + 1], index[i, j + 1]);
            }
        return b.Build("Torus");
    }

    private static Mesh Ramp()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        // The slope rises from the front bottom edge to the back top edge.
        Vector3 slopeNormal = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, h, h), new(-h, h, h), slopeNormal);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
        // The two ends are triangles, not quads, as the ramp has no height at its front edge. One
        // corner order serves both, because Triangle flips the winding to suit n.
        foreach (float x in (ReadOnlySpan<float>)[-h, h])
        {
            var n = new Vector3(MathF.Sign(x), 0f, 0f);
            int a = b.Vertex(new(x, -h, -h), n, new Vector2(0f, 0f));
            int c = b.Vertex(new(x, -h, h), n, new Vector2(1f, 0f));
            int d = b.Vertex(new(x, h, h), n, new Vector2(1f, 1f));
            b.Triangle(a, c, d);
        }
        return b.Build("Ramp");
    }
}
