/*
 * Checks that drawing blends a mesh between the last two captured poses, and that it falls back to
 * the mesh's actual position when blending would be wrong. Scene builds one box and takes the
 * first capture. The tests then move the box, capture again, set the interpolation and compare
 * Pose and WorldMatrix with values worked out by hand. The order of moves and captures decides
 * which two poses are blended.
 */
using System.Numerics;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Window;

/// <summary>What is drawn between two game frames is drawn between its two poses.</summary>
public class DrawPosesTests
{
    private static (Transform box, DrawPoses poses) Scene()
    {
        FrameLoop.Reset();
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        box.AddComponent<MeshRenderer>();
        box.transform.localScale = new Vector3(1f, 2f, 3f);
        var poses = new DrawPoses();
        poses.Capture();
        return (box.transform, poses);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_moving_and_turning_mesh_is_drawn_between_its_last_two_poses(float interpolation)
    {
        (Transform box, DrawPoses poses) = Scene();
        // This pose and the next are the two to blend. The one captured in Scene is then two
        // captures old and must no longer count.
        box.SetPositionAndRotation(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        poses.Capture();
        Quaternion turned = Quaternion.Euler(0f, 90f, 0f);
        box.SetPositionAndRotation(new Vector3(2f, 1f, 0f), turned);
        poses.Capture();
        poses.interpolation = interpolation;

        Vector3 position = Vector3.Lerp(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 0f), interpolation);
        Quaternion rotation = Quaternion.Slerp(Quaternion.Identity, turned, interpolation);
        poses.Pose(box, out Vector3 drawnAt, out Quaternion drawnTurned);
        Assert.True(Vector3.Distance(position, drawnAt) < 1e-5f, $"{drawnAt}");
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, drawnTurned)) > 0.99999f);

        // The matrix keeps the mesh's own scale and puts it at the blended pose.
        Matrix4x4 expected = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4 drawn = poses.WorldMatrix(box);
        foreach (Vector3 corner in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, -0.5f) })
            Assert.True(Vector3.Distance(Vector3.Transform(corner, expected), Vector3.Transform(corner, drawn)) < 1e-4f);
    }

    [Fact]
    public void A_mesh_put_somewhere_else_or_moved_since_the_last_game_frame_is_drawn_where_it_is()
    {
        (Transform box, DrawPoses poses) = Scene();
        // A jump of 30 units within one game frame is a teleport: blending at 0.5 would draw the
        // box at 15, where it has not been.
        box.position = new Vector3(30f, 0f, 0f);
        poses.Capture();
        poses.interpolation = 0.5f;
        poses.Pose(box, out Vector3 teleported, out _);
        Assert.Equal(new Vector3(30f, 0f, 0f), teleported);

        box.position = new Vector3(30.5f, 0f, 0f);
        poses.Capture();
        // Moved after the last capture, so the captured poses are out of date: a blend would give
        // 30.25, but 31 is expected.
        box.position = new Vector3(31f, 0f, 0f);
        poses.Pose(box, out Vector3 moved, out _);
        Assert.Equal(new Vector3(31f, 0f, 0f), moved);
    }
}
