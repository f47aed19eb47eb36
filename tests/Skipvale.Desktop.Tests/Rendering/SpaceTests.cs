/*
 * Checks that the renderer's coordinates agree with the engine's. One test converts a transform's
 * matrix with GraphicsSpace and compares where it puts points with the converted results of the
 * transform itself. The other gives FrameView the pose and lens of an engine camera and compares
 * the pixels both compute for one point. FrameView keeps its view between calls, so that test also
 * clears it and checks that projection is then refused.
 */
using System.Numerics;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Rendering;

public class SpaceTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(30f, 45f, 10f, -4f, 0.5f, 7f)]
    [InlineData(-80f, 170f, -35f, 0f, -3f, -2f)]
    public void AModelMatrixPlacesPointsWhereTheEngineDoesMirroredOnce(float pitch, float yaw, float roll, float x, float y, float z)
    {
        FrameLoop.Reset();
        var go = new GameObject("Thing");
        go.transform.SetPositionAndRotation(new Vector3(x, y, z), Quaternion.Euler(pitch, yaw, roll));
        // A different scale on each axis exposes swapped axes or a wrong order of scale and
        // rotation, which an even scale could hide.
        go.transform.localScale = new Vector3(1f, 2f, 0.5f);
        Matrix4x4 graphics = GraphicsSpace.ToGraphics(go.transform.localToWorldMatrix);
        // The origin tests the translation alone, the unit X vector adds one axis, and the last
        // point mixes all three.
        foreach (Vector3 local in (Vector3[])[Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -1f, 2f)])
        {
            Vector3 engineWorld = go.transform.TransformPoint(local);
            // The card multiplies column vectors: M · p.
            Vector3 p = GraphicsSpace.ToGraphics(local);
            // The translation is read from M14, M24 and M34. Vector3.Transform treats points as
            // rows and takes it from M41 to M43, so it cannot stand in for this sum.
            var column = new Vector3(
                graphics.M11 * p.X + graphics.M12 * p.Y + graphics.M13 * p.Z + graphics.M14,
                graphics.M21 * p.X + graphics.M22 * p.Y + graphics.M23 * p.Z + graphics.M24,
                graphics.M31 * p.X + graphics.M32 * p.Y + graphics.M33 * p.Z + graphics.M34);
            Assert.True(Vector3.Distance(GraphicsSpace.ToGraphics(engineWorld), column) < 1e-4f, $"{local}: {column} vs {GraphicsSpace.ToGraphics(engineWorld)}");
        }
    }

    [Fact]
    public void FrameViewProjectsLikeTheEngineCamera()
    {
        FrameLoop.Reset();
        Screen.width = 1280;
        Screen.height = 720;
        var go = new GameObject("Cam") { tag = "MainCamera" };
        Skipvale.Engine.Camera camera = go.AddComponent<Skipvale.Engine.Camera>();
        go.transform.SetPositionAndRotation(new Vector3(1f, 5f, -10f), Quaternion.Euler(20f, -15f, 0f));
        FrameView.Set(go.transform.position, go.transform.rotation, camera.fieldOfView, camera.nearClipPlane, 1280, 720);

        var world = new Vector3(-2f, 1f, 3f);
        Assert.True(FrameView.WorldToScreen(world, out Vector2 screen));
        Vector3 expected = camera.WorldToScreenPoint(world);
        Assert.Equal(expected.X, screen.X, 2);
        Assert.Equal(expected.Y, screen.Y, 2);
        // Three units behind the camera there is no valid pixel, so the call must return false.
        Assert.False(FrameView.WorldToScreen(go.transform.position - go.transform.forward * 3f, out _));
        FrameView.Clear();
        Assert.False(FrameView.WorldToScreen(world, out _));
    }
}
