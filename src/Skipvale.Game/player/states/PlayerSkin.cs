using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Shifts the player's visible model by an offset in the player's own axes while a state lasts.</summary>
internal static class PlayerSkin
{
    public static void Shift(Player player, Vector3 offset)
    {
        if (player.skin is null) return;
        player.skin.position += player.transform.rotation * offset;
    }

    public static void Unshift(Player player, Vector3 offset)
    {
        if (player.skin is null) return;
        player.skin.position -= player.transform.rotation * offset;
    }
}
