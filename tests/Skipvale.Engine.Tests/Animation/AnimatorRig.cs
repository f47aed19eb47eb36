using System.Numerics;
using Skipvale.Engine.Tests.Scenes;

namespace Skipvale.Engine.Tests.Animation;

/// <summary>
/// A fresh engine, a temporary content folder for clip and controller files, and a small rig to
/// animate: "Root" (with the animator) holding "A", which holds "B".
/// </summary>
internal sealed class AnimatorRig : IDisposable
{
    public const float k_frame = 1f / 60f;

    public readonly ContentFolder content = new();
    public GameObject root = null!;
    public Transform a = null!;
    public Transform b = null!;
    public Animator animator = null!;

    /// <summary>A clip file <c>animation/&lt;name&gt;.json</c>.</summary>
    public AnimatorRig Clip(string name, string json)
    {
        content.Write($"animation/{name}.json", json);
        return this;
    }

    /// <summary>A clip of one linear curve: <paramref name="property"/> of <paramref name="path"/> through the keys.</summary>
    public AnimatorRig Curve(string name, string path, string property, string keys, bool loop = false, float length = 0f) =>
        Clip(name, $$"""
            { "loop": {{(loop ? "true" : "false")}}, "length": {{length}},
              "curves": [ { "path": "{{path}}", "property": "{{property}}", "interpolation": "Linear", "keys": {{keys}} } ] }
            """);

    /// <summary>Writes the controller <c>animation/Test.json</c>, builds the rig and gives it an animator playing it.</summary>
    public Animator Build(string controllerJson)
    {
        content.Write("animation/Test.json", controllerJson);
        AnimatorController controller = Assets.Load<AnimatorController>("animation/Test") ??
                                        throw new InvalidOperationException(ContentFolder.Errors());
        root = new GameObject("Root");
        a = new GameObject("A").transform;
        a.SetParent(root.transform, false);
        b = new GameObject("B").transform;
        b.SetParent(a, false);
        b.localPosition = new Vector3(0f, 1f, 0f);
        animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    public void Frames(int count) => FrameLoop.Run(count, k_frame);

    public static string Errors() => ContentFolder.Errors();

    public void Dispose() => content.Dispose();
}
