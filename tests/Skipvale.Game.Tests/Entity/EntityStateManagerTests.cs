/*
 * Exercises an entity's state machine through a test Body: which state is current, how changes by
 * class, index or object are carried out, and which requests are dropped. xUnit builds a new
 * instance for each test, so the constructor resets the shared scene and m_events starts empty.
 * Started attaches the event listeners and runs the frame that makes the first state current.
 * Tests then change state and compare the manager's current and last properties, the events
 * collected in m_events, and the log that a state object keeps.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Entities;

public class EntityStateManagerTests
{
    private readonly List<string> m_events = new();

    public EntityStateManagerTests() => EntityScene.Fresh();

    /// <summary>
    /// Listeners go on before the frame that starts the manager, so an event raised during the
    /// start would be recorded too. Without an argument the list has StandState at index 0 and
    /// MoveState at index 1; tests that need another list pass full class names.
    /// </summary>
    private Body Started(string[]? states = null)
    {
        EntityScene.Floor();
        Body body = EntityScene.Body(Vector3.zero, states);
        body.states.events.onEnter.AddListener(t => m_events.Add("enter " + t.Name));
        body.states.events.onExit.AddListener(t => m_events.Add("exit " + t.Name));
        body.states.events.onChange.AddListener(() => m_events.Add("change"));
        EntityScene.Frame();
        return body;
    }

    [Fact]
    public void The_first_state_becomes_current_without_entering_it_or_raising_events()
    {
        Body body = Started();

        Assert.IsType<StandState>(body.states.current);
        Assert.DoesNotContain("enter", body.State<StandState>().log);
        Assert.Empty(m_events);
        Assert.Null(body.states.last);
        Assert.Equal(0, body.states.index);
        // An index of -1 stands for no state: last is null here, so lastIndex has no position to
        // report.
        Assert.Equal(-1, body.states.lastIndex);
    }

    [Fact]
    public void A_manager_has_no_state_before_its_start()
    {
        EntityScene.Floor();
        // No frame is run here, so the manager has not started although the body already exists.
        Body body = EntityScene.Body(Vector3.zero);

        Assert.Null(body.states.current);
        Assert.Equal(-1, body.states.index);
    }

    [Fact]
    public void A_change_exits_the_old_state_enters_the_new_one_and_raises_exit_enter_change_in_that_order()
    {
        Body body = Started();
        StandState stand = body.State<StandState>();

        body.states.Change<MoveState>();

        Assert.Equal(["exit StandState", "enter MoveState", "change"], m_events);
        // The frame in Started may have logged steps and contacts already, so just the last entry
        // is checked. MoveState has not run a frame yet, and its log can be compared whole.
        Assert.Equal("exit", stand.log[^1]);
        Assert.Equal(["enter"], body.State<MoveState>().log);
        Assert.Same(stand, body.states.last);
        Assert.Equal(1, body.states.index);
        Assert.Equal(0, body.states.lastIndex);
    }

    [Fact]
    public void Changing_to_the_current_state_re_enters_it_and_resets_its_time()
    {
        Body body = Started();
        body.states.Change<MoveState>();
        EntityScene.Frames(10);
        MoveState move = body.State<MoveState>();
        // Proves that time has built up, so the zero read below must come from the second entry.
        Assert.True(move.timeSinceEntered > 0.1f);
        m_events.Clear();

        body.states.Change<MoveState>();

        Assert.Equal(["exit MoveState", "enter MoveState", "change"], m_events);
        Assert.Equal(0f, move.timeSinceEntered);
        // After a re-entry the old and the new state are the same object, so both indices are 1.
        Assert.Same(move, body.states.last);
        Assert.Equal(body.states.index, body.states.lastIndex);
    }

    [Fact]
    public void While_paused_no_state_steps_no_contact_is_passed_and_every_change_is_dropped()
    {
        Body body = Started();
        StandState stand = body.State<StandState>();
        // Started has already run a frame, so the counts are taken now and compared later. The
        // contact count must be above zero, or finding it unchanged would prove nothing.
        int steps = stand.log.Count(l => l == "step");
        int contacts = stand.log.Count(l => l == "contact Floor");
        Assert.True(contacts > 0);
        Time.timeScale = 0f;

        EntityScene.Frames(5);
        // Changes by class, by index and by object must all respect the pause; index 1 is
        // MoveState as well. Calling OnContact directly tests the manager itself, not merely that
        // physics is silent while time stands still.
        body.states.Change<MoveState>();
        body.states.Change(1);
        body.states.Change(body.State<MoveState>());
        body.states.OnContact(Floor());

        Assert.Same(stand, body.states.current);
        Assert.Equal(steps, stand.log.Count(l => l == "step"));
        Assert.Equal(contacts, stand.log.Count(l => l == "contact Floor"));
        Assert.Empty(m_events);

        // Resuming shows that the requests were discarded rather than queued: StandState is still
        // current and gets exactly one step from one frame.
        Time.timeScale = 1f;
        EntityScene.Frame();
        Assert.Same(stand, body.states.current);
        Assert.Equal(steps + 1, stand.log.Count(l => l == "step"));
    }

    /// <summary>
    /// Relies on Started having made an object named Floor; without it Find gives null and the call
    /// throws.
    /// </summary>
    private static Collider Floor() => GameObject.Find("Floor")!.GetComponent<Collider>()!;

    [Fact]
    public void The_first_step_after_entering_reads_zero_time_and_time_then_grows_by_the_frame_time()
    {
        Body body = Started();
        body.states.Change<MoveState>();
        MoveState move = body.State<MoveState>();

        EntityScene.Frames(3);

        // A state steps before its clock advances, so three frames give a first reading of 0 and a
        // final clock of three frame times. Rounding to four decimals absorbs float error.
        Assert.Equal(0f, move.firstStepTime);
        Assert.Equal(3 * EntityScene.k_frame, move.timeSinceEntered, 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(100)]
    public void A_change_to_an_index_outside_the_list_is_ignored(int index)
    {
        Body body = Started();

        // The default list has three states, so valid indices are 0 to 2, and 3 is the first one
        // past the end.
        body.states.Change(index);

        Assert.IsType<StandState>(body.states.current);
        Assert.Empty(m_events);
    }

    [Fact]
    public void A_change_to_a_class_the_entity_lacks_or_to_none_is_ignored()
    {
        // With StandState as the sole entry, MoveState is a real state class that this particular
        // body does not have.
        Body body = Started([EntityScene.Name<StandState>()]);

        body.states.Change<MoveState>();
        body.states.Change((EntityState<Body>?)null);

        Assert.IsType<StandState>(body.states.current);
        Assert.Empty(m_events);
        Assert.False(body.states.ContainsStateOfType(typeof(MoveState)));
        Assert.True(body.states.ContainsStateOfType(typeof(StandState)));
    }

    [Fact]
    public void The_current_state_matches_its_exact_class_only()
    {
        Body body = Started();
        body.states.Change<SpecialMoveState>();

        Assert.True(body.states.IsCurrentOfType(typeof(SpecialMoveState)));
        Assert.False(body.states.IsCurrentOfType(typeof(MoveState)));
        Assert.False(body.states.IsCurrentOfType(typeof(BodyState)));
    }

    [Fact]
    public void A_class_listed_twice_gives_two_objects_but_a_change_by_class_takes_the_first()
    {
        string move = EntityScene.Name<MoveState>();
        Body body = Started([EntityScene.Name<StandState>(), move, move]);
        BodyStateManager manager = body.Manager();
        Assert.Equal(3, manager.list.Count);
        Assert.NotSame(manager.list[1], manager.list[2]);

        // The list is StandState, MoveState, MoveState, so a change by class stops at index 1. The
        // second copy is reached by its index.
        body.states.Change<MoveState>();
        Assert.Equal(1, body.states.index);

        body.states.Change(2);
        Assert.Equal(2, body.states.index);
        Assert.Same(manager.list[2], body.states.current);
    }

    [Fact]
    public void A_change_asked_for_while_entering_runs_at_once_nested_in_the_first()
    {
        Body body = Started();
        // The action runs during MoveState's entry, after it has logged "enter", and the nested
        // change finishes before the outer call returns. MoveState is already current by then, so
        // it gets its exit and ends up as last, not StandState.
        body.State<MoveState>().onEnterAction = e => e.states.Change<SpecialMoveState>();

        body.states.Change<MoveState>();

        Assert.IsType<SpecialMoveState>(body.states.current);
        Assert.IsType<MoveState>(body.states.last);
        Assert.Equal(["enter", "exit"], body.State<MoveState>().log);
        Assert.Equal(["enter"], body.State<SpecialMoveState>().log);
    }

    [Fact]
    public void A_per_state_hook_is_raised_before_the_state_enters_and_exits()
    {
        Body body = Started();
        MoveState move = body.State<MoveState>();
        var order = new List<string>();
        move.onEnter = new GameEvent();
        // The hook records how long the state's log is when it fires: 0 means "enter" is not
        // logged yet, and 1 at exit means "exit" is not. This works because MoveState has never
        // been entered and its log is empty.
        move.onEnter.AddListener(() => order.Add("hook enter " + move.log.Count));
        move.onExit = new GameEvent();
        move.onExit.AddListener(() => order.Add("hook exit " + move.log.Count));

        body.states.Change<MoveState>();
        body.states.Change<StandState>();

        Assert.Equal(["hook enter 0", "hook exit 1"], order);
    }

    [Theory]
    [InlineData("Tarnwick.Skipvale.Tests.Entities.NoSuchState")]
    [InlineData("MoveState")]
    [InlineData("Tarnwick.Skipvale.Tests.Entities.ForeignState")]
    public void A_bad_name_in_the_list_leaves_the_machine_empty_with_an_error_and_the_entity_still_runs(string bad)
    {
        // The bad name sits between two valid ones, to show that one failure discards the whole
        // list instead of keeping the states that could be built. Plain "MoveState" fails because
        // a name needs its namespace.
        Body body = Started([EntityScene.Name<StandState>(), bad, EntityScene.Name<MoveState>()]);

        Assert.Null(body.states.current);
        Assert.Equal(-1, body.states.index);
        Assert.False(body.states.ContainsStateOfType(typeof(StandState)));
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains(bad, StringComparison.Ordinal));

        // On an empty machine even index 0 is outside the list, so both requests are ignored.
        body.states.Change(0);
        body.states.Change<StandState>();
        EntityScene.Frames(3);
        Assert.Null(body.states.current);
        // One update from the frame in Started and three from Frames(3) make 4, so the failed
        // machine did not stop the body.
        Assert.Equal(4, body.updateCalls);
    }

    [Fact]
    public void Every_state_class_of_the_game_is_built_from_its_full_name()
    {
        EntityState<Player> idle = EntityState<Player>.CreateFromString("Tarnwick.Skipvale.IdlePlayerState");
        List<EntityState<Player>> list = EntityState<Player>.CreateListFromStringArray(
            ["Tarnwick.Skipvale.FallPlayerState", "Tarnwick.Skipvale.IdlePlayerState"]);

        Assert.IsType<IdlePlayerState>(idle);
        Assert.Collection(list, s => Assert.IsType<FallPlayerState>(s), s => Assert.IsType<IdlePlayerState>(s));
        // Each call must build a new object, because a state carries its own time and hooks, which
        // two entities must not share.
        Assert.NotSame(idle, EntityState<Player>.CreateFromString("Tarnwick.Skipvale.IdlePlayerState"));
    }
}
