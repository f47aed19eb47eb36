/*
 * Checks the engine's sphere and capsule overlaps against distances computed separately here. The
 * random test fills a field with spheres and turned boxes, runs one frame, then compares each
 * query's result with Distance for each thing in the field. The second test places a single query
 * 0.003 from a box, where the answer is known without Distance. That finer check is needed because
 * the random test skips pairs within 0.02 of touching.
 */
using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>
/// Sphere and capsule overlaps find exactly the colliders they touch, checked against distances worked
/// out by hand over a random field of spheres and turned boxes (cases within a hair of touching are not
/// judged).
/// </summary>
public class OverlapAccuracyTests
{
    /// <summary>
    /// A radius above 0 marks a sphere, whose halfExtents are left at zero; radius 0 marks a box,
    /// described by halfExtents and rotation. Distance chooses its method by this.
    /// </summary>
    private readonly record struct Thing(Collider collider, Vector3 center, Vector3 halfExtents, Quaternion rotation, float radius);

    /// <summary>
    /// The seed makes a failing field repeatable. With 120 things and 400 queries there are 48,000
    /// pairs to compare.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Overlaps_find_what_they_touch_and_nothing_else(int seed)
    {
        Reset();
        var random = new Random(seed);
        var things = new List<Thing>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 6f, random.NextSingle() * 20f - 10f);
            if (i % 2 == 0)
            {
                float r = 0.2f + random.NextSingle() * 0.8f;
                SphereCollider s = Sphere(at, r);
                // Every second sphere is a trigger. The queries pass Collide, so triggers must be
                // found like solid colliders.
                s.isTrigger = i % 4 == 0;
                things.Add(new Thing(s, at, default, Quaternion.Identity, r));
            }
            else
            {
                var size = new Vector3(0.3f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 2f, 0.3f + random.NextSingle() * 2f);
                Quaternion turn = Quaternion.Euler(random.NextSingle() * 360f, random.NextSingle() * 360f, random.NextSingle() * 360f);
                things.Add(new Thing(Box(at, size, "Box", turn), at, size * 0.5f, turn, 0f));
            }
        }
        FrameLoop.Run(1);
        // Larger than the 120 colliders in the field, so no result is cut off and mistaken for a
        // miss.
        var buffer = new Collider[128];
        int judged = 0;
        for (int q = 0; q < 400; q++)
        {
            var a = new Vector3(random.NextSingle() * 22f - 11f, random.NextSingle() * 7f - 0.5f, random.NextSingle() * 22f - 11f);
            float radius = 0.1f + random.NextSingle() * 1.8f;
            bool capsule = q % 2 == 1;
            // A sphere query is a segment of zero length, so Distance can treat both kinds alike.
            Vector3 b = capsule ? a + new Vector3(random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 2f) : a;
            int n = capsule
                ? PhysicsApi.OverlapCapsuleNonAlloc(a, b, radius, buffer, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide)
                : PhysicsApi.OverlapSphereNonAlloc(a, radius, buffer, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide);
            // The buffer is reused, so entries from n onwards may be left from an earlier query
            // and must not be read.
            var found = new HashSet<Collider>(buffer.Take(n));
            foreach (Thing t in things)
            {
                float distance = Distance(a, b, t);
                float gap = distance - radius;
                // Distance samples a segment at 400 points. The longest is about 3.46, so samples
                // lie under 0.009 apart and the error is below 0.005, well inside this margin.
                if (MathF.Abs(gap) < 0.02f) continue;
                judged++;
                Assert.True(found.Contains(t.collider) == gap < 0f,
                    $"query {q} ({(capsule ? "capsule" : "sphere")} r {radius}) and {t.collider.name} at {t.center}: {distance - radius} apart");
            }
        }
        // Guards against the margin above quietly skipping too many pairs.
        Assert.True(judged > 40_000);
    }

    // A sphere (radius 1) or an upright capsule query a hair's breadth from a box's face or corner, the
    // box square or turned: a gap of 3 thousandths either way decides.
    [Theory]
    [InlineData(false, false, -0.003f)]
    [InlineData(false, false, 0.003f)]
    [InlineData(false, true, -0.003f)]
    [InlineData(false, true, 0.003f)]
    [InlineData(true, false, -0.003f)]
    [InlineData(true, false, 0.003f)]
    [InlineData(true, true, -0.003f)]
    [InlineData(true, true, 0.003f)]
    public void Overlaps_of_a_box_are_decided_at_a_hair(bool capsule, bool turned, float gap)
    {
        Reset();
        // Square: the face at x = 0.5 is nearest; turned 45° about y: the edge at x = √0.5.
        Quaternion turn = turned ? Quaternion.Euler(0f, 45f, 0f) : Quaternion.Identity;
        BoxCollider box = Box(Vector3.zero, Vector3.one, "Box", turn);
        FrameLoop.Run(1);
        float near = turned ? MathF.Sqrt(0.5f) : 0.5f;
        // The query's radius is 1, so its surface ends exactly gap away from the box. Turned with
        // gap 0.003, the centre is at 0.7071 + 1 + 0.003 = 1.7101.
        var a = new Vector3(near + 1f + gap, 0f, 0f);
        // The capsule rises from the same point, so its lower end keeps the same nearest distance.
        Vector3 b = capsule ? a + new Vector3(0f, 2f, 0f) : a;
        var buffer = new Collider[4];
        int n = capsule
            ? PhysicsApi.OverlapCapsuleNonAlloc(a, b, 1f, buffer, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide)
            : PhysicsApi.OverlapSphereNonAlloc(a, 1f, buffer, PhysicsApi.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(gap < 0f ? 1 : 0, n);
        if (n == 1) Assert.Same(box, buffer[0]);
    }

    /// <summary>From the query's segment to the thing's surface (0 inside); boxes by fine steps along the segment.</summary>
    private static float Distance(Vector3 a, Vector3 b, Thing t)
    {
        if (t.radius > 0f)
        {
            Vector3 ab = b - a;
            // Projects the centre onto the segment and clamps to its ends; a segment of no length
            // uses a, avoiding 0 / 0.
            float s = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(t.center - a, ab) / ab.LengthSquared(), 0f, 1f);
            return MathF.Max(0f, Vector3.Distance(a + ab * s, t.center) - t.radius);
        }
        float best = float.MaxValue;
        int steps = a == b ? 1 : 400;
        for (int i = 0; i < steps; i++)
        {
            // Dividing by steps - 1 makes the samples include both ends; a single step would
            // divide by zero.
            Vector3 p = steps == 1 ? a : Vector3.Lerp(a, b, i / (steps - 1f));
            // In the box's own frame it is upright around the origin, so the excess per axis gives
            // the distance: half extents 0.5 and local (0.8, 0.9, 0) leave (0.3, 0.4, 0), length
            // 0.5.
            Vector3 local = Vector3.Transform(p - t.center, Quaternion.Inverse(t.rotation));
            Vector3 outside = Vector3.Max(Vector3.Abs(local) - t.halfExtents, Vector3.Zero);
            best = MathF.Min(best, outside.Length());
        }
        return best;
    }
}
