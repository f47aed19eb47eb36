using System.Numerics;

namespace Skipvale.Engine;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    SolidColor,
}

/// <summary>
/// A perspective view from its object along the object's forward axis. Screen points are in pixels
/// like the pointer's (<see cref="Mouse.position"/>): origin at the top left, y down. Viewport
/// points run from 0 to 1 with (0, 0) at the bottom left. In both, z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string mainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    /// <summary>Layers drawn by this camera, as a bit mask.</summary>
    public int cullingMask = -1;
    /// <summary>Cameras are drawn in ascending depth; the highest one's view is what the player sees.</summary>
    public float depth;

    /// <summary>The first live camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            List<Camera> cameras = World.current.presentation.cameras;
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(mainCameraTag)) return cameras[i];
            return null;
        }
    }

    public static int allCamerasCount => World.current.presentation.cameras.Count;

    public int pixelWidth => Math.Max(1, Screen.width);

    public int pixelHeight => Math.Max(1, Screen.height);

    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void OnEnable() => PresentationRegistry.Add(World.current.presentation.cameras, this);

    protected internal override void OnDisable() => World.current.presentation.cameras.Remove(this);

    /// <summary>Viewport point of a world position: 0..1 across the view, z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Transform t = transform;
        Vector3 local = Quaternion.Inverse(t.rotation) * (position - t.position);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = local.Z;
        float depthForDivide = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = local.X / (depthForDivide * tanHalf * aspect);
        float y = local.Y / (depthForDivide * tanHalf);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, (1f - v.Y) * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 direction = ViewDirection(viewport.X, viewport.Y);
        Transform t = transform;
        return t.position + t.rotation * (direction * viewport.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, 1f - screen.Y / pixelHeight, screen.Z));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Transform t = transform;
        Vector3 local = ViewDirection(viewport.X, viewport.Y);
        Vector3 origin = t.position + t.rotation * (local * nearClipPlane);
        return new Ray(origin, t.rotation * local);
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / pixelWidth, 1f - screen.Y / pixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Camera-space direction through a viewport point, scaled so that its z is 1.</summary>
    private Vector3 ViewDirection(float vx, float vy)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3((vx * 2f - 1f) * tanHalf * aspect, (vy * 2f - 1f) * tanHalf, 1f);
    }
}
