/*
 * Checks ray, sphere and capsule casts, overlaps, penetration, closest points and layer masks in
 * scenes small enough to work out by hand. Each test resets the engine, places colliders, mainly
 * through the PhysicsScene builders, and queries them through PhysicsApi. Apart from the tests of
 * changed settings and of mesh colliders, no frame is run first, so queries must see objects as
 * they were just created, moved, disabled or destroyed. Cast distances are measured as the travel
 * of the shape from its start, not from its leading edge.
 */
using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Allowed absolute difference for single numbers. Vectors compared whole, such as hit points
    /// and bounds, get no tolerance and must match exactly.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// The centre starts at y = 3 and stops at 0.5, one radius above the floor, so it travels 2.5.
    /// The reported point is the contact on the floor at y = 0, not the sphere's centre.
    /// </summary>
    [Fact]
    public void SphereCastDownOntoFloorHitsAtTwoAndAHalfWithUpNormal()
    {
        Reset();
        BoxCollider floor = Floor();
        bool hit = PhysicsApi.SphereCast(new Vector3(0f, 3f, 0f), 0.5f, Vector3.down, out RaycastHit info, 10f);
        Assert.True(hit);
        Assert.Equal(2.5f, info.distance, Tolerance);
        Assert.Equal(0f, info.normal.X, Tolerance);
        Assert.Equal(1f, info.normal.Y, Tolerance);
        Assert.Equal(0f, info.normal.Z, Tolerance);
        Assert.Equal(0f, info.point.Y, Tolerance);
        Assert.Same(floor, info.collider);
        Assert.Same(floor.gameObject, info.gameObject);
        Assert.Same(floor.transform, info.transform);
    }

    /// <summary>
    /// Contact comes at 2.5, so the two limits bracket it. With 2.4 the sphere's bottom ends 0.1
    /// above the floor.
    /// </summary>
    [Fact]
    public void SphereCastStopsShortOfMaxDistance()
    {
        Reset();
        Floor();
        Assert.False(PhysicsApi.SphereCast(new Vector3(0f, 3f, 0f), 0.5f, Vector3.down, out _, 2.4f));
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 3f, 0f), 0.5f, Vector3.down, out _, 2.6f));
    }

    /// <summary>
    /// The wall is 1 thick around x = 5, so its near face is at 4.5. The normal points back towards
    /// the ray's origin.
    /// </summary>
    [Fact]
    public void RaycastReportsPointNormalAndDistanceOfAWall()
    {
        Reset();
        Box(new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.right, out RaycastHit hit));
        Assert.Equal(4.5f, hit.distance, Tolerance);
        Assert.Equal(new Vector3(4.5f, 0f, 0f), hit.point);
        Assert.Equal(-1f, hit.normal.X, Tolerance);
    }

    /// <summary>
    /// A collider is hit when the mask has the bit 1 &lt;&lt; layer. Layer 2 is the one missing
    /// from DefaultRaycastLayers, so it is found only when AllLayers is asked for.
    /// </summary>
    [Theory]
    [InlineData(0, PhysicsApi.DefaultRaycastLayers, true)]
    [InlineData(2, PhysicsApi.DefaultRaycastLayers, false)]
    [InlineData(2, PhysicsApi.AllLayers, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, 1 << 9, false)]
    public void RayRespectsLayerMask(int layer, int mask, bool expected)
    {
        Reset();
        BoxCollider wall = Box(new Vector3(0f, 0f, 5f), Vector3.one);
        // The layer changes after the collider was added, and the query must use the new one.
        wall.gameObject.layer = layer;
        Assert.Equal(expected, PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out _, 100f, mask));
    }

    /// <summary>
    /// Collide and Ignore decide by themselves; only UseGlobal looks at queriesHitTriggers, which
    /// is why it appears with both values. Rays, sweeps and checks must agree.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, true)]
    [InlineData(QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, false)]
    public void TriggerIsHitOrNotByTheTriggerChoice(QueryTriggerInteraction choice, bool globalDefault, bool expected)
    {
        Reset();
        BoxCollider trigger = Box(new Vector3(0f, 0f, 5f), Vector3.one);
        trigger.isTrigger = true;
        PhysicsApi.queriesHitTriggers = globalDefault;
        try
        {
            Assert.Equal(expected, PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out _, 100f, PhysicsApi.AllLayers, choice));
            Assert.Equal(expected, PhysicsApi.SphereCast(Vector3.zero, 0.2f, Vector3.forward, out _, 100f, PhysicsApi.AllLayers, choice));
            Assert.Equal(expected, PhysicsApi.CheckSphere(new Vector3(0f, 0f, 5f), 0.2f, PhysicsApi.AllLayers, choice));
        }
        finally
        {
            // The flag is static and outlives this test, so it is put back even when an assert
            // throws.
            PhysicsApi.queriesHitTriggers = true;
        }
    }

    /// <summary>
    /// A shape the cast begins in is passed through instead of being reported at distance 0. The
    /// far box's face is at z = 5.5, so the sphere of 0.25 travels 5.25. The ray and the capsule
    /// follow the same rule.
    /// </summary>
    [Fact]
    public void CastStartingInsideABoxIgnoresThatBoxAndFindsTheNextOne()
    {
        Reset();
        BoxCollider inside = Box(Vector3.zero, new Vector3(2f, 2f, 2f), "Inside");
        BoxCollider beyond = Box(new Vector3(0f, 0f, 6f), Vector3.one, "Beyond");
        Assert.True(PhysicsApi.SphereCast(Vector3.zero, 0.25f, Vector3.forward, out RaycastHit hit, 20f));
        Assert.Same(beyond, hit.collider);
        Assert.Equal(5.25f, hit.distance, Tolerance);
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out hit, 20f));
        Assert.Same(beyond, hit.collider);
        Assert.True(PhysicsApi.CapsuleCast(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.25f, Vector3.forward, out hit, 20f));
        Assert.Same(beyond, hit.collider);
        Assert.NotSame(inside, hit.collider);
    }

    // A sphere of 0.25 cast from the origin along +z at a sphere (radius 1), a capsule (radius 0.5,
    // height 2, along x or y) or a unit box (square or turned 45° about y) whose middle is at (x, 0, z):
    // one the sphere already overlaps is passed through to the box beyond (at z = 10), one just clear
    // of it is hit.
    [Theory]
    [InlineData("sphere", 0f, 0f, -1f)]
    [InlineData("sphere", 0f, 1.2f, -1f)]
    [InlineData("sphere", 0f, 1.3f, 0.05f)]
    [InlineData("sphere", 0f, 3f, 1.75f)]
    [InlineData("upright", 0f, 0f, -1f)]
    [InlineData("upright", 0f, 0.7f, -1f)]
    [InlineData("upright", 0f, 0.8f, 0.05f)]
    [InlineData("lying", 1.2f, 0f, -1f)]
    [InlineData("lying", 1.5f, 0f, -1f)]
    [InlineData("lying", -0.2f, 0.7f, -1f)]
    [InlineData("lying", -0.2f, 0.8f, 0.05f)]
    [InlineData("box", 0f, 0f, -1f)]
    [InlineData("box", 0.6f, 0.7f, -1f)]
    [InlineData("box", 0f, 0.8f, 0.05f)]
    [InlineData("turned box", 0f, 0.9f, -1f)]
    [InlineData("turned box", 0f, 1f, 0.04289f)]
    public void SphereCastPassesThroughARoundShapeItStartsInAndHitsOneJustClear(string shape, float x, float z, float expected)
    {
        // A negative expected value stands for "the near shape is not hit". The far box's face is
        // at z = 10, so the sphere then travels 9.75.
        Reset();
        BoxCollider beyond = Box(new Vector3(0f, 0f, 10.5f), new Vector3(4f, 4f, 1f), "Beyond");
        Collider round;
        // The sphere overlaps another of radius 1 when the centres are closer than 1.25: z = 1.2
        // is passed through, while 1.3 is hit after 0.05. A box turned by 45° reaches 0.7071
        // towards the start, so the limit is 0.9571 and z = 1 gives 0.04289.
        if (shape == "sphere") round = Sphere(new Vector3(x, 0f, z), 1f);
        else if (shape.EndsWith("box", StringComparison.Ordinal))
            round = Box(new Vector3(x, 0f, z), Vector3.one, "Near", shape == "box" ? null : Quaternion.Euler(0f, 45f, 0f));
        else
        {
            var go = new GameObject("Capsule");
            go.transform.position = new Vector3(x, 0f, z);
            var capsule = go.AddComponent<CapsuleCollider>();
            // Direction 0 lays the capsule along x, 1 stands it along y; radius and height stay at
            // the component's defaults. Lying at x = 1.2, its inner segment starts at 0.7, closer
            // than 0.5 + 0.25, so it overlaps the start. At x = 1.5 the segment starts at 1, so
            // the cast goes past it without touching and also reaches the far box.
            capsule.direction = shape == "lying" ? 0 : 1;
            round = capsule;
        }
        Assert.True(PhysicsApi.SphereCast(Vector3.zero, 0.25f, Vector3.forward, out RaycastHit hit, 20f));
        Assert.Same(expected < 0f ? beyond : round, hit.collider);
        Assert.Equal(expected < 0f ? 9.75f : expected, hit.distance, Tolerance);
    }

    /// <summary>
    /// The box's near face is at z = 4.5 and the capsule's radius is 0.5, so it moves 4 before
    /// touching. The point lies on the box's face.
    /// </summary>
    [Fact]
    public void CapsuleCastMeasuresFromItsStart()
    {
        Reset();
        Box(new Vector3(0f, 1f, 5f), new Vector3(4f, 4f, 1f));
        Assert.True(PhysicsApi.CapsuleCast(new Vector3(0f, 0.5f, 0f), new Vector3(0f, 1.5f, 0f), 0.5f, Vector3.forward, out RaycastHit hit, 10f));
        Assert.Equal(4f, hit.distance, Tolerance);
        Assert.Equal(-1f, hit.normal.Z, Tolerance);
        Assert.Equal(4.5f, hit.point.Z, Tolerance);
    }

    /// <summary>
    /// The six boxes sit at x = 0 to 2.5, all within 3 of the query's centre. The returned count is
    /// the number written, so 3 from a full buffer of 3 does not tell whether more were touched.
    /// OverlapSphere returns an array sized to the result instead.
    /// </summary>
    [Fact]
    public void OverlapsAreCutToTheBuffer()
    {
        Reset();
        for (int i = 0; i < 6; i++) Box(new Vector3(i * 0.5f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f), "B" + i);
        var small = new Collider[3];
        Assert.Equal(3, PhysicsApi.OverlapSphereNonAlloc(new Vector3(1.25f, 0f, 0f), 3f, small));
        Assert.All(small, c => Assert.NotNull(c));
        var large = new Collider[10];
        Assert.Equal(6, PhysicsApi.OverlapSphereNonAlloc(new Vector3(1.25f, 0f, 0f), 3f, large));
        Assert.Equal(3, PhysicsApi.OverlapCapsuleNonAlloc(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 3f, small));
        Assert.Equal(6, PhysicsApi.OverlapSphere(new Vector3(1.25f, 0f, 0f), 3f).Length);
    }

    [Fact]
    public void OverlapsUseExactShapesNotBoundingBoxes()
    {
        Reset();
        // The sphere's box reaches the cube's corner region, the sphere itself does not.
        Box(new Vector3(1f, 1f, 0f), Vector3.one);
        // The cube's nearest edge passes through (0.5, 0.5, 0), at a distance of 0.7071: a radius
        // of 0.65 stays clear and 0.75 touches, though the bounding boxes of both reach past 0.5.
        var buffer = new Collider[4];
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.zero, 0.65f, buffer));
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.zero, 0.75f, buffer));
        Assert.False(PhysicsApi.CheckSphere(Vector3.zero, 0.65f));
        // The vector holds half extents: the box reaches 0.6 on each axis and so crosses the
        // cube's edge at 0.5. Taken as a full size it would stop at 0.3 and miss.
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(Vector3.zero, new Vector3(0.6f), buffer, Quaternion.Identity));
    }

    /// <summary>
    /// A covers x from 0 to 1 and B from -0.5 to 0.5. They overlap by 0.5 along x but by 1 along y
    /// and z, so x is the shortest way out.
    /// </summary>
    [Fact]
    public void PenetrationOfTwoUnitBoxesOffsetByHalfAlongX()
    {
        Reset();
        BoxCollider a = Box(new Vector3(0.5f, 0f, 0f), Vector3.one, "A");
        BoxCollider b = Box(Vector3.zero, Vector3.one, "B");
        Assert.True(PhysicsApi.ComputePenetration(a, a.transform.position, Quaternion.Identity, b, b.transform.position,
            Quaternion.Identity, out Vector3 direction, out float distance));
        Assert.Equal(1f, MathF.Abs(direction.X), Tolerance);
        Assert.Equal(0f, direction.Y, Tolerance);
        Assert.Equal(0f, direction.Z, Tolerance);
        Assert.Equal(0.5f, distance, Tolerance);
        // Moving A along the answer separates it from B.
        Assert.True(direction.X > 0f);
        // With A's centre at 1.01 the boxes are 0.01 apart, so there is no penetration to report.
        Assert.False(PhysicsApi.ComputePenetration(a, new Vector3(1.01f, 0f, 0f), Quaternion.Identity, b, Vector3.zero,
            Quaternion.Identity, out _, out _));
    }

    /// <summary>
    /// The transforms stand 100 apart, so an answer based on them would be no contact. In the given
    /// poses the sphere's bottom is at 1.25 - 0.5 = 0.75 and the box's top at 1, which leaves 0.25
    /// upwards.
    /// </summary>
    [Fact]
    public void PenetrationUsesTheGivenPosesNotTheTransforms()
    {
        Reset();
        SphereCollider a = Sphere(new Vector3(50f, 0f, 0f), 0.5f, "A");
        BoxCollider b = Box(new Vector3(-50f, 0f, 0f), new Vector3(2f, 2f, 2f), "B");
        Assert.True(PhysicsApi.ComputePenetration(a, new Vector3(0f, 1.25f, 0f), Quaternion.Identity, b, Vector3.zero,
            Quaternion.Identity, out Vector3 direction, out float distance));
        Assert.Equal(1f, direction.Y, Tolerance);
        Assert.Equal(0.25f, distance, Tolerance);
    }

    [Fact]
    public void ColliderFollowsScaleParentAndCentre()
    {
        Reset();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        BoxCollider child = Box(Vector3.zero, Vector3.one, "Child");
        // Passing false keeps the local position at zero, so the child lands on its parent at x =
        // 10 and takes on its scale of 2.
        child.transform.SetParent(parent.transform, false);
        child.center = new Vector3(0f, 1f, 0f);
        // Child box: 2 x 2 x 2 around (10, 2, 0).
        Bounds b = child.bounds;
        Assert.Equal(new Vector3(10f, 2f, 0f), b.center);
        Assert.Equal(2f, b.size.X, Tolerance);
        // Only the parent moves, and no frame runs before the rays. The box's top is at y = 3, so
        // a ray from 10 travels 7, and the old place must already be empty.
        parent.transform.position = new Vector3(20f, 0f, 0f);
        Assert.True(PhysicsApi.Raycast(new Vector3(20f, 10f, 0f), Vector3.down, out RaycastHit hit));
        Assert.Equal(7f, hit.distance, Tolerance);
        Assert.False(PhysicsApi.Raycast(new Vector3(10f, 10f, 0f), Vector3.down, out _));
    }

    /// <summary>
    /// Tries disabling, deactivating and destroying in turn, with a query right after each and no
    /// frame between.
    /// </summary>
    [Fact]
    public void DisabledAndInactiveCollidersTakePartInNothing()
    {
        Reset();
        BoxCollider box = Box(new Vector3(0f, 0f, 5f), Vector3.one);
        box.enabled = false;
        Assert.False(PhysicsApi.Raycast(Vector3.zero, Vector3.forward));
        box.enabled = true;
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward));
        box.gameObject.SetActive(false);
        Assert.False(PhysicsApi.Raycast(Vector3.zero, Vector3.forward));
        // Made active again before it is destroyed, so that the last miss is due to Destroy and
        // not to the object still being inactive.
        box.gameObject.SetActive(true);
        EngineObject.Destroy(box.gameObject);
        Assert.False(PhysicsApi.Raycast(Vector3.zero, Vector3.forward));
    }

    /// <summary>
    /// The first frame runs with the old size. Growing the depth from 1 to 3 moves the near face
    /// from z = 4.5 to 3.5, so a shape kept from before would give the wrong distance.
    /// </summary>
    [Fact]
    public void SettingChangesApplyBeforeTheNextQuery()
    {
        Reset();
        BoxCollider box = Box(new Vector3(0f, 0f, 5f), Vector3.one);
        FrameLoop.Step(1f / 60f);
        box.size = new Vector3(1f, 1f, 3f);
        FrameLoop.Step(1f / 60f);
        Assert.True(PhysicsApi.Raycast(Vector3.zero, Vector3.forward, out RaycastHit hit));
        Assert.Equal(3.5f, hit.distance, Tolerance);
    }

    [Fact]
    public void MeshColliderIsHitFromItsFrontByRaysAndFromBothSidesBySweeps()
    {
        Reset();
        var go = new GameObject("Ground");
        go.transform.position = new Vector3(0f, 1f, 0f);
        MeshCollider mc = go.AddComponent<MeshCollider>();
        // Corners are local to the object, so the quad lies at y = 1. The last argument makes Quad
        // wind its triangles to face up, which decides the side rays can hit.
        mc.sharedMesh = Quad(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, -5f), Vector3.up);
        FrameLoop.Step(1f / 60f);
        Assert.True(PhysicsApi.Raycast(new Vector3(1f, 5f, 2f), Vector3.down, out RaycastHit hit));
        Assert.Equal(4f, hit.distance, Tolerance);
        Assert.Equal(1f, hit.normal.Y, Tolerance);
        // The same quad from below is a miss, since the ray meets the back of its triangles.
        Assert.False(PhysicsApi.Raycast(new Vector3(1f, -5f, 2f), Vector3.up, out _));
        Assert.True(PhysicsApi.SphereCast(new Vector3(1f, 5f, 2f), 0.5f, Vector3.down, out hit));
        Assert.Equal(3.5f, hit.distance, Tolerance);
        // The centre is 0.2 above the quad with radius 0.5, so the sphere cuts through it.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(1f, 1.2f, 2f), 0.5f));
    }

    [Fact]
    public void ClosestPointAndBounds()
    {
        Reset();
        BoxCollider box = Box(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f));
        // A point outside is clamped to the box on each axis: x = -3 becomes 1, while y = 0.5 is
        // already in range and stays. A point inside, as in the next case, comes back unchanged.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), box.ClosestPoint(new Vector3(-3f, 0.5f, 0f)));
        Assert.Equal(new Vector3(2f, 0.2f, 0f), box.ClosestPoint(new Vector3(2f, 0.2f, 0f)));
        Assert.Equal(new Vector3(1f, -1f, -1f), box.bounds.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.bounds.max);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Reset();
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // NameToLayer gives an index and the constants are bit masks, so the index must be shifted
        // before the two can be compared. An unknown name gives -1, which is no usable index.
        Assert.Equal(PhysicsApi.IgnoreRaycastLayer, 1 << LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(~PhysicsApi.IgnoreRaycastLayer, PhysicsApi.DefaultRaycastLayers);
        // LayerMask converts to and from int without a cast, holding the mask bits and not a layer
        // index: layer 4 reads back as 16.
        LayerMask m = 1 << 4;
        int v = m;
        Assert.Equal(16, v);
        Assert.Equal((1 << 0) | (1 << 4), LayerMask.GetMask("Default", "Water"));
    }
}
