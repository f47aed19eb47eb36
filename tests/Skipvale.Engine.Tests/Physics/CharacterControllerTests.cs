/*
 * Drives a capsule mover through small worlds of boxes and checks where each Move leaves it. The
 * tests share one static engine, so each calls Reset first, then builds its boxes and its capsule
 * and calls Move directly with a displacement. Steps runs physics only where a rigid body or
 * trigger messages take part. Results are read from the returned flags, from isGrounded, from the
 * transform, and from queries that must see the capsule at its new place.
 */
using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>
/// Expected numbers come from a capsule of radius 0.5 and height 2, centred on its transform, with
/// a skin of 0.01 unless a test sets its own. At rest on a floor at y = 0 its feet are at 0.01 and
/// its transform at 1.01.
/// </summary>
public class CharacterControllerTests
{
    /// <summary>
    /// Adds the centre and height to the position without rotation or scale, so it holds only for
    /// an upright mover at scale 1.
    /// </summary>
    private static float Feet(CharacterController cc) => cc.transform.position.Y + cc.center.Y - cc.height * 0.5f;

    /// <summary>
    /// Gives a test a resting start. The ground must lie within 0.5 below the feet, or the test
    /// fails here and not in a later check.
    /// </summary>
    private static void Settle(CharacterController cc)
    {
        cc.Move(new Vector3(0f, -0.5f, 0f));
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void LandsOnTheFloorAndStaysSkinWidthAbove()
    {
        Reset();
        Floor();
        CharacterController cc = Mover(new Vector3(0f, 3f, 0f), skin: 0.02f);
        CollisionFlags flags = cc.Move(new Vector3(0f, -10f, 0f));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.isGrounded);
        Assert.Equal(0.02f, Feet(cc), 2e-3f);
    }

    [Fact]
    public void SlidingAlongAWallAtFortyFiveDegreesKeepsTheParallelPart()
    {
        Reset();
        Floor();
        // A wall along z at x = 1.5 (face at x = 1): the motion (1, 0, 1) * 2 hits it at 45 degrees.
        Box(new Vector3(1.5f, 1f, 0f), new Vector3(1f, 4f, 40f), "Wall");
        CharacterController cc = Mover(Vector3.zero);
        Settle(cc);
        Vector3 start = cc.transform.position;
        // Only 0.49 of the 2 units asked for on x are free. A mover that simply stopped at first
        // contact would end with z near 0.49 too, which the check on z rules out.
        CollisionFlags flags = cc.Move(new Vector3(2f, 0f, 2f));
        Vector3 moved = cc.transform.position - start;
        Assert.True((flags & CollisionFlags.Sides) != 0);
        // Stopped by the wall on x (face at 1, radius 0.5, skin 0.01) ...
        Assert.Equal(1f - 0.5f - 0.01f, cc.transform.position.X, 3e-3f);
        // ... and the wall-parallel part of the motion (2 along z) is kept in full.
        Assert.Equal(2f, moved.Z, 1e-2f);
        Assert.Equal(0f, moved.Y, 2e-3f);
    }

    /// <summary>
    /// The step's near face is at z = 2 and the forty moves ask for 4 units along z, so a capsule
    /// that can climb ends well on top.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.1f, false)]
    public void StepOfPointThreeIsClimbedOnlyWithEnoughStepOffset(float stepOffset, bool climbs)
    {
        Reset();
        Floor();
        Box(new Vector3(0f, 0.15f, 4f), new Vector3(4f, 0.3f, 4f), "Step");
        CharacterController cc = Mover(Vector3.zero);
        cc.stepOffset = stepOffset;
        Settle(cc);
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0f, -0.05f, 0.1f));
        if (climbs)
        {
            Assert.True(cc.transform.position.Z > 2.5f, $"z = {cc.transform.position.Z}, feet = {Feet(cc)}");
            Assert.Equal(0.3f + 0.01f, Feet(cc), 5e-3f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            // The lower cap rests against the step's edge, short of the face.
            Assert.True(cc.transform.position.Z < 2f - 0.4f, $"z = {cc.transform.position.Z}");
            // The edge at 0.3 meets the cap about 0.2 below the centre of its sphere, so the
            // capsule stops about 0.46 from the face (the root of 0.25 - 0.04), near z = 1.54, and
            // its feet must not have risen.
            Assert.Equal(0.01f, Feet(cc), 5e-3f);
        }
    }

    /// <summary>
    /// Gives 27 rows. Travel per frame runs from 1/240, about 0.004, to 10/30, about 0.33, so the
    /// edge is met in tiny moves and in long ones.
    /// </summary>
    public static TheoryData<float, float, int> StepWalks()
    {
        var data = new TheoryData<float, float, int>();
        foreach (float height in new[] { 0.1f, 0.25f, 0.29f })
        foreach (float speed in new[] { 1f, 6f, 10f })
        foreach (int fps in new[] { 30, 60, 240 })
            data.Add(height, speed, fps);
        return data;
    }

    /// <summary>
    /// Walking onto a step, from starts spread over more than a frame's travel: no move ends with the
    /// rounded bottom resting on the step's edge at an angle steeper than the slope limit, where a
    /// ground probe would find a slope to slide back down.
    /// </summary>
    [Theory]
    [MemberData(nameof(StepWalks))]
    public void ClimbingAStepNeverRestsOnItsEdgeBeyondTheSlopeLimit(float height, float speed, int fps)
    {
        const int starts = 12;
        float frame = 1f / fps;
        // The starts are spread over one frame's travel, but at least 0.2, so the edge is met at
        // different points within a move: 0.33 at speed 10 and 30 fps, 0.2 at speed 1.
        float spread = MathF.Max(speed * frame, 0.2f);
        var steep = new List<string>();
        for (int s = 0; s < starts; s++)
        {
            Reset();
            Floor();
            Box(new Vector3(0f, height * 0.5f, 8f), new Vector3(4f, height, 10f), "Step");
            CharacterController cc = Mover(new Vector3(0f, 0f, 2.5f - 0.5f - spread * s / starts), skin: 0.005f);
            Settle(cc);
            // Enough moves for 1.5 units, about 15 at speed 6 and 60 fps. The farthest start, near
            // z = 1.69, still ends past the step's face at z = 3, so the height check below holds
            // for each start.
            int frames = (int)MathF.Ceiling(1.5f / speed / frame);
            for (int i = 0; i < frames; i++)
            {
                cc.Move(new Vector3(0f, -15f, speed) * frame);
                // The sphere starts 0.5 above the capsule's lower cap, so a reach of 0.6 finds
                // ground up to 0.1 below the feet. With no hit there is no slope to judge.
                if (!PhysicsApi.SphereCast(cc.transform.position, 0.5f, Vector3.down, out RaycastHit probe, 0.6f)) continue;
                float angle = Vector3.Angle(probe.normal, Vector3.up);
                if (angle >= cc.slopeLimit) steep.Add($"start {s}, move {i}: z = {cc.transform.position.Z}, ground at {angle} degrees");
            }
            Assert.Equal(height + 0.005f, Feet(cc), 2e-3f);
        }
        Assert.True(steep.Count == 0, string.Join("\n", steep));
    }

    [Theory]
    [InlineData(45f, false)]
    [InlineData(70f, true)]
    public void SixtyDegreeRampIsWalkableOnlyWithinTheSlopeLimit(float slopeLimit, bool climbs)
    {
        Reset();
        Floor();
        // A long thin slab tilted 60 degrees, rising towards +z from z = 2.
        Quaternion tilt = Quaternion.AngleAxis(-60f, Vector3.right);
        Vector3 up = tilt * Vector3.up;
        Vector3 along = tilt * Vector3.forward;
        // Half the slab's length up the slope and half its thickness below the surface, which puts
        // the foot of the top face at y = 0, z = 2.
        Vector3 centre = new Vector3(0f, 0f, 2f) + along * 5f - up * 0.25f;
        Box(centre, new Vector3(6f, 0.5f, 10f), "Ramp", tilt);
        CharacterController cc = Mover(Vector3.zero);
        cc.slopeLimit = slopeLimit;
        // The row that must not climb allows feet up to 0.35, just above this offset, so a small
        // lift at the ramp's foot does not count as climbing.
        cc.stepOffset = 0.3f;
        Settle(cc);
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0f, -0.05f, 0.1f));
        if (climbs) Assert.True(Feet(cc) > 1.5f, $"feet at {Feet(cc)}");
        else Assert.True(Feet(cc) < 0.35f, $"feet at {Feet(cc)}");
    }

    [Fact]
    public void RidesAMovingParent()
    {
        Reset();
        BoxCollider platform = Box(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), "Platform");
        CharacterController cc = Mover(Vector3.zero);
        Settle(cc);
        cc.transform.SetParent(platform.transform, true);
        Vector3 before = cc.transform.position;
        for (int i = 1; i <= 10; i++)
        {
            // Placed from i and not by adding, the platform ends 2 along x and 1 higher. The
            // capsule is carried as its child, and the small Move must then find the platform
            // under it again.
            platform.transform.position = new Vector3(0.2f * i, -0.5f + 0.1f * i, 0f);
            cc.Move(new Vector3(0f, -0.01f, 0f));
            Assert.True(cc.isGrounded);
        }
        Vector3 moved = cc.transform.position - before;
        Assert.Equal(2f, moved.X, 1e-2f);
        Assert.Equal(1f, moved.Y, 2e-2f);
        // The platform's collider and the capsule's proxy went along: a ray finds the capsule at its new place.
        Assert.True(PhysicsApi.Raycast(new Vector3(2f, 5f, 0f), Vector3.down, out RaycastHit hit));
        Assert.Same(cc, hit.collider);
    }

    /// <summary>
    /// At speed 120 and 30 fps one move is 4 units, against a wall 0.05 thick and a capsule 1 wide.
    /// A check of the end position alone would miss the wall, so the whole path has to be swept.
    /// </summary>
    [Theory]
    [InlineData(50f, 30)]
    [InlineData(50f, 60)]
    [InlineData(120f, 30)]
    public void HighSpeedMovesIntoAThinWallStopAtTheWall(float speed, int fps)
    {
        Reset();
        Floor();
        Box(new Vector3(0f, 1f, 5f), new Vector3(10f, 4f, 0.05f), "ThinWall");
        CharacterController cc = Mover(Vector3.zero);
        Settle(cc);
        float step = speed / fps;
        for (int i = 0; i < fps; i++) cc.Move(new Vector3(0f, -0.1f, step));
        Assert.True(cc.transform.position.Z < 5f - 0.025f - 0.5f + 1e-3f, $"z = {cc.transform.position.Z}");
        // Standing still would pass the upper limit too, so this shows that the capsule reached
        // the wall.
        Assert.True(cc.transform.position.Z > 4f);
    }

    [Fact]
    public void NeverEndsAMoveInsideStaticGeometry()
    {
        Reset();
        Floor();
        BoxCollider block = Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 1f), "Block");
        // The block's face is at x = 0.5, only 0.1 from the capsule's centre, so the capsule
        // starts 0.4 deep in it.
        CharacterController cc = Mover(new Vector3(0.6f, 0f, 0f));
        // Teleported half into the block, then asked for a tiny move.
        cc.Move(new Vector3(0f, -0.01f, 0f));
        Assert.False(PhysicsApi.ComputePenetration(cc, cc.transform.position, Quaternion.Identity, block,
            block.transform.position, Quaternion.Identity, out _, out float depth), $"still {depth} deep");
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(-0.2f, -0.05f, 0f));
        Assert.False(PhysicsApi.ComputePenetration(cc, cc.transform.position, Quaternion.Identity, block,
            block.transform.position, Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void CeilingSetsAboveAndStopsTheRise()
    {
        Reset();
        Floor();
        Box(new Vector3(0f, 3.5f, 0f), new Vector3(4f, 1f, 4f), "Ceiling");
        CharacterController cc = Mover(Vector3.zero);
        Settle(cc);
        CollisionFlags flags = cc.Move(new Vector3(0f, 5f, 0f));
        Assert.True((flags & CollisionFlags.Above) != 0);
        Assert.False(cc.isGrounded);
        Assert.Equal(3f - 0.01f, cc.transform.position.Y + 1f, 3e-3f);
    }

    [Fact]
    public void SettingThePositionTeleportsThroughWalls()
    {
        Reset();
        Floor();
        Box(new Vector3(0f, 1f, 2f), new Vector3(10f, 4f, 0.5f), "Wall");
        CharacterController cc = Mover(Vector3.zero);
        // Writing the transform skips the sweep that Move makes, so the wall does not count. No
        // Move or step follows before the ray, so the query itself must pick up the new place.
        cc.transform.position = new Vector3(0f, 1.01f, 5f);
        Assert.Equal(5f, cc.transform.position.Z);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 5f), Vector3.down, out RaycastHit hit));
        Assert.Same(cc, hit.collider);
    }

    [Fact]
    public void DisabledControllerDoesNotMove()
    {
        Reset();
        Floor();
        CharacterController cc = Mover(Vector3.zero);
        cc.enabled = false;
        Vector3 before = cc.transform.position;
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.forward));
        Assert.Equal(before, cc.transform.position);
    }

    [Fact]
    public void RigidBodiesBlockTheMoverAndAreNotPushed()
    {
        Reset();
        Floor();
        BoxCollider crate = Box(new Vector3(0f, 0.5f, 2f), Vector3.one, "Crate");
        Rigidbody rb = Body(crate);
        Steps(5);
        CharacterController cc = Mover(Vector3.zero);
        Settle(cc);
        for (int i = 0; i < 10; i++)
        {
            // The moves ask for 3 units where about 1 is free. The step after each one lets the
            // crate react if it was pushed.
            cc.Move(new Vector3(0f, -0.05f, 0.3f));
            Steps(1);
        }
        Assert.Equal(1.5f - 0.5f - 0.01f, cc.transform.position.Z, 1e-2f);
        Assert.Equal(2f, rb.position.Z, 1e-2f);
    }
}

public class CharacterControllerCornerTests
{
    [Fact]
    public void PushingIntoACornerStopsThereWithoutSinkingIn()
    {
        Reset();
        Floor();
        BoxCollider east = Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 4f, 10f), "East");
        BoxCollider north = Box(new Vector3(0f, 1f, 3f), new Vector3(10f, 4f, 1f), "North");
        CharacterController cc = Mover(Vector3.zero);
        cc.Move(new Vector3(0f, -0.2f, 0f));
        // The pushes add up to 18 on x and 12 on z. The capsule meets one wall first and must
        // slide along it to the other, then hold still against both.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0.3f, -0.05f, 0.2f));
        Vector3 p = cc.transform.position;
        Assert.Equal(2.5f - 0.5f - 0.01f, p.X, 5e-3f);
        Assert.Equal(2.5f - 0.5f - 0.01f, p.Z, 5e-3f);
        foreach (BoxCollider wall in new[] { east, north })
            Assert.False(PhysicsApi.ComputePenetration(cc, p, Quaternion.Identity, wall, wall.transform.position, Quaternion.Identity, out _, out _));
    }

    /// <summary>
    /// A pit whose rims are box edges at y = 0: north (z = -10) and west (x = -6). A capsule falling
    /// with its lower sphere just above a rim and within skin of it, or of both rims in the corner,
    /// pressing into them or not, falls on into the pit instead of hanging on the rim.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(-3f, 0f, 16f)]
    [InlineData(-5.4964f, 0f, 0f)]
    [InlineData(-5.4964f, -2.7f, 16f)]
    public void FallingAlongAPitsRimNeverHangsOnIt(float x, float pushX, float pushZ)
    {
        Reset();
        Box(new Vector3(0f, -2.5f, 25f), new Vector3(80f, 5f, 70f), "North");
        Box(new Vector3(-23f, -2.5f, -16f), new Vector3(34f, 5f, 12f), "West");
        Box(new Vector3(0f, -5.5f, -16f), new Vector3(12f, 1f, 12f), "Pit Floor");
        var go = new GameObject("Mover");
        // The lower sphere's centre is 0.5 below the transform, at y = 0.0379, just above the rim.
        // The gap to the north face is 0.0037, and x = -5.4964 leaves 0.0036 to the west face,
        // both less than the skin of 0.005 set below.
        go.transform.position = new Vector3(x, 0.5379f, -10.5037f);
        CharacterController cc = go.AddComponent<CharacterController>();
        cc.skinWidth = 0.005f;
        cc.minMoveDistance = 0f;
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(pushX, -50f, pushZ) / 60f);
        Assert.Equal(-5f + 0.005f, cc.transform.position.Y - 1f, 1e-2f);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void CrouchingAndStandingAgainTakeTheirOwnSizeInTheWorldEveryTime()
    {
        Reset();
        Floor();
        // A trigger that only a standing capsule (feet at 0, height 2) reaches into, from 1.6 up.
        BoxCollider head = Box(new Vector3(0f, 2.1f, 0f), new Vector3(2f, 1f, 2f), "Head height");
        head.isTrigger = true;
        ContactCounter counter = head.gameObject.AddComponent<ContactCounter>();
        CharacterController cc = Mover(Vector3.zero);
        Steps(2);
        // One enter comes from standing here at the start. Each round adds one exit and one enter,
        // so the enters stay one ahead.
        Assert.Equal(1, counter.triggerEnter);
        for (int round = 1; round <= 4; round++)
        {
            cc.height = 1f;
            // Lowering the centre by half the lost height keeps the feet in place (0 - 1 before,
            // -0.5 - 0.5 now), while the top drops from about 2 to 1, out of the trigger.
            cc.center = new Vector3(0f, -0.5f, 0f);
            cc.Move(Vector3.Zero);
            Steps(2);
            Assert.Equal(round, counter.triggerExit);
            // At 1.3 the ray passes over the crouched capsule and under the trigger, and at 0.7 it
            // must hit the capsule. Both together show that queries use the new size.
            Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1.3f, -3f), Vector3.UnitZ, out _, 6f) == false, $"crouched, round {round}");
            Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0.7f, -3f), Vector3.UnitZ, out RaycastHit low, 6f) && low.collider == cc);

            cc.height = 2f;
            cc.center = Vector3.Zero;
            cc.Move(Vector3.Zero);
            Steps(2);
            Assert.Equal(round + 1, counter.triggerEnter);
            Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1.3f, -3f), Vector3.UnitZ, out RaycastHit high, 6f) && high.collider == cc,
                $"standing, round {round}");
        }
    }

    [Fact]
    public void WalkingDownAGentleRampStaysGrounded()
    {
        Reset();
        Floor(-20f);
        Quaternion tilt = Quaternion.AngleAxis(30f, Vector3.right);
        Box(new Vector3(0f, -0.25f, 0f), new Vector3(6f, 0.5f, 40f), "Ramp", tilt);
        CharacterController cc = Mover(new Vector3(0f, 2f, -3f));
        cc.Move(new Vector3(0f, -5f, 0f));
        Assert.True(cc.isGrounded);
        float startY = cc.transform.position.Y;
        for (int i = 0; i < 50; i++)
        {
            // On 30 degrees, 0.1 forward needs a drop of about 0.058, so 0.2 keeps contact. The
            // surplus must not become extra sliding, or the capsule would end lower than the final
            // check allows.
            cc.Move(new Vector3(0f, -0.2f, 0.1f));
            Assert.True(cc.isGrounded, $"airborne at step {i}");
        }
        // 5 units along z on a 30 degree ramp descend about 2.9.
        Assert.Equal(-5f * MathF.Tan(30f * Mathf.Deg2Rad), cc.transform.position.Y - startY, 0.05f);
    }
}
