/*
 * Checks how a CameraBrain drives the main camera from virtual cameras. Build makes a scene with
 * the brain's camera, a target at the origin and one virtual camera that follows and looks at it
 * through a ThirdPersonFollow body. Each test changes the rig, advances FrameLoop and compares the
 * main camera's transform with a pose worked out by hand. With an unrotated target, that pose is
 * the target's position moved back along Z by the camera distance.
 */
using System.Numerics;
using Skipvale.Engine;
using Skipvale.Engine.Tests.Rendering;

namespace Skipvale.Engine.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// Vectors are compared within a thousandth of a unit, as poses pass through rotations in
    /// floats.
    /// </summary>
    private static readonly Vector3Comparer s_near = new(1e-3f);

    /// <summary>
    /// The fields are declared non-null without values because Build fills them before handing the
    /// rig out.
    /// </summary>
    private sealed class Rig
    {
        public Camera camera = null!;
        public CameraBrain brain = null!;
        public VirtualCamera virtualCamera = null!;
        public ThirdPersonFollow body = null!;
        public Transform target = null!;
    }

    /// <summary>
    /// No frame runs in here, so a test can still place the target before the cameras are first
    /// evaluated. Follow and look-at share one target, which puts the camera straight behind it.
    /// </summary>
    private static Rig Build(float distance, Vector3 damping)
    {
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        var rig = new Rig
        {
            camera = main.AddComponent<Camera>(),
            brain = main.AddComponent<CameraBrain>(),
            target = new GameObject("Target").transform,
        };
        var vcamObject = new GameObject("Virtual Camera");
        rig.virtualCamera = vcamObject.AddComponent<VirtualCamera>();
        rig.body = rig.virtualCamera.AddBody<ThirdPersonFollow>();
        rig.body.cameraDistance = distance;
        rig.body.damping = damping;
        rig.virtualCamera.follow = rig.target;
        rig.virtualCamera.lookAt = rig.target;
        return rig;
    }

    [Theory]
    [InlineData(15f, 0f, 20f)]
    [InlineData(6f, 90f, 0f)]
    [InlineData(3f, -135f, 80f)]
    public void MainCameraStandsBehindTheTargetAtTheSetDistanceLookingAtIt(float distance, float yaw, float pitch)
    {
        FrameLoop.Reset();
        Rig rig = Build(distance, new Vector3(0.2f, 0.2f, 0.2f));
        // The target is posed before the first frame, and the full distance is expected after
        // three frames although damping is set. Damping therefore must not ease in from the
        // camera's starting place.
        rig.target.position = new Vector3(2f, 1f, 5f);
        rig.target.rotation = Quaternion.Euler(pitch, yaw, 0f);
        FrameLoop.Run(3);

        Transform cam = rig.camera.transform;
        Vector3 expected = rig.target.position - rig.target.forward * distance;
        Assert.Equal(expected, cam.position, s_near);
        Assert.Equal(distance, Vector3.Distance(cam.position, rig.target.position), 3);
        Assert.Equal(rig.target.forward, cam.forward, s_near);
        Assert.Same(rig.virtualCamera, rig.brain.activeVirtualCamera);
        // The virtual camera's own object holds the pose too: its forward axis is the view's.
        Assert.Equal(cam.forward, rig.virtualCamera.transform.forward, s_near);
    }

    [Fact]
    public void DampingEasesAMoveAndManualUpdateJumpsAtOnce()
    {
        FrameLoop.Reset();
        Rig rig = Build(10f, new Vector3(0.5f, 0.5f, 0.5f));
        // Lets the camera settle at (0, 0, -10) first, so the jump of 20 units along X is a move
        // for damping to ease.
        FrameLoop.Run(2);
        rig.target.position = new Vector3(20f, 0f, 0f);
        FrameLoop.Step(1f / 60f);
        Vector3 eased = rig.camera.transform.position;
        // After one frame the camera must have started but not arrived. The wide bounds test that
        // easing happens, not its exact curve.
        Assert.True(eased.X > 0.01f && eased.X < 19f, $"camera eased to {eased}");

        // ManualUpdate has to skip the damping still under way and land on the final pose, 10
        // units behind the target at X = 20.
        rig.brain.ManualUpdate();
        Assert.Equal(new Vector3(20f, 0f, -10f), rig.camera.transform.position, s_near);
    }

    [Fact]
    public void TheDistanceCanChangeEveryFrame()
    {
        FrameLoop.Reset();
        Rig rig = Build(15f, Vector3.Zero);
        FrameLoop.Run(1);
        // With zero damping, the new distance must show in full on the very next frame.
        rig.body.cameraDistance = 4f;
        FrameLoop.Run(1);
        Assert.Equal(new Vector3(0f, 0f, -4f), rig.camera.transform.position, s_near);
    }

    [Fact]
    public void HighestPriorityWinsAndADisabledCameraHandsOver()
    {
        FrameLoop.Reset();
        Rig rig = Build(5f, Vector3.Zero);
        var other = new GameObject("Overview").AddComponent<VirtualCamera>();
        other.transform.position = new Vector3(0f, 30f, 0f);
        // Priority 20 outranks the rig's camera, which keeps its default. This camera has no body,
        // so its own transform supplies the position, and its field of view is carried to the main
        // camera.
        other.priority = 20;
        other.fieldOfView = 40f;
        FrameLoop.Run(1);
        Assert.Same(other, rig.brain.activeVirtualCamera);
        Assert.Equal(new Vector3(0f, 30f, 0f), rig.camera.transform.position, s_near);
        Assert.Equal(40f, rig.camera.fieldOfView);
        Assert.True(other.isLive);

        // Disabling it must hand over within one frame, with no blend left in position or field of
        // view; 60 is what the rig's camera has by default.
        other.enabled = false;
        FrameLoop.Run(1);
        Assert.Same(rig.virtualCamera, rig.brain.activeVirtualCamera);
        Assert.Equal(new Vector3(0f, 0f, -5f), rig.camera.transform.position, s_near);
        Assert.Equal(60f, rig.camera.fieldOfView);
    }

    [Fact]
    public void BrainPlacesTheCameraAfterEveryAfterFrameStep()
    {
        FrameLoop.Reset();
        Rig rig = Build(8f, Vector3.Zero);
        // Moves the target in its after-frame step, as the player camera does; the view must follow in the same frame.
        var mover = new GameObject("Mover").AddComponent<LateMover>();
        // Set before the first frame, because LateUpdate uses the target without a null check.
        mover.target = rig.target;
        FrameLoop.Run(1);
        // The expected value is read after the frame, so it includes the mover's step. A brain
        // that ran before LateUpdate would leave the camera one unit behind in X, far outside the
        // tolerance.
        Assert.Equal(mover.target.position - new Vector3(0f, 0f, 8f), rig.camera.transform.position, s_near);
    }

    private sealed class LateMover : MonoBehaviour
    {
        public Transform target = null!;

        protected internal override void LateUpdate() => target.position += new Vector3(1f, 0f, 0f);
    }
}
