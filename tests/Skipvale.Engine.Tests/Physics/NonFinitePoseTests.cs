/*
 * Feeds the physics world with poses, sizes, velocities and queries that are NaN, infinite or far
 * too large, and checks that the damage stays contained. Each test resets the engine, silences the
 * console echo, builds a small scene, runs steps and then reads Debug.entries, so the asserts on
 * the log need it to start empty. The two static tables hold delegates, not objects: they are
 * called inside the test, once the scene they act on exists. The last test goes past the engine
 * and puts a bad body straight into Jitter, to exercise a step that throws.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>Colliders and bodies whose pose or size Jitter cannot hold: taken out, reported once, and the rest simulates on.</summary>
public sealed class NonFinitePoseTests
{
    private const float k_inf = float.PositiveInfinity;

    /// <summary>What makes the object "Bad" (under "Crates") unusable, and when: before the first step or after a few.</summary>
    public static TheoryData<string, Action<GameObject>, bool, string> Spoilers => new()
    {
        {
            "a child crate whose world position overflows",
            bad => bad.transform.localPosition = new Vector3(3e38f, 0.9f, 2.9f), false, "position"
        },
        { "a crate whose scale overflows", bad => bad.transform.localScale = new Vector3(3e38f, 1f, 1f), false, "scale" },
        {
            "a box whose size overflows with its scale",
            bad =>
            {
                // Local scale 1 leaves the parent's 10 as the world scale. That scale and the size
                // 3e38 are finite by themselves; their product, 3e39, passes float's limit of
                // about 3.4e38, so the message must name the collider size and not the scale.
                bad.transform.localScale = Vector3.One;
                bad.GetComponent<BoxCollider>()!.size = new Vector3(3e38f, 1f, 1f);
            },
            false, "collider size"
        },
        {
            "a box larger than the physics tree takes",
            bad => bad.GetComponent<BoxCollider>()!.size = new Vector3(1e8f, 1f, 1f), false, "size or distance from the origin too large"
        },
        { "a crate moved to NaN by code", bad => bad.transform.position = new Vector3(float.NaN, 0f, 0f), true, "position or rotation" },
        { "a crate given a NaN velocity", bad => bad.GetComponent<Rigidbody>()!.velocity = new Vector3(float.NaN, 0f, 0f), true, "velocity" },
        {
            "a kinematic crate moved to infinity",
            bad =>
            {
                // The infinite target is handed to the body, not to the transform, so this case
                // covers poses that arrive through MovePosition.
                Rigidbody rb = bad.GetComponent<Rigidbody>()!;
                rb.isKinematic = true;
                rb.MovePosition(new Vector3(k_inf, 1f, 0f));
            },
            true, "position or rotation"
        },
    };

    /// <summary>
    /// Spoils one crate beside a good one, either before the first step or after five, so both
    /// adding a bad object and one turning bad while simulated are covered. The last argument is
    /// the wording the log must use for the part at fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilers))]
    public void The_object_is_taken_out_with_one_log_line_and_the_rest_simulates_on(
        string what, Action<GameObject> spoil, bool afterSteps, string part)
    {
        Reset();
        Debug.echoToConsole = false;
        Floor();
        Rigidbody good = Body(Box(new Vector3(-3f, 2f, 0f), Vector3.One, "Good"));
        // Parent scale 10 and child scale 0.1 give a unit crate at world (3, 3, 0). The large
        // parent scale matters: a finite local 3e38 only overflows once it is multiplied by 10.
        var crates = new GameObject("Crates");
        crates.transform.localScale = new Vector3(10f, 10f, 10f);
        GameObject bad = Box(Vector3.Zero, Vector3.One, "Bad").gameObject;
        bad.transform.SetParent(crates.transform, false);
        bad.transform.localPosition = new Vector3(0.3f, 0.3f, 0f);
        bad.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        Body(bad.GetComponent<BoxCollider>()!);
        if (!afterSteps) spoil(bad);
        Steps(5);
        if (afterSteps) spoil(bad);

        // Sixty steps let the good crate fall from y = 2 and settle at 0.5, and give a repeated
        // report time to show up as a second entry.
        Steps(60);

        LogEntry line = Assert.Single(Debug.entries);
        Assert.Equal(LogType.Error, line.type);
        // The message names the object by its path through the hierarchy, hence 'Crates/Bad'.
        Assert.StartsWith($"Physics: object 'Crates/Bad' has a {part}", line.message, StringComparison.Ordinal);
        Assert.EndsWith("; its colliders and rigid body are taken out of the simulation.", line.message, StringComparison.Ordinal);
        Assert.InRange(good.position.Y, 0.45f, 0.55f);
        // The ray goes down through the place where the crate stood. Hitting the floor there is
        // fine; only a hit on the bad crate fails, and the collider is read only when the ray hit
        // something.
        Assert.False(global::Skipvale.Engine.Physics.Raycast(new Vector3(3f, 50f, 0f), -Vector3.UnitY, out RaycastHit hit, 100f) &&
                     hit.collider!.gameObject == bad, what);
    }

    /// <summary>
    /// Calls Move and a step in turn, ten times, on a mover whose position is NaN, so both paths
    /// meet the bad pose again and again while one log entry is allowed.
    /// </summary>
    [Fact]
    public void A_capsule_mover_sent_to_NaN_stays_out_and_moving_it_throws_nothing()
    {
        Reset();
        Debug.echoToConsole = false;
        BoxCollider floor = Floor();
        CharacterController mover = Mover(Vector3.Zero);
        Steps(2);
        mover.transform.position = new Vector3(float.NaN, 1f, 0f);

        for (int i = 0; i < 10; i++)
        {
            mover.Move(new Vector3(0.1f, -0.1f, 0f));
            Steps(1);
        }

        LogEntry line = Assert.Single(Debug.entries);
        Assert.StartsWith("Physics: object 'Mover' has a position", line.message, StringComparison.Ordinal);
        // The sphere of radius 3 reaches the floor and the spot where the mover stood. The buffer
        // has room for four, so a mover still registered there would show up as a second result.
        var found = new Collider[4];
        int count = global::Skipvale.Engine.Physics.OverlapSphereNonAlloc(new Vector3(0f, 1f, 0f), 3f, found);
        Assert.Equal([floor], found.Take(count));
    }

    /// <summary>
    /// Each query returns whether it found something; overlap counts are turned into that with
    /// "&gt; 0". Some values are finite but huge: the ray from y = 3e38 with length 1e38 ends at
    /// 2e38, far above the floor.
    /// </summary>
    public static TheoryData<string, Func<bool>> NonFiniteQueries => new()
    {
        { "ray from NaN", () => global::Skipvale.Engine.Physics.Raycast(new Vector3(float.NaN, 1f, 0f), -Vector3.UnitY, 10f) },
        { "sphere cast of infinite radius", () => global::Skipvale.Engine.Physics.SphereCast(new Vector3(0f, 3f, 0f), k_inf, -Vector3.UnitY, 10f) },
        {
            "capsule cast with an infinite end",
            () => global::Skipvale.Engine.Physics.CapsuleCast(new Vector3(0f, 3f, 0f), new Vector3(0f, k_inf, 0f), 0.5f, -Vector3.UnitY, 10f)
        },
        {
            "capsule overlap with an infinite end",
            () => global::Skipvale.Engine.Physics.OverlapCapsuleNonAlloc(Vector3.Zero, new Vector3(0f, k_inf, 0f), 0.5f, new Collider[4]) > 0
        },
        { "sphere check at NaN", () => global::Skipvale.Engine.Physics.CheckSphere(new Vector3(0f, float.NaN, 0f), 1f) },
        { "sphere cast of a radius far beyond any shape", () => global::Skipvale.Engine.Physics.SphereCast(new Vector3(20f, 1f, 20f), 9.2e18f, -Vector3.UnitY, 9.2e18f) },
        { "ray from far out of the world", () => global::Skipvale.Engine.Physics.Raycast(new Vector3(0f, 3e38f, 0f), -Vector3.UnitY, 1e38f) },
        {
            "penetration at NaN",
            () =>
            {
                // The table is static and has no reference to the scene, so the floor is looked up
                // when the query runs. This needs exactly one BoxCollider in the scene; the mover
                // adds none.
                Collider floor = Assert.Single(EngineObject.FindObjectsOfType<BoxCollider>());
                return global::Skipvale.Engine.Physics.ComputePenetration(floor, new Vector3(float.NaN, 0f, 0f), Quaternion.Identity, floor,
                    Vector3.Zero, Quaternion.Identity, out _, out _);
            }
        },
    };

    [Theory]
    [MemberData(nameof(NonFiniteQueries))]
    public void A_query_that_is_not_finite_or_larger_than_the_world_finds_nothing_and_throws_nothing(string what, Func<bool> query)
    {
        Reset();
        Debug.echoToConsole = false;
        Floor();
        // A capsule in the way: Jitter's sweeps against capsules are where huge values turn into NaN.
        Mover(new Vector3(0f, 0f, 0f));
        Steps(1);

        Assert.False(query(), what);
        // A refused query leaves no log entry, unlike a spoiled object.
        Assert.Empty(Debug.entries);
    }

    [Fact]
    public void An_exception_inside_the_physics_step_is_logged_once_and_the_frames_go_on()
    {
        Reset();
        Debug.echoToConsole = false;
        Floor();
        Body(Box(new Vector3(0f, 3f, 0f), Vector3.One, "Crate"));
        Steps(1);
        // A body put into Jitter behind the engine's back, where no check of ours sees it.
        Jitter2.Dynamics.RigidBody foreign = World.current.physics.jitter.CreateRigidBody();
        foreign.AddShape(new CapsuleShape(0.5f, 1f));
        // At y = 0.2 a capsule of radius 0.5 reaches into the floor, so the NaN velocity set next
        // belongs to a body that is touching something.
        foreign.Position = new JVector(10f, 0.2f, 10f);
        foreign.Velocity = new JVector(float.NaN, 0f, 0f);
        int updates = 0;
        // Counts frames through an ordinary component update, to show that the failing step does
        // not stop the rest of the frame loop.
        new GameObject("Counter").AddComponent<Core.Probe>().onUpdate = _ => updates++;

        Steps(30);

        LogEntry line = Assert.Single(Debug.entries);
        Assert.StartsWith("Physics: the physics step failed (", line.message, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so the entry must carry none of them.
        Assert.DoesNotContain("   at ", line.message, StringComparison.Ordinal);
        Assert.Equal(30, updates);
    }
}
