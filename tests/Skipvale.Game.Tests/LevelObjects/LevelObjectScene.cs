using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

/// <summary>Small scenes for the pickable, sign, checkpoint and rig tests: a floor and a real player on real physics.</summary>
internal static class LevelObjectScene
{
    public static void Fresh() => PlayerScene.Fresh();

    /// <summary>A floor with its top at y = 0 and a player standing on it at <paramref name="feet"/>, settled for a few frames.</summary>
    public static Player PlayerOnFloor(Vector3 feet)
    {
        EntityScene.Floor();
        Player player = PlayerScene.Player(feet);
        EntityScene.Frames(3);
        return player;
    }

    /// <summary>A trigger box of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static GameObject TriggerBox(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go;
    }

    /// <summary>Moves the player's capsule bottom to <paramref name="feet"/> without collision.</summary>
    public static void Teleport(Player player, Vector3 feet) => player.transform.position = feet + Vector3.up;

    public static AudioClip Clip(string name = "beep") => new(name, new float[441], 44100);
}
