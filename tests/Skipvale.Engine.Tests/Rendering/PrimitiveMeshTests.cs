/*
 * Checks the geometry of the built-in meshes and the components that draw them. One group reads
 * vertices, triangles, normals and bounds from PrimitiveMeshes; the other builds objects with
 * CreatePrimitive or MeshFilter and follows mesh sharing, bounds, materials and registration with
 * the world's presentation. Vectors are compared with a tolerance through Vector3Comparer, which
 * the camera tests in this namespace use as well. Each test starts with FrameLoop.Reset, because
 * the world and its log are shared.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Taken from the enum itself, so a new primitive type goes through the winding test without a
    /// change here.
    /// </summary>
    public static TheoryData<PrimitiveType> AllTypes() => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void EveryTriangleFacesOutwardsAlongItsNormals(PrimitiveType type)
    {
        FrameLoop.Reset();
        AssertFacesOutwards(type, PrimitiveMeshes.Get(type));
        AssertFacesOutwards(type, PrimitiveMeshes.Coarse(PrimitiveMeshes.Get(type)));
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    public void CoarseCurvedPrimitivesHaveFewerTrianglesAndTheSameSize(PrimitiveType type)
    {
        FrameLoop.Reset();
        Mesh full = PrimitiveMeshes.Get(type);
        Mesh coarse = PrimitiveMeshes.Coarse(full);
        Assert.True(coarse.triangles.Length <= full.triangles.Length / 2);
        // A second request must return the same object, so callers can ask again without building
        // another mesh.
        Assert.Same(coarse, PrimitiveMeshes.Coarse(full));
        // Fewer sides: the polygon falls a little short of the round outline between its corners.
        Assert.Equal(full.bounds.size, coarse.bounds.size, new Vector3Comparer(0.06f));
        // A mesh that is not one of the primitives comes back unchanged.
        var other = new Mesh("Mine") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], triangles = [0, 1, 2] };
        Assert.Same(other, PrimitiveMeshes.Coarse(other));
    }

    /// <summary>
    /// Tests two things for each triangle: its winding agrees with its stored normals, and it faces
    /// away from the inside of the solid. The second is skipped for the flat Plane and Quad, which
    /// have no inside.
    /// </summary>
    private static void AssertFacesOutwards(PrimitiveType type, Mesh mesh)
    {
        Assert.True(mesh.triangles.Length >= 6);
        Assert.Equal(0, mesh.triangles.Length % 3);
        // The middle of the solid: the average of its distinct corners (the ramp's slope passes through its box's centre).
        Vector3[] corners = mesh.vertices.Distinct().ToArray();
        // Averaging distinct corners keeps vertices repeated at one place from pulling the centre
        // towards them.
        Vector3 centre = corners.Aggregate(Vector3.Zero, (sum, v) => sum + v) / corners.Length;
        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            Vector3 a = mesh.vertices[mesh.triangles[i]], b = mesh.vertices[mesh.triangles[i + 1]], c = mesh.vertices[mesh.triangles[i + 2]];
            // The cross product follows the order of the corners, so swapping two of them flips
            // it. Its length is twice the triangle's area, so zero means a degenerate triangle.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0f, $"{type}: degenerate triangle {i / 3}");
            face = Vector3.Normalize(face);
            // Only the sign against the face matters, so the sum of the three corner normals needs
            // no normalizing.
            Vector3 vertexNormals = mesh.normals[mesh.triangles[i]] + mesh.normals[mesh.triangles[i + 1]] + mesh.normals[mesh.triangles[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{type}: triangle {i / 3} is wound against its normals");
            if (type is PrimitiveType.Plane or PrimitiveType.Quad) continue;
            // For the torus, the size test below gives an outer radius of 0.5 and a depth of 0.2,
            // hence a tube radius of 0.1 and a centre circle of 0.5 - 0.1 = 0.4 in the XY plane.
            Vector3 middle = (a + b + c) / 3f;
            // A ring's inside is the circle its tube goes round, not the middle of the hole.
            Vector3 inside = type == PrimitiveType.Torus ? Vector3.Normalize(middle with { Z = 0f }) * 0.4f : centre;
            Assert.True(Vector3.Dot(face, middle - inside) > 0f, $"{type}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Ramp, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Torus, 1f, 1f, 0.2f)]
    public void PrimitivesHaveTheirUsualSizeAroundTheOrigin(PrimitiveType type, float x, float y, float z)
    {
        FrameLoop.Reset();
        Bounds b = PrimitiveMeshes.Get(type).bounds;
        Assert.Equal(new Vector3(x, y, z), b.size, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.Zero, b.center, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void TheStarHasFivePointsWithinTheUnitSquareAndFacetedFaces()
    {
        FrameLoop.Reset();
        Mesh star = PrimitiveMeshes.Get(PrimitiveType.Star);
        Bounds b = star.bounds;
        Assert.Equal(0.5f, b.max.Y, 3);
        // The tips lie 72 degrees apart with one straight up. The lowest pair is at 144 degrees,
        // so y = 0.5 * cos 144 = -0.5 * cos 36, about -0.405; the widest pair is at 72 degrees, so
        // x = 0.5 * sin 72 = 0.5 * cos 18, about 0.476.
        Assert.Equal(-0.5f * MathF.Cos(MathF.PI / 5f), b.min.Y, 3);
        Assert.Equal(0.5f * MathF.Cos(MathF.PI / 10f), b.max.X, 3);
        Assert.Equal(-b.max.X, b.min.X, 3);
        Assert.Equal(0.36f, b.size.Z, 3);
        // Five corners at the outer radius.
        Assert.Equal(5, star.vertices.Where(v => v.Z == 0.06f).Distinct().Count(v => MathF.Abs(new Vector2(v.X, v.Y).Length() - 0.5f) < 1e-4f));
        // The faces lean: no front facet faces straight along z.
        Assert.DoesNotContain(star.normals, n => MathF.Abs(n.Z) > 0.999f);
    }

    [Fact]
    public void PlaneAndQuadFaceUpAndTowardsMinusZ()
    {
        FrameLoop.Reset();
        Assert.All(PrimitiveMeshes.Get(PrimitiveType.Plane).normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(PrimitiveMeshes.Get(PrimitiveType.Quad).normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void CreatePrimitiveSharesOneMeshAndDrawsWhileActive()
    {
        FrameLoop.Reset();
        GameObject a = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        GameObject b = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        Assert.Same(a.GetComponent<MeshFilter>()!.mesh, b.GetComponent<MeshFilter>()!.mesh);
        MeshRenderer renderer = a.GetComponent<MeshRenderer>()!;
        Assert.Same(renderer.mesh, a.GetComponent<MeshFilter>()!.mesh);
        Assert.Contains(renderer, World.current.presentation.meshRenderers);
        a.SetActive(false);
        Assert.DoesNotContain(renderer, World.current.presentation.meshRenderers);
        // The object is switched on again first, so that the next check shows the effect of
        // disabling the renderer by itself.
        a.SetActive(true);
        renderer.enabled = false;
        Assert.DoesNotContain(renderer, World.current.presentation.meshRenderers);
    }

    [Fact]
    public void RendererBoundsFollowTheObjectsPoseAndScale()
    {
        FrameLoop.Reset();
        GameObject cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(3f, 1f, -2f);
        cube.transform.localScale = new Vector3(2f, 4f, 1f);
        cube.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        Bounds b = cube.GetComponent<MeshRenderer>()!.bounds;
        Assert.Equal(new Vector3(3f, 1f, -2f), b.center, new Vector3Comparer(1e-4f));
        // A quarter turn about Y swaps the X and Z extents: scale (2, 4, 1) gives a world box of
        // (1, 4, 2).
        Assert.Equal(new Vector3(1f, 4f, 2f), b.size, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void MaterialGivesTheRendererItsOwnCopyOnlyWhenAsked()
    {
        FrameLoop.Reset();
        var shared = new Material(Color.red, "Red");
        MeshRenderer a = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        MeshRenderer b = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        // Reading material gives this renderer its own copy, and sharedMaterial then returns that
        // copy, so b keeps red while a turns blue.
        a.material.color = Color.blue;
        Assert.Equal(Color.red, b.sharedMaterial.color);
        Assert.Equal(Color.blue, a.sharedMaterial!.color);
        Assert.Same(a.material, a.material);
        a.material.SetColor(Material.emissionColorProperty, Color.green);
        Assert.Equal(Color.green, a.material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void MeshFilterResolvesAPrimitiveNamedInASceneAndWarnsOfAnUnknownOne()
    {
        FrameLoop.Reset();
        var go = new GameObject("Box");
        MeshFilter filter = go.AddComponent<MeshFilter>();
        // The name is matched without regard to case: "ramp" finds PrimitiveType.Ramp.
        filter.primitive = "ramp";
        Assert.Same(PrimitiveMeshes.Get(PrimitiveType.Ramp), filter.mesh);
        MeshFilter other = new GameObject("Odd").AddComponent<MeshFilter>();
        other.primitive = "Teapot";
        Assert.Null(other.mesh);
        Assert.Contains(Debug.entries, e => e.message.Contains("Teapot", StringComparison.Ordinal));
    }
}

/// <summary>
/// Treats two vectors as equal when their distance is at most the tolerance. Such equality does not
/// carry over: with 0.1, points at 0, 0.08 and 0.16 match their neighbours, but the first does not
/// match the last.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors within tolerance must share a hash, and a constant guarantees it.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
