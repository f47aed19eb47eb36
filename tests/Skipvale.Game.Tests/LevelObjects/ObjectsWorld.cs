using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

/// <summary>Pieces the level-object tests build around a real player: solid blocks with components, a camera rig, sounds heard.</summary>
internal static class ObjectsWorld
{
    /// <summary>
    /// A solid block of <paramref name="size"/> centred at <paramref name="center"/>, its collider sized
    /// rather than its object scaled (an entity riding it must not inherit a scale), with a component
    /// <typeparamref name="T"/> set up by <paramref name="configure"/> before it wakes.
    /// </summary>
    public static T Block<T>(Vector3 center, Vector3 size, Action<T>? configure = null, string? name = null)
        where T : Component, new()
    {
        var go = new GameObject(name ?? typeof(T).Name);
        go.SetActive(false);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        T component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>A trigger box of <paramref name="size"/> centred at <paramref name="center"/> with a component <typeparamref name="T"/>.</summary>
    public static T Trigger<T>(Vector3 center, Vector3 size, Action<T>? configure = null, string? name = null)
        where T : Component, new()
    {
        var go = new GameObject(name ?? typeof(T).Name);
        go.SetActive(false);
        go.transform.position = center;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        T component = go.AddComponent<T>();
        configure?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>Gives the scene's main camera a camera and a brain, and a player camera rig behind the player.</summary>
    public static PlayerCamera AddCamera(MovesetScene s)
    {
        GameObject main = GameObject.FindWithTag("MainCamera")!;
        main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        var rig = new GameObject("Player Camera");
        rig.SetActive(false);
        rig.AddComponent<VirtualCamera>();
        PlayerCamera camera = rig.AddComponent<PlayerCamera>();
        camera.player = s.player;
        rig.SetActive(true);
        s.Step();
        return camera;
    }

    /// <summary>The names of the one-shot sounds asked of <paramref name="source"/> since the last call.</summary>
    public static List<string> Heard(AudioSource source)
    {
        var shots = new List<AudioSource.OneShot>();
        source.DrainOneShots(shots);
        return shots.ConvertAll(s => s.clip.name);
    }

    public static AudioClip Clip(string name) => LevelObjectScene.Clip(name);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
