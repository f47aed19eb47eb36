using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

/// <summary>Small scenes for the entity tests: floors, ramps, blocks and bodies on real physics.</summary>
internal static class EntityScene
{
    public const float k_frame = 1f / 60f;

    public static readonly string[] s_bodyStates = [Name<StandState>(), Name<MoveState>(), Name<SpecialMoveState>()];

    public static void Fresh()
    {
        // Static caches (singletons) must not keep objects of the previous test's world alive.
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        EntityStateRegistry.Register<StandState>();
        EntityStateRegistry.Register<MoveState>();
        EntityStateRegistry.Register<SpecialMoveState>();
        EntityStateRegistry.Register<ForeignState>();
    }

    public static string Name<T>() => typeof(T).FullName!;

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public static GameObject Floor(float top = 0f, float size = 40f, string name = "Floor")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        go.transform.localScale = new Vector3(size, 1f, size);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A static box of the given size centred at <paramref name="center"/>.</summary>
    public static GameObject Block(Vector3 center, Vector3 size, string name = "Block", float pitch = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(pitch, 0f, 0f);
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A wide slab tilted about x by <paramref name="angle"/> degrees whose surface passes through the origin.</summary>
    public static GameObject Ramp(float angle, string name = "Ramp")
    {
        var go = new GameObject(name);
        Quaternion rotation = Quaternion.Euler(angle, 0f, 0f);
        Vector3 up = rotation * Vector3.up;
        go.transform.rotation = rotation;
        go.transform.position = -up * 0.5f;
        go.transform.localScale = new Vector3(40f, 1f, 40f);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// A body whose capsule (radius 0.5, height 2, centre offset <paramref name="center"/>) has its
    /// bottom at <paramref name="feet"/>, with the given state list.
    /// </summary>
    public static Body Body(Vector3 feet, string[]? states = null, float slopeLimit = 45f, float stepOffset = 0.3f,
        Vector3 center = default)
    {
        var go = new GameObject("Body");
        go.SetActive(false);
        go.transform.position = feet + Vector3.up - center;
        CharacterController controller = go.AddComponent<CharacterController>();
        controller.center = center;
        controller.slopeLimit = slopeLimit;
        controller.stepOffset = stepOffset;
        go.AddComponent<BodyStateManager>().states = states ?? s_bodyStates;
        Body body = go.AddComponent<Body>();
        go.SetActive(true);
        return body;
    }

    public static BodyStateManager Manager(this Body body) => (BodyStateManager)body.states;

    public static T State<T>(this Body body) where T : BodyState =>
        (T)body.Manager().list.First(s => s.GetType() == typeof(T));

    public static void Frames(int count) => FrameLoop.Run(count, k_frame);

    public static void Frame() => FrameLoop.Step(k_frame);
}
