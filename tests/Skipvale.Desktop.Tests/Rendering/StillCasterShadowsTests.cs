/*
 * Checks when StillCasterShadows asks for its map to be drawn again and which casters it then
 * refuses. Baked makes two cubes and takes the tracker through one cycle: NeedsRedraw, Rebase with
 * the same values, then NoteBaked for each caster. Each test starts from that state, changes the
 * frame box, light, map size or a caster, and calls NeedsRedraw again. The tests draw nothing
 * themselves; they only look at the tracker's answers.
 */
using System.Numerics;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>When the map of still shadow casters must be drawn again, and which casters stay out of it.</summary>
public class StillCasterShadowsTests
{
    private const int k_size = 1024;
    private const float k_radius = 28f;
    private static readonly Vector3 s_sun = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f));

    /// <summary>
    /// The list is passed to each NeedsRedraw call, so a test can also change which casters exist.
    /// </summary>
    private sealed record Setup(StillCasterShadows still, List<MeshRenderer> renderers, MeshRenderer crate, MeshRenderer wall);

    /// <summary>Two still casters drawn into a map centred on texel (100, 200) at depth 5.</summary>
    private static Setup Baked()
    {
        FrameLoop.Reset();
        MeshRenderer crate = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        MeshRenderer wall = GameObject.CreatePrimitive(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        wall.transform.position = new Vector3(4f, 1f, 0f);
        // What the scene's registry holds: the casters that are there.
        List<MeshRenderer> renderers = [crate, wall];
        var still = new StillCasterShadows();
        // With nothing baked yet, the tracker must ask for a first drawing.
        Assert.True(still.NeedsRedraw(k_size, k_radius, s_sun, 100, 200, 5f, renderers));
        // Rebase takes the values just asked about and comes before the casters are noted. Asking
        // again with the same values is then the case where nothing has changed.
        still.Rebase(k_size, k_radius, s_sun, 100, 200, 5f);
        foreach (MeshRenderer r in renderers) still.NoteBaked(r, PrimitiveMeshes.Coarse(r.mesh!));
        return new Setup(still, renderers, crate, wall);
    }

    /// <summary>
    /// The margin itself still fits: a shift of exactly marginTexels on both axes keeps the map,
    /// and one texel more on either axis redraws it. In depth, 7.5 is kept and 8.5 is not, so the
    /// limit lies between them.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, false)]
    [InlineData(StillCasterShadows.marginTexels, -StillCasterShadows.marginTexels, 7.5f, false)]
    [InlineData(StillCasterShadows.marginTexels + 1, 0, 0f, true)]
    [InlineData(0, -StillCasterShadows.marginTexels - 1, 0f, true)]
    [InlineData(0, 0, 8.5f, true)]
    public void TheMapIsDrawnAgainOnlyWhenTheFrameBoxLeavesIt(int dx, int dy, float depthShift, bool redraw)
    {
        Setup s = Baked();

        Assert.Equal(redraw, s.still.NeedsRedraw(k_size, k_radius, s_sun, 100 + dx, 200 + dy, 5f + depthShift, s.renderers));
    }

    [Fact]
    public void ANewLightDirectionOrMapSizeDrawsTheMapAgain()
    {
        Setup s = Baked();

        Assert.True(s.still.NeedsRedraw(k_size, k_radius, Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)), 100, 200, 5f, s.renderers));
        // There is no Rebase between the two calls, so this one is also compared with the first
        // map and differs from it only in size, 512 against 1024.
        Assert.True(s.still.NeedsRedraw(512, k_radius, s_sun, 100, 200, 5f, s.renderers));
    }

    [Fact]
    public void ACasterThatMovesIsKeptOutOfTheMapFromThenOn()
    {
        Setup s = Baked();
        // A hundredth of a unit is already enough to count as movement.
        s.crate.transform.position += new Vector3(0f, 0.01f, 0f);

        Assert.True(s.still.NeedsRedraw(k_size, k_radius, s_sun, 100, 200, 5f, s.renderers));
        s.still.Rebase(k_size, k_radius, s_sun, 100, 200, 5f);
        // The bar outlasts the Rebase: the crate now stands still again but is not let back in,
        // while the untouched wall is.
        Assert.False(s.still.MayBake(s.crate));
        Assert.True(s.still.MayBake(s.wall));
        Assert.False(s.still.IsBaked(s.crate));
    }

    [Fact]
    public void ATurnedCasterCountsAsMoving()
    {
        Setup s = Baked();
        s.wall.transform.rotation = Quaternion.Euler(0f, 5f, 0f);

        Assert.True(s.still.NeedsRedraw(k_size, k_radius, s_sun, 100, 200, 5f, s.renderers));
        // No Rebase has happened here, so the wall is already barred by the time NeedsRedraw has
        // returned.
        Assert.False(s.still.MayBake(s.wall));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("no shadows")]
    [InlineData("other mesh")]
    [InlineData("mesh edited")]
    public void ACasterThatGoesOrChangesItsShapeDrawsTheMapAgain(string change)
    {
        Setup s = Baked();
        switch (change)
        {
            case "destroyed":
                EngineObject.DestroyImmediate(s.crate.gameObject);
                // This is a plain list that nothing updates, so the destroyed crate has to be
                // taken out by hand.
                s.renderers.Remove(s.crate);
                break;
            case "no shadows":
                s.crate.castShadows = false;
                break;
            case "other mesh":
                // Only the mesh changes; the crate's position, rotation and scale stay as they
                // were baked.
                s.crate.GetComponent<MeshFilter>()!.sharedMesh = GameObject.CreatePrimitive(PrimitiveType.Sphere).GetComponent<MeshFilter>()!.sharedMesh;
                break;
            default:
                // Giving the crate a new mesh is itself a reason to redraw. The map is therefore
                // baked again with this triangle before the edit that the case is about.
                var mesh = new Mesh();
                mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
                mesh.triangles = [0, 1, 2];
                s.crate.GetComponent<MeshFilter>()!.sharedMesh = mesh;
                Assert.True(s.still.NeedsRedraw(k_size, k_radius, s_sun, 100, 200, 5f, s.renderers));
                s.still.Rebase(k_size, k_radius, s_sun, 100, 200, 5f);
                foreach (MeshRenderer r in s.renderers) s.still.NoteBaked(r, PrimitiveMeshes.Coarse(r.mesh!));
                // Shows that no redraw is pending, so the last assertion can only be due to the
                // edit below.
                Assert.False(s.still.NeedsRedraw(k_size, k_radius, s_sun, 100, 200, 5f, s.renderers));
                // The mesh object and its vertex count stay the same and one corner moves from x =
                // 1 to x = 2, so comparing references or counts would miss the change.
                mesh.vertices = [Vector3.Zero, Vector3.UnitX * 2f, Vector3.UnitY];
                break;
        }

        Assert.True(s.still.NeedsRedraw(k_size, k_radius, s_sun, 100, 200, 5f, s.renderers));
    }
}
