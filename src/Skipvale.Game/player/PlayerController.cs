using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Lets scene events give the player health.</summary>
public class PlayerController : MonoBehaviour
{
    public void AddHealth(Player player) => AddHealth(player, 1);

    public void AddHealth(Player player, int amount) => player.health.Increase(amount);
}
