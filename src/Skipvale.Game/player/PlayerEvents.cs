/*
 * Holds one event object per player action, each created together with its holder, so the states
 * can invoke one without creating it first. BackflipPlayerState raises OnJump on entry, while the
 * dash and gliding states raise their start event on entry and the matching end event on exit.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>What the player did, for presentation and level objects.</summary>
[Serializable]
public class PlayerEvents
{
    public GameEvent OnJump = new();
    public GameEvent OnHurt = new();
    public GameEvent OnDie = new();
    public GameEvent OnSpin = new();
    public GameEvent OnPickUp = new();
    public GameEvent OnThrow = new();
    public GameEvent OnStompStarted = new();
    public GameEvent OnStompFalling = new();
    public GameEvent OnStompLanding = new();
    public GameEvent OnStompEnding = new();
    public GameEvent OnLedgeGrabbed = new();
    public GameEvent OnLedgeClimbing = new();
    public GameEvent OnAirDive = new();
    public GameEvent OnBackflip = new();
    public GameEvent OnGlidingStart = new();
    public GameEvent OnGlidingStop = new();
    public GameEvent OnDashStarted = new();
    public GameEvent OnDashEnded = new();
}
