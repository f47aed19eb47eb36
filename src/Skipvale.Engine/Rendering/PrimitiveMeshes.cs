using System.Numerics;

namespace Skipvale.Engine;

/// <summary>Builds the primitive meshes once; every renderer of a primitive shares the same mesh.</summary>
public static class PrimitiveMeshes
{
    private const int k_segments = 24;
    private const int k_rings = 16;
    private static readonly Mesh?[] s_meshes = new Mesh?[Enum.GetValues<PrimitiveType>().Length];
    private static readonly Lock s_lock = new();

    public static Mesh Get(PrimitiveType type)
    {
        lock (s_lock)
        {
            return s_meshes[(int)type] ??= Build(type);
        }
    }

    private static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Ramp => Ramp(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh Cube()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            b.Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
        }
        return b.Build("Cube");
    }

    private static Mesh Sphere()
    {
        var b = new MeshBuilder();
        AddSphereBand(b, 0.5f, Vector3.Zero, 0f, MathF.PI, k_rings, 0f, 1f);
        return b.Build("Sphere");
    }

    /// <summary>Rings of a sphere from polar angle <paramref name="from"/> to <paramref name="to"/> (0 at the top).</summary>
    private static void AddSphereBand(MeshBuilder b, float radius, Vector3 centre, float from, float to, int rings,
        float vFrom, float vTo)
    {
        int[,] index = new int[rings + 1, k_segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float polar = from + (to - from) * r / rings;
            for (int s = 0; s <= k_segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / k_segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                index[r, s] = b.Vertex(centre + n * radius, n,
                    new Vector2((float)s / k_segments, vFrom + (vTo - vFrom) * r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < k_segments; s++)
            {
                b.Triangle(index[r, s], index[r + 1, s], index[r + 1, s + 1]);
                b.Triangle(index[r, s], index[r + 1, s + 1], index[r, s + 1]);
            }
    }

    private static void AddTube(MeshBuilder b, float radius, float bottom, float top)
    {
        int[,] index = new int[2, k_segments + 1];
        for (int s = 0; s <= k_segments; s++)
        {
            float azimuth = 2f * MathF.PI * s / k_segments;
            var n = new Vector3(MathF.Cos(azimuth), 0f, MathF.Sin(azimuth));
            index[0, s] = b.Vertex(new Vector3(n.X * radius, bottom, n.Z * radius), n, new Vector2((float)s / k_segments, 0f));
            index[1, s] = b.Vertex(new Vector3(n.X * radius, top, n.Z * radius), n, new Vector2((float)s / k_segments, 1f));
        }
        for (int s = 0; s < k_segments; s++)
        {
            b.Triangle(index[0, s], index[1, s], index[1, s + 1]);
            b.Triangle(index[0, s], index[1, s + 1], index[0, s + 1]);
        }
    }

    private static Mesh Capsule()
    {
        var b = new MeshBuilder();
        AddSphereBand(b, 0.5f, new Vector3(0f, 0.5f, 0f), 0f, MathF.PI / 2f, k_rings / 2, 0f, 0.25f);
        AddTube(b, 0.5f, -0.5f, 0.5f);
        AddSphereBand(b, 0.5f, new Vector3(0f, -0.5f, 0f), MathF.PI / 2f, MathF.PI, k_rings / 2, 0.75f, 1f);
        return b.Build("Capsule");
    }

    private static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        AddTube(b, 0.5f, -1f, 1f);
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int previous = -1;
            for (int s = 0; s <= k_segments; s++)
            {
                float azimuth = 2f * MathF.PI * s / k_segments;
                int v = b.Vertex(new Vector3(MathF.Cos(azimuth) * 0.5f, y, MathF.Sin(azimuth) * 0.5f), n,
                    new Vector2(0.5f + MathF.Cos(azimuth) * 0.5f, 0.5f + MathF.Sin(azimuth) * 0.5f));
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

    private static Mesh Ramp()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        // The slope rises from the front bottom edge to the back top edge.
        Vector3 slopeNormal = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, h, h), new(-h, h, h), slopeNormal);
        b.Quad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h), -Vector3.UnitY);
        b.Quad(new(-h, -h, h), new(h, -h, h), new(h, h, h), new(-h, h, h), Vector3.UnitZ);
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
