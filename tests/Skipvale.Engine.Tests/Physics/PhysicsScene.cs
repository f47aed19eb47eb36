using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests; every test starts from an empty engine.</summary>
internal static class PhysicsScene
{
    public static void Reset() => FrameLoop.Reset();

    public static BoxCollider Box(Vector3 position, Vector3 size, string name = "Box", Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        if (rotation is not null) go.transform.rotation = rotation.Value;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A 20 x 1 x 20 floor whose top is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f) => Box(new Vector3(0f, top - 0.5f, 0f), new Vector3(40f, 1f, 40f), "Floor");

    public static SphereCollider Sphere(Vector3 position, float radius, string name = "Sphere")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        SphereCollider s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>A capsule mover standing with its bottom at <paramref name="feet"/> (radius 0.5, height 2, no skin to speak of).</summary>
    public static CharacterController Mover(Vector3 feet, float skin = 0.01f)
    {
        var go = new GameObject("Mover");
        go.transform.position = feet + new Vector3(0f, 1f + skin, 0f);
        CharacterController cc = go.AddComponent<CharacterController>();
        cc.skinWidth = skin;
        cc.minMoveDistance = 0f;
        return cc;
    }

    public static Rigidbody Body(Collider collider, float mass = 1f)
    {
        Rigidbody rb = collider.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A quad mesh (two triangles) of the given corners, wound to face <paramref name="front"/>.</summary>
    public static Mesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 front)
    {
        var mesh = new Mesh("Quad") { vertices = [a, b, c, d] };
        int[] tris = [0, 1, 2, 0, 2, 3];
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, front) < 0f) tris = [0, 2, 1, 0, 3, 2];
        mesh.triangles = tris;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Runs physics steps (frames of one fixed step each).</summary>
    public static void Steps(int count) => FrameLoop.Run(count, Time.fixedDeltaTime);
}
