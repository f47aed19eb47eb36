/*
 * Checks that PlayerEventListener passes the player's events on through its own events bundle,
 * leaving out gliding and dashing. Listening puts a listener below the player and counts each
 * event on the listener's side, while the tests raise events on the player's side by name, by
 * input or directly. A listener can find its player among its ancestors or be given one, and
 * relays nothing once destroyed.
 */
using System.Numerics;
using System.Reflection;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerEventListenerTests
{
    public static TheoryData<string, bool> events => new()
    {
        { "OnJump", true }, { "OnHurt", true }, { "OnDie", true }, { "OnSpin", true }, { "OnPickUp", true },
        { "OnThrow", true }, { "OnStompStarted", true }, { "OnStompFalling", true }, { "OnStompLanding", true },
        { "OnStompEnding", true }, { "OnLedgeGrabbed", true }, { "OnLedgeClimbing", true }, { "OnAirDive", true },
        { "OnBackflip", true }, { "OnGlidingStart", false }, { "OnGlidingStop", false }, { "OnDashStarted", false },
        { "OnDashEnded", false },
    };

    /// <summary>
    /// Looks the event up by field name; a name that PlayerEvents does not have makes GetField
    /// return null, and the test fails with an exception.
    /// </summary>
    private static GameEvent Event(PlayerEvents bundle, string name) =>
        (GameEvent)typeof(PlayerEvents).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(bundle)!;

    /// <summary>A listener on a child of the player, which finds the player among its ancestors, counting each of its own events.</summary>
    private static (MovesetScene s, PlayerEventListener listener, Dictionary<string, int> fired) Listening()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        var child = new GameObject("Relay");
        child.transform.SetParent(s.player.transform, false);
        PlayerEventListener listener = child.AddComponent<PlayerEventListener>();
        var fired = new Dictionary<string, int>();
        foreach (FieldInfo field in typeof(PlayerEvents).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            string name = field.Name;
            // Each event starts with an entry of 0, so reading the count of one that is never
            // relayed gives 0 and not a missing key error.
            fired[name] = 0;
            // Subscribes on the listener's bundle, not the player's, so a count rises just when
            // something was relayed.
            Event(listener.events, name).AddListener(() => fired[name]++);
        }
        s.Step();
        return (s, listener, fired);
    }

    [Theory]
    [MemberData(nameof(events))]
    public void The_listener_relays_fourteen_of_the_player_s_events_and_not_the_gliding_and_dash_ones(string name, bool relayed)
    {
        var (s, listener, fired) = Listening();

        Event(s.player.playerEvents, name).Invoke();

        Assert.Same(s.player, listener.player);
        Assert.Equal(relayed ? 1 : 0, fired[name]);
        // The sum catches crossed wiring: if OnJump also raised OnSpin, the count for OnJump would
        // still be 1 but the sum would be 2.
        Assert.Equal(relayed ? 1 : 0, fired.Values.Sum());
    }

    [Fact]
    public void A_jump_reaches_the_listener_in_the_same_frame_and_an_air_dash_reaches_none_of_its_events()
    {
        var (s, _, fired) = Listening();

        s.Tap("Jump");
        Assert.True(s.Is<FallPlayerState>());
        Assert.Equal(1, fired["OnJump"]);

        s.Step(5);
        // Clears the jump alone, so the final sum of 0 also shows that nothing else has been
        // relayed since the listener was set up.
        fired["OnJump"] = 0;
        s.Tap("Dash");
        Assert.True(s.Is<DashPlayerState>());
        // Runs past the end of the dash, so the sum covers both its start and its end.
        s.StepUntil(() => !s.Is<DashPlayerState>(), 60);
        Assert.Equal(0, fired.Values.Sum());
    }

    [Fact]
    public void A_listener_given_a_player_relays_that_one_and_a_destroyed_listener_relays_nothing()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        var elsewhere = new GameObject("Elsewhere");
        PlayerEventListener listener = elsewhere.AddComponent<PlayerEventListener>();
        // This object is not below the player, so the reference has to be assigned, and that
        // happens before the first step.
        listener.player = s.player;
        int jumps = 0;
        listener.events.OnJump.AddListener(() => jumps++);
        s.Step();

        s.player.playerEvents.OnJump.Invoke();
        Assert.Equal(1, jumps);

        EngineObject.Destroy(listener);
        // A frame runs after Destroy before the event is raised again; the count staying at 1
        // shows the relay has ended.
        s.Step();
        s.player.playerEvents.OnJump.Invoke();
        Assert.Equal(1, jumps);
    }
}
