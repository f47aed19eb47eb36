using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

/// <summary>Collectables for the tests: a trigger sphere with a display child, a collect sound and a record of who collected it.</summary>
internal sealed class Coins
{
    public readonly List<string> collected = new();

    /// <summary>A collectable named <paramref name="name"/> at <paramref name="position"/> (under <paramref name="parent"/> when given).</summary>
    public Collectable Coin(string name, Vector3 position, Action<Collectable>? configure = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var display = new GameObject("Display");
        display.transform.SetParent(go.transform, false);
        Collectable coin = go.AddComponent<Collectable>();
        coin.display = display;
        coin.clip = ObjectsWorld.Clip("coin");
        coin.onCollect.AddListener(p => collected.Add($"{name} by {p.name} at {Time.time:0.00}"));
        configure?.Invoke(coin);
        go.SetActive(true);
        return coin;
    }

    public static List<string> Heard(Collectable coin) => ObjectsWorld.Heard(coin.GetComponent<AudioSource>()!);
}
