using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Re-publishes fourteen of the player's events through its own bundle, so that scene objects can
/// react to them without a reference to the player. The gliding and dash events are not relayed.
/// </summary>
public class PlayerEventListener : MonoBehaviour
{
    /// <summary>The player to listen to; when unset, the one on this object or its ancestors.</summary>
    public Player? player;

    public PlayerEvents events = new();

    protected virtual void InitializePlayer()
    {
        if (!player) player = GetComponentInParent<Player>();
    }

    // Each relay is a lambda on this component, so it falls silent once the listener is destroyed.
    protected virtual void InitializeCallbacks()
    {
        if (!player) return;
        PlayerEvents source = player!.playerEvents;
        source.OnJump.AddListener(() => events.OnJump.Invoke());
        source.OnHurt.AddListener(() => events.OnHurt.Invoke());
        source.OnDie.AddListener(() => events.OnDie.Invoke());
        source.OnSpin.AddListener(() => events.OnSpin.Invoke());
        source.OnPickUp.AddListener(() => events.OnPickUp.Invoke());
        source.OnThrow.AddListener(() => events.OnThrow.Invoke());
        source.OnStompStarted.AddListener(() => events.OnStompStarted.Invoke());
        source.OnStompFalling.AddListener(() => events.OnStompFalling.Invoke());
        source.OnStompLanding.AddListener(() => events.OnStompLanding.Invoke());
        source.OnStompEnding.AddListener(() => events.OnStompEnding.Invoke());
        source.OnLedgeGrabbed.AddListener(() => events.OnLedgeGrabbed.Invoke());
        source.OnLedgeClimbing.AddListener(() => events.OnLedgeClimbing.Invoke());
        source.OnAirDive.AddListener(() => events.OnAirDive.Invoke());
        source.OnBackflip.AddListener(() => events.OnBackflip.Invoke());
    }

    protected override void Start()
    {
        InitializePlayer();
        InitializeCallbacks();
    }
}
