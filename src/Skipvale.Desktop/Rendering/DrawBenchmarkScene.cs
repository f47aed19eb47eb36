/*
 * Fills the current scene with a repeatable load for timing drawing: a camera, a soft-shadowed
 * sun, a ground plane, then a grid of primitives. Shapes and their shared materials repeat in a
 * fixed cycle, so copies can be grouped, while some objects spin and so keep changing their
 * matrices.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>A code-built scene for measuring drawing: lit primitives casting and receiving sun shadows in front of the camera.</summary>
internal static class DrawBenchmarkScene
{
    public static void Build(int objects)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Skipvale.Engine.Camera.mainCameraTag };
        cameraObject.AddComponent<Skipvale.Engine.Camera>().farClipPlane = 300f;
        cameraObject.transform.SetPositionAndRotation(new Vector3(0f, 14f, -22f), Quaternion.Euler(30f, 0f, 0f));

        Light sun = new GameObject("Sun").AddComponent<Light>();
        // From behind the objects, so their shadows fall towards the camera where they can be seen.
        sun.transform.rotation = Quaternion.Euler(45f, 150f, 0f);
        sun.shadows = LightShadows.Soft;

        GameObject ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(8f, 1f, 8f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Skipvale.Engine.Material(new Skipvale.Engine.Color(0.45f, 0.7f, 0.35f));

        PrimitiveType[] shapes = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Ramp];
        // One material per shape, shared by its copies. The divisor 4 below is the last index of
        // the five shapes, so it must follow the array's length.
        var materials = new Skipvale.Engine.Material[shapes.Length];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Skipvale.Engine.Material(Color.Lerp(new Color(0.9f, 0.3f, 0.25f), new Color(0.25f, 0.45f, 0.95f), i / 4f));
        // 100 objects give sqrt(140) = 11.8, so 12 columns and 9 rows; with 0 objects the loop
        // that divides by this does not run.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(objects * 1.4f));
        for (int i = 0; i < objects; i++)
        {
            int shape = i % shapes.Length;
            GameObject go = GameObject.CreatePrimitive(shapes[shape]);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = materials[shape];
            float x = (i % columns - columns / 2f) * 1.6f;
            float z = (i / columns) * 1.6f - 6f;
            go.transform.position = new Vector3(x, shape is 2 or 3 ? 1f : 0.5f, z);
            go.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            // Indices 0, 3, 6 and so on spin, at 45 to 132 degrees per second; index 93 gets 45 +
            // 3 = 48.
            if (i % 3 == 0) go.AddComponent<Spinner>().degreesPerSecond = 45f + i % 90;
        }
    }
}
