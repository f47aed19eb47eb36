/*
 * Checks that a listener placed below an entity reports entering and leaving the states it names.
 * WithListener builds the scene and records the callbacks in order; the tests then change states
 * and compare the record. Names match on the short type name alone.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

public class EntityStateManagerListenerTests
{
    public EntityStateManagerListenerTests() => EntityScene.Fresh();

    private static (Body body, List<string> heard) WithListener(params string[] names)
    {
        EntityScene.Floor();
        Body body = EntityScene.Body(Vector3.zero);
        var child = new GameObject("Listener");
        child.transform.SetParent(body.transform);
        var listener = child.AddComponent<EntityStateManagerListener>();
        // The names and callbacks are set before the first frame runs, so they are in place before
        // any state change a test makes.
        listener.states = names.ToList();
        var heard = new List<string>();
        listener.onEnter.AddListener(() => heard.Add("enter"));
        listener.onExit.AddListener(() => heard.Add("exit"));
        EntityScene.Frame();
        return (body, heard);
    }

    [Fact]
    public void A_listener_below_the_entity_fires_for_the_short_names_it_lists()
    {
        (Body body, List<string> heard) = WithListener("MoveState");

        body.states.Change<MoveState>();
        body.states.Change<SpecialMoveState>();
        body.states.Change<StandState>();

        // SpecialMoveState derives from MoveState but is not matched by its name, so moving to it
        // counts as an exit and brings no second enter.
        Assert.Equal(["enter", "exit"], heard);
    }

    [Fact]
    public void A_listener_given_a_full_name_never_fires()
    {
        (Body body, List<string> heard) = WithListener(EntityScene.Name<MoveState>());

        body.states.Change<MoveState>();
        body.states.Change<StandState>();

        Assert.Empty(heard);
    }

    [Fact]
    public void A_listener_without_a_manager_warns_and_does_nothing()
    {
        var go = new GameObject("Lonely");
        go.AddComponent<EntityStateManagerListener>();

        EntityScene.Frame();

        // The warning must name the object, so that the misplaced listener can be found in a
        // scene.
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("Lonely", StringComparison.Ordinal));
    }
}
