/*
 * Checks how simulated bodies move, how poses pass between Rigidbody and Transform, and what gets
 * a sleeping body moving again. Each test calls Reset, builds a small scene with the PhysicsScene
 * helpers, advances it with Steps and compares the outcome with values worked out by hand. A step
 * lasts 0.02 s, so step counts read as times: 50 steps are one second. The later classes first let
 * a crate settle, then move, shrink or remove what holds it up.
 */
using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void FallsUnderGravityAndWritesBackToTheTransform()
    {
        Reset();
        SphereCollider ball = Sphere(new Vector3(0f, 100f, 0f), 0.5f);
        Rigidbody rb = Body(ball);
        // The velocity tolerance below has to cover the one-step lag: 49 steps of gravity give 49
        // * 0.02 * 9.81 = 9.61, about 0.20 short of 9.81.
        Steps(50);
        // One second of free fall: 4.9 units (semi-implicit integration lands a little further).
        Assert.Equal(100f - 0.5f * 9.81f, ball.transform.position.Y, 0.15f);
        // Jitter turns the step's gravity into velocity at the end of the step, so the speed is one step behind.
        Assert.Equal(-9.81f, rb.velocity.Y, 0.25f);
        Assert.Equal(ball.transform.position, rb.position);
    }

    [Fact]
    public void KinematicBodyHoldsUntilSwitchedOff()
    {
        Reset();
        Floor();
        BoxCollider box = Box(new Vector3(0f, 3f, 0f), Vector3.one);
        Rigidbody rb = Body(box);
        rb.isKinematic = true;
        Steps(25);
        // Compared without a tolerance, since a kinematic body must not drift at all under
        // gravity.
        Assert.Equal(3f, box.transform.position.Y);
        rb.isKinematic = false;
        // Two seconds are ample: the 2.5 unit drop takes about 0.71 s, and the rest lets the box
        // settle with its half height of 0.5 above the floor.
        Steps(100);
        Assert.Equal(0.5f, box.transform.position.Y, 2e-2f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndMovePosition()
    {
        Reset();
        BoxCollider box = Box(Vector3.zero, Vector3.one);
        Rigidbody rb = Body(box);
        rb.isKinematic = true;
        // The pose travels both ways: a transform write reaches the body at the next step, and
        // MovePosition reaches the transform at the step after it.
        box.transform.position = new Vector3(2f, 0f, 0f);
        Steps(1);
        Assert.Equal(2f, rb.position.X, 1e-3f);
        rb.MovePosition(new Vector3(3f, 0f, 0f));
        Steps(1);
        Assert.Equal(3f, box.transform.position.X, 1e-4f);
        // The ray at x = 3 hits only if the collider moved too, because at x = 2 the box would
        // span 1.5 to 2.5. The alias is needed as plain Physics would bind to the enclosing
        // namespace.
        Assert.True(PhysicsApi.Raycast(new Vector3(3f, 5f, 0f), Vector3.down, out RaycastHit hit));
        Assert.Same(rb, hit.rigidbody);
    }

    /// <summary>
    /// With a push of 2 on a mass of 2, Impulse gives 2 / 2 = 1 and VelocityChange ignores mass.
    /// Force and Acceleration act for one 0.02 s step: 2 / 2 * 0.02 = 0.02 and 2 * 0.02 = 0.04.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f)]
    [InlineData(ForceMode.Force, 0.02f)]
    [InlineData(ForceMode.Acceleration, 0.04f)]
    public void ForceModesChangeVelocityAsExpected(ForceMode mode, float expected)
    {
        Reset();
        SphereCollider ball = Sphere(Vector3.zero, 0.5f);
        Rigidbody rb = Body(ball, mass: 2f);
        rb.useGravity = false;
        rb.AddForce(new Vector3(2f, 0f, 0f), mode);
        Steps(1);
        Assert.Equal(expected, rb.velocity.X, 1e-4f);
    }

    [Fact]
    public void VelocityMovesTheBodyWithoutDrag()
    {
        Reset();
        SphereCollider ball = Sphere(Vector3.zero, 0.5f);
        Rigidbody rb = Body(ball);
        rb.useGravity = false;
        rb.velocity = new Vector3(1f, 0f, 0f);
        Steps(50);
        Assert.Equal(1f, ball.transform.position.X, 1e-3f);
        // A drag of 5 over one second leaves roughly e^-5, under 0.01 of the speed, so the 0.1
        // limit is loose.
        rb.drag = 5f;
        Steps(50);
        Assert.True(rb.velocity.X < 0.1f);
    }

    [Fact]
    public void FrozenRotationStaysUpright()
    {
        Reset();
        BoxCollider box = Box(Vector3.zero, Vector3.one);
        Rigidbody rb = Body(box);
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // Unconstrained, this spin of about 3.7 rad/s would turn the box some 86 degrees in the
        // 0.4 s that follow.
        rb.angularVelocity = new Vector3(3f, 2f, 1f);
        Steps(20);
        Assert.True(Quaternion.Angle(Quaternion.Identity, box.transform.rotation) < 0.01f);
    }

    [Fact]
    public void BodiesCollideWithCapsuleMovers()
    {
        Reset();
        Floor();
        CharacterController cc = Mover(Vector3.zero);
        BoxCollider crate = Box(new Vector3(0f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "Crate");
        Body(crate);
        Steps(100);
        // Rests on the capsule's top (y = 2.01), not on the floor.
        Assert.Equal(2.01f + 0.25f, crate.transform.position.Y, 5e-2f);
        // The mover's centre must stay at its starting height: the crate's weight may not push it
        // down.
        Assert.Equal(1.01f, cc.transform.position.Y, 1e-4f);
    }

    [Fact]
    public void TeleportingABodyThroughItsTransformMovesIt()
    {
        Reset();
        SphereCollider ball = Sphere(Vector3.zero, 0.5f);
        Rigidbody rb = Body(ball);
        rb.useGravity = false;
        // One step at the origin first gives the body a simulated pose that the transform write
        // then has to override.
        Steps(1);
        ball.transform.position = new Vector3(5f, 5f, 5f);
        Steps(1);
        Assert.Equal(new Vector3(5f, 5f, 5f), rb.position);
    }
}

public class SleepingBodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASleepingBodyFallsWhenItsSupportGoesAway(bool byTrigger)
    {
        Reset();
        BoxCollider platform = Box(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), "Platform");
        BoxCollider crate = Box(new Vector3(0f, 0.55f, 0f), Vector3.one, "Crate");
        Rigidbody rb = Body(crate);
        Steps(300);
        // Guards the premise: a body still awake would fall anyway and prove nothing about waking.
        Assert.True(rb.IsSleeping());
        if (byTrigger) platform.isTrigger = true;
        else platform.enabled = false;
        // In 0.6 s of free fall the crate drops about 1.8 units from 0.5, well past the limit;
        // there is no floor to catch it.
        Steps(30);
        Assert.True(crate.transform.position.Y < -0.5f, $"y = {crate.transform.position.Y}");
    }

    [Fact]
    public void ASleepingBodyWakesWhenItsSupportMoves()
    {
        Reset();
        BoxCollider platform = Box(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), "Platform");
        BoxCollider crate = Box(new Vector3(0f, 0.55f, 0f), Vector3.one, "Crate");
        Rigidbody rb = Body(crate);
        Steps(300);
        Assert.True(rb.IsSleeping());
        // The platform's top goes from 0 to -2.5, so the crate comes to rest at -2. That fall
        // takes about 36 steps of the 40.
        platform.transform.position = new Vector3(0f, -3f, 0f);
        Steps(40);
        Assert.Equal(-2f, crate.transform.position.Y, 0.1f);
    }
}

public class SupportResizeTests
{
    [Fact]
    public void ASleepingBodyFallsWhenItsSupportShrinksAway()
    {
        Reset();
        BoxCollider platform = Box(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), "Platform");
        BoxCollider crate = Box(new Vector3(1.5f, 0.55f, 0f), Vector3.one, "Crate");
        Rigidbody rb = Body(crate);
        Steps(300);
        Assert.True(rb.IsSleeping());
        // The platform now spans x from -0.5 to 0.5 while the crate spans 1 to 2, so nothing is
        // left beneath it.
        platform.size = new Vector3(1f, 1f, 1f);
        Steps(40);
        Assert.True(crate.transform.position.Y < -0.5f, $"y = {crate.transform.position.Y}");
    }
}

public class MoverSupportTests
{
    [Fact]
    public void ABodyRestingOnAMoverFallsWhenTheMoverWalksAway()
    {
        Reset();
        Floor();
        CharacterController cc = Mover(Vector3.zero);
        BoxCollider crate = Box(new Vector3(0f, 2.4f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "Crate");
        Rigidbody rb = Body(crate);
        Steps(300);
        Assert.True(crate.transform.position.Y > 2f);
        for (int i = 0; i < 20; i++)
        {
            // The small downward part presses the mover to the floor while it walks up to 4 units,
            // far enough to clear the crate.
            cc.Move(new Vector3(0.2f, -0.05f, 0f));
            Steps(1);
        }
        Steps(60);
        Assert.Equal(0.25f, crate.transform.position.Y, 0.05f);
    }
}
