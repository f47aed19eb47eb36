using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.Presentation;

/// <summary>The player's figure from the game's content, on its own at the origin, posed by its controller's states.</summary>
internal static class CharacterModel
{
    public static GameObject Instantiate()
    {
        EntityScene.Fresh();
        Content.root = Content.FindDefaultRoot();
        Assets.Clear();
        GameObject template = Assets.LoadPrefab("PlayerModel") ?? throw new InvalidOperationException("no PlayerModel prefab");
        return EngineObject.Instantiate(template);
    }

    /// <summary>Poses the figure as the state at <paramref name="normalizedTime"/> with the given parameter values.</summary>
    public static void Pose(Animator animator, string state, float normalizedTime, float lateralSpeed = 0f, float verticalSpeed = 0f)
    {
        animator.SetFloat("Lateral Speed", lateralSpeed);
        animator.SetFloat("Vertical Speed", verticalSpeed);
        animator.Play(state, 0, normalizedTime);
    }

    /// <summary>The box round every vertex of the figure's meshes, in world space.</summary>
    public static Bounds MeshBounds(GameObject model)
    {
        Bounds? bounds = null;
        foreach (MeshRenderer r in model.GetComponentsInChildren<MeshRenderer>()) bounds = Encapsulate(bounds, MeshBounds(r));
        return bounds!.Value;
    }

    /// <summary>The box round the vertices of one mesh as it is placed now (tighter than the renderer's box of its box).</summary>
    public static Bounds MeshBounds(MeshRenderer renderer)
    {
        Matrix4x4 toWorld = renderer.transform.localToWorldMatrix;
        Bounds? bounds = null;
        foreach (Vector3 v in renderer.mesh!.vertices) bounds = Encapsulate(bounds, new Bounds(Vector3.Transform(v, toWorld), Vector3.Zero));
        return bounds!.Value;
    }

    private static Bounds Encapsulate(Bounds? bounds, Bounds more)
    {
        if (bounds is not { } b) return more;
        b.Encapsulate(more);
        return b;
    }

    public static Vector3 Joint(GameObject model, string path) =>
        (model.transform.Find(path) ?? throw new InvalidOperationException($"no joint {path}")).position;

    public const string k_handL = "Hips/Spine/ShoulderL/ElbowL/HandL";
    public const string k_handR = "Hips/Spine/ShoulderR/ElbowR/HandR";
    public const string k_footL = "Hips/HipL/KneeL/FootL";
    public const string k_footR = "Hips/HipR/KneeR/FootR";
    public const string k_head = "Hips/Spine/Head";
}
