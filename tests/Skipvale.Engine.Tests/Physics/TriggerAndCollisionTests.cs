/*
 * Checks which enter, stay and exit callbacks triggers and collisions deliver, to which objects
 * and how often. Each test calls Reset, builds a scene, puts ContactCounter components on the
 * objects concerned, runs steps or frames, and reads the counters. Several tests work out the
 * overlap themselves from positions after each step and require the stay count to match it. Stay
 * is also delivered in the step of Enter, so a contact lasting n steps gives one Enter and n
 * Stays. The last class changes a collider while it is in contact.
 */
using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;

namespace Skipvale.Engine.Tests.Physics;

public class TriggerAndCollisionTests
{
    /// <summary>
    /// The counter sits on the trigger's own object, so it hears that collider's callbacks; both
    /// are returned because tests change the one and read the other.
    /// </summary>
    private static (BoxCollider trigger, ContactCounter counter) TriggerBox(Vector3 position, Vector3 size)
    {
        BoxCollider box = Box(position, size, "Trigger");
        box.isTrigger = true;
        return (box, box.gameObject.AddComponent<ContactCounter>());
    }

    [Fact]
    public void CapsuleWalkingThroughATriggerBoxEntersStaysEveryStepAndExits()
    {
        Reset();
        Floor();
        (BoxCollider trigger, ContactCounter onTrigger) = TriggerBox(new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 2f));
        CharacterController cc = Mover(Vector3.zero);
        ContactCounter onMover = cc.gameObject.AddComponent<ContactCounter>();
        cc.gameObject.AddComponent<Walker>();
        int overlapping = 0;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            float z = cc.transform.position.Z;
            // The trigger spans z from 4 to 6 and the capsule's radius is 0.5, so they overlap
            // while its centre is between 3.5 and 6.5. The 28 to 31 steps expected for those 3
            // units mean about 0.1 unit a step.
            if (z + 0.5f > 4f && z - 0.5f < 6f) overlapping++;
        }
        Assert.True(cc.transform.position.Z > 9f);
        Assert.InRange(overlapping, 28, 31);
        foreach (ContactCounter c in new[] { onTrigger, onMover })
        {
            Assert.Equal(1, c.triggerEnter);
            Assert.Equal(overlapping, c.triggerStay);
            Assert.Equal(1, c.triggerExit);
            Assert.Equal(0, c.collisionEnter);
        }
        // Each side is told of the other's collider, and the CharacterController is itself the
        // collider reported for the mover.
        Assert.Same(cc, onTrigger.lastTriggerOther);
        Assert.Same(trigger, onMover.lastTriggerOther);
    }

    /// <summary>Moves a capsule mover by a fixed motion every frame.</summary>
    private sealed class Plunger : MonoBehaviour
    {
        public Vector3 motion;

        /// <summary>
        /// Moves once per frame rather than once per physics step, so the distance covered between
        /// two steps depends on how frames and steps fall.
        /// </summary>
        protected internal override void Update() => GetComponent<CharacterController>()!.Move(motion);
    }

    [Theory]
    [InlineData(0f, -8f, 0f, 1f)]
    [InlineData(0f, -30f, 0f, 0.2f)]
    [InlineData(9f, 0f, 0f, 0.5f)]
    [InlineData(6f, -6f, 3f, 0.3f)]
    public void AMoverFasterThanATriggerIsThickStillEntersAndExitsIt(float x, float y, float z, float thickness)
    {
        Reset();
        // A slab across the mover's path, far thinner than what it moves in one frame.
        Vector3 motion = new(x, y, z);
        Vector3 start = new(0f, 40f, 0f);
        // The slab's middle lies 3.5 motions along the path, so frame 3 ends half a motion before
        // it and frame 4 half a motion past it. With a motion of 8 that is 4 units either side,
        // too far for the capsule to touch a slab 1 thick. Only a test of the path between the two
        // positions can find the overlap.
        Vector3 normal = Vector3.Normalize(motion);
        Vector3 middle = start + motion * 3.5f;
        // The slab is thin along its local up axis, so turning that axis onto the motion puts its
        // broad face across the path.
        Quaternion across = Quaternion.FromToRotation(Vector3.up, normal);
        BoxCollider slab = Box(middle, new Vector3(30f, thickness, 30f), "Slab", across);
        slab.isTrigger = true;
        ContactCounter onSlab = slab.gameObject.AddComponent<ContactCounter>();
        // Mover places the capsule's centre 1.01 above the point given, so this puts the centre
        // exactly at start.
        CharacterController cc = Mover(start - new Vector3(0f, 1.01f, 0f));
        ContactCounter onMover = cc.gameObject.AddComponent<ContactCounter>();
        cc.gameObject.AddComponent<Plunger>().motion = motion;

        // Seven frames carry the mover 3.5 motions past the middle, leaving time for Exit as well
        // as Enter.
        for (int i = 0; i < 7; i++) FrameLoop.Step(1f / 60f);

        Assert.True(Vector3.Dot(cc.transform.position - middle, normal) > 2f, $"at {cc.transform.position}");
        foreach (ContactCounter c in new[] { onSlab, onMover })
        {
            Assert.Equal(1, c.triggerEnter);
            Assert.Equal(1, c.triggerExit);
        }
    }

    [Fact]
    public void AMoverTeleportedAcrossATriggerDoesNotTouchIt()
    {
        Reset();
        Floor();
        (BoxCollider _, ContactCounter onTrigger) = TriggerBox(new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.5f));
        CharacterController cc = Mover(Vector3.zero);
        // Lets the physics see the mover at z = 0 first, so that there is an earlier position on
        // the far side of the trigger.
        Steps(2);
        cc.transform.position = new Vector3(0f, 1.01f, 10f);
        // A real Move follows the jump, so the path tested must start at the teleported position.
        // A path drawn from the last step's position would cross the trigger at z = 5.
        cc.Move(new Vector3(0f, -0.01f, 0f));
        Steps(3);
        Assert.Equal(0, onTrigger.triggerEnter);
    }

    [Fact]
    public void FallingRigidBodyPassingATriggerEntersStaysAndExits()
    {
        Reset();
        (BoxCollider trigger, ContactCounter onTrigger) = TriggerBox(new Vector3(0f, 5f, 0f), new Vector3(4f, 1f, 4f));
        SphereCollider ball = Sphere(new Vector3(0f, 10f, 0f), 0.25f, "Ball");
        Body(ball);
        ContactCounter onBall = ball.gameObject.AddComponent<ContactCounter>();
        int overlapping = 0;
        for (int i = 0; i < 100; i++)
        {
            Steps(1);
            float y = ball.transform.position.Y;
            // With a radius of 0.25 the ball overlaps while its centre is between 4.25 and 5.75.
            // It falls at about 9 units/s there, or 0.18 a step, which gives several overlapping
            // steps.
            if (y - 0.25f < 5.5f && y + 0.25f > 4.5f) overlapping++;
        }
        Assert.True(ball.transform.position.Y < 0f);
        Assert.True(overlapping >= 2);
        foreach (ContactCounter c in new[] { onTrigger, onBall })
        {
            Assert.Equal(1, c.triggerEnter);
            Assert.Equal(overlapping, c.triggerStay);
            Assert.Equal(1, c.triggerExit);
        }
    }

    [Fact]
    public void StaticCollidersDoNotWakeTriggers()
    {
        Reset();
        (_, ContactCounter onTrigger) = TriggerBox(Vector3.zero, new Vector3(2f, 2f, 2f));
        // The boxes overlap fully, but neither has a body or is a mover, so no callback is due.
        Box(Vector3.zero, Vector3.one, "Static");
        Steps(5);
        Assert.Equal(0, onTrigger.triggerEnter);
    }

    [Fact]
    public void DisablingEitherSideEndsTheOverlapWithExitOnBoth()
    {
        Reset();
        (BoxCollider trigger, ContactCounter onTrigger) = TriggerBox(Vector3.zero, new Vector3(4f, 4f, 4f));
        CharacterController cc = Mover(new Vector3(0f, -1f, 0f));
        ContactCounter onMover = cc.gameObject.AddComponent<ContactCounter>();
        Steps(3);
        Assert.Equal(1, onTrigger.triggerEnter);
        // Exit arrives inside this assignment, on both objects and before any step. The steps that
        // follow must not deliver it again.
        trigger.enabled = false;
        Assert.Equal(1, onTrigger.triggerExit);
        Assert.Equal(1, onMover.triggerExit);
        Steps(3);
        Assert.Equal(1, onTrigger.triggerExit);
        trigger.enabled = true;
        Steps(1);
        Assert.Equal(2, onTrigger.triggerEnter);
        // Unlike disabling, destroying the mover is checked only after a step, and the surviving
        // trigger must still get its Exit.
        EngineObject.Destroy(cc.gameObject);
        Steps(1);
        Assert.Equal(2, onTrigger.triggerExit);
    }

    [Fact]
    public void AFailingCallbackEndsOnlyItself()
    {
        Reset();
        (BoxCollider trigger, ContactCounter first) = TriggerBox(Vector3.zero, new Vector3(4f, 4f, 4f));
        // The throwing counter comes first on the object, so the second counter and the mover show
        // that delivery goes on past the exception.
        first.throwOnEnter = true;
        ContactCounter second = trigger.gameObject.AddComponent<ContactCounter>();
        CharacterController cc = Mover(new Vector3(0f, -1f, 0f));
        ContactCounter onMover = cc.gameObject.AddComponent<ContactCounter>();
        // Silences the expected exception on the console while it is still recorded in
        // Debug.entries. The switch is static, so it is set back for the tests that follow.
        Debug.echoToConsole = false;
        Steps(2);
        Debug.echoToConsole = true;
        Assert.Equal(1, first.triggerEnter);
        Assert.Equal(1, second.triggerEnter);
        Assert.Equal(1, onMover.triggerEnter);
        // Two steps give two Stays, so the throw in Enter costs the component neither that step's
        // Stay nor later ones.
        Assert.Equal(2, first.triggerStay);
        Assert.Contains(Debug.entries, e => e.type == LogType.Exception && e.message.Contains("boom"));
    }

    [Fact]
    public void BoxLandingOnAFloorEntersOnceAndStaysWhileResting()
    {
        Reset();
        BoxCollider floor = Floor();
        ContactCounter onFloor = floor.gameObject.AddComponent<ContactCounter>();
        BoxCollider box = Box(new Vector3(0f, 2f, 0f), Vector3.one, "Crate");
        Rigidbody rb = Body(box);
        ContactCounter onBox = box.gameObject.AddComponent<ContactCounter>();
        int touching = 0;
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            // Counts the steps from first contact to the end of the run. Matching this with the
            // Stays, and with no Exit, shows that the resting contact never breaks.
            if (onBox.collisionEnter > 0) touching++;
        }
        Assert.Equal(0.5f, box.transform.position.Y, 2e-2f);
        foreach (ContactCounter c in new[] { onFloor, onBox })
        {
            Assert.Equal(1, c.collisionEnter);
            Assert.Equal(touching, c.collisionStay);
            Assert.Equal(0, c.collisionExit);
        }
        Assert.Same(floor, onBox.lastCollision!.collider);
        Assert.Same(box, onFloor.lastCollision!.collider);
        Assert.Same(rb, onFloor.lastCollision!.rigidbody);
        Assert.True(onBox.enterContactCount > 0);
        // The box sees the normal pointing from the floor towards itself, and the floor coming up at it.
        Assert.True(onBox.enterNormal.Y > 0.9f, $"normal {onBox.enterNormal}");
        Assert.True(onFloor.enterNormal.Y < -0.9f, $"normal {onFloor.enterNormal}");
        // The box falls 1.5 units before contact and so arrives at about 5.4 units/s. The value is
        // positive because it is the floor's velocity as seen from the box.
        Assert.True(onBox.enterRelativeVelocity.Y > 4f, $"relative velocity {onBox.enterRelativeVelocity}");

        // Lifting the box off ends the contact.
        rb.position = new Vector3(0f, 5f, 0f);
        Steps(1);
        Assert.Equal(1, onBox.collisionExit);
        Assert.Equal(1, onFloor.collisionExit);
    }

    [Fact]
    public void CollisionsAreDeliveredToTheRigidBodysObjectForChildColliders()
    {
        Reset();
        Floor();
        var lid = new GameObject("Lid");
        lid.transform.position = new Vector3(0f, 3f, 0f);
        Rigidbody rb = lid.AddComponent<Rigidbody>();
        // Kinematic while the object is put together, so the lid stays at y = 3 until its collider
        // is in place.
        rb.isKinematic = true;
        ContactCounter onLid = lid.AddComponent<ContactCounter>();
        BoxCollider part = Box(Vector3.zero, new Vector3(2f, 0.2f, 2f), "Part");
        // Passing false keeps the local pose, so the part built at the origin ends up at the lid's
        // position.
        part.transform.SetParent(lid.transform, false);
        Steps(10);
        Assert.Same(rb, part.attachedRigidbody);
        Assert.Equal(3f, lid.transform.position.Y, 1e-4f);
        rb.isKinematic = false;
        Steps(100);
        Assert.Equal(0.1f, lid.transform.position.Y, 2e-2f);
        // The lid has no collider of its own; it hears the collision because it holds the body to
        // which the child collider is attached.
        Assert.Equal(1, onLid.collisionEnter);
    }
}

public class ContactChangeTests
{
    [Fact]
    public void TurningARestingBodyIntoATriggerEndsTheCollisionAndLetsItFallThrough()
    {
        Reset();
        BoxCollider floor = Floor();
        BoxCollider box = Box(new Vector3(0f, 0.6f, 0f), Vector3.one, "Crate");
        Body(box);
        ContactCounter onBox = box.gameObject.AddComponent<ContactCounter>();
        Steps(50);
        Assert.Equal(1, onBox.collisionEnter);
        // The body remains, so the box is now a trigger that reports even a static floor: the
        // solid contact ends and a trigger overlap with the same collider begins.
        box.isTrigger = true;
        Steps(2);
        Assert.Equal(1, onBox.collisionExit);
        Assert.Equal(1, onBox.triggerEnter);
        Assert.Same(floor, onBox.lastTriggerOther);
        // With nothing to stop it, about one second of fall takes the box some 5 units down.
        Steps(50);
        Assert.True(box.transform.position.Y < -2f);
    }

    [Fact]
    public void DisablingTheColliderOfABodyEndsItsCollisions()
    {
        Reset();
        BoxCollider floor = Floor();
        ContactCounter onFloor = floor.gameObject.AddComponent<ContactCounter>();
        BoxCollider box = Box(new Vector3(0f, 0.6f, 0f), Vector3.one, "Crate");
        Body(box);
        Steps(20);
        Assert.Equal(1, onFloor.collisionEnter);
        // As with triggers, Exit is delivered during the assignment. The body lives on without a
        // collider, so later steps may add neither a second Exit nor a new Enter.
        box.enabled = false;
        Assert.Equal(1, onFloor.collisionExit);
        Steps(5);
        Assert.Equal(1, onFloor.collisionExit);
        Assert.Equal(1, onFloor.collisionEnter);
    }
}
