/*
 * Checks which camera and light the engine picks as main camera and sun, and that the camera's
 * conversions between world, screen and viewport agree with one another. The choices follow from
 * the live components, so the tests add, disable or reset objects and read the static properties
 * again. FrameLoop.Reset opens each test because the world and the render settings are shared.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector3Comparer s_near = new(1e-3f);

    [Fact]
    public void MainIsTheFirstLiveCameraTaggedMainCamera()
    {
        FrameLoop.Reset();
        new GameObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var tagged = new GameObject("Main") { tag = "MainCamera" };
        Camera camera = tagged.AddComponent<Camera>();
        Assert.Same(camera, Camera.main);
        // Disabling the component is enough to lose the role; the tagged object stays active.
        camera.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal(60f, camera.fieldOfView);
        Assert.Equal(0.3f, camera.nearClipPlane);
        Assert.Equal(1000f, camera.farClipPlane);
    }

    [Fact]
    public void WorldToScreenPointAndScreenPointToRayAgree()
    {
        FrameLoop.Reset();
        Screen.width = 1280;
        Screen.height = 720;
        var go = new GameObject("Main") { tag = "MainCamera" };
        Camera camera = go.AddComponent<Camera>();
        go.transform.position = new Vector3(0f, 2f, -10f);
        go.transform.rotation = Quaternion.Euler(10f, 30f, 0f);

        Vector3 ahead = go.transform.position + go.transform.forward * 5f;
        Vector3 centre = camera.WorldToScreenPoint(ahead);
        // A point straight ahead lands mid-screen, 1280 / 2 = 640 and 720 / 2 = 360, and Z carries
        // its distance of 5 along the view.
        Assert.Equal(new Vector3(640f, 360f, 5f), centre, s_near);

        // Pixels as the pointer has them: x right, y down from the top left.
        Vector3 right = camera.WorldToScreenPoint(ahead + go.transform.right);
        Vector3 up = camera.WorldToScreenPoint(ahead + go.transform.up);
        Assert.True(right.X > 640f && MathF.Abs(right.Y - 360f) < 1e-2f);
        Assert.True(up.Y < 360f && MathF.Abs(up.X - 640f) < 1e-2f);
        // Viewport Y grows upwards, against screen Y: the same point is below 360 in pixels but
        // above 0.5 here.
        Vector3 viewportUp = camera.WorldToViewportPoint(ahead + go.transform.up);
        Assert.True(viewportUp.Y > 0.5f);

        var world = new Vector3(3f, 1f, 4f);
        Vector3 screen = camera.WorldToScreenPoint(world);
        Ray ray = camera.ScreenPointToRay(screen);
        // Projects the point onto the ray to get the nearest spot on it. The dot product equals
        // the distance along the ray only for a direction of unit length.
        Vector3 closest = ray.origin + ray.direction * Vector3.Dot(world - ray.origin, ray.direction);
        Assert.Equal(world, closest, new Vector3Comparer(1e-2f));
        Assert.Equal(world, camera.ScreenToWorldPoint(screen), new Vector3Comparer(1e-2f));
    }

    [Fact]
    public void TheSunIsTheFirstDirectionalLightAndSettingsResetWithTheWorld()
    {
        FrameLoop.Reset();
        // A point light comes first, so the sun is seen to be chosen by type and not by order
        // alone.
        new GameObject("Lamp").AddComponent<Light>().type = LightType.Point;
        Assert.Null(RenderSettings.sun);
        var sunObject = new GameObject("Sun");
        Light sun = sunObject.AddComponent<Light>();
        Assert.Same(sun, RenderSettings.sun);
        RenderSettings.fogEndDistance = 12f;
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        Assert.Equal(lighting.fogEndDistance, RenderSettings.fogEndDistance);
        FrameLoop.Reset();
        Assert.Null(RenderSettings.sun);
        Assert.Equal(160f, RenderSettings.fogEndDistance);
    }
}
