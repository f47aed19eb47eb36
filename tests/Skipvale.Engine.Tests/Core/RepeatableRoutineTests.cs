/*
 * Checks routines that can be started again on one handle, using small RepeatableRoutine
 * subclasses that write their label, step and frame number into a list. StartCoroutine runs the
 * first step inside the call, and FrameLoop.Run then takes one step a frame, so an entry such as
 * "c1@6" fixes both the order and the frame. Each test compares the whole list, which also shows
 * that no stopped run added anything. EngineTest.Fresh puts the frame count back to 0 before each
 * test, and the expected numbers rely on that.
 */
using System.Collections;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

/// <summary>
/// A repeatable routine runs from its first step at every start, on one handle that names its latest
/// run: a restart while it runs stops the old run, and a handle kept from an ended run stops only the
/// run that is going now.
/// </summary>
public class RepeatableRoutineTests
{
    public RepeatableRoutineTests() => EngineTest.Fresh();

    /// <summary>Counts up to three, one step a frame, writing what it does.</summary>
    private sealed class Count(List<string> journal, string label) : RepeatableRoutine
    {
        public override bool MoveNext()
        {
            // The step field comes from the base class and is not reset here, so a second run can
            // only begin at 0 if starting the routine puts it back.
            if (step == 3) return false;
            journal.Add($"{label}{step}@{Time.frameCount}");
            step++;
            Current = null;
            return true;
        }
    }

    /// <summary>
    /// An empty behaviour, there only because StartCoroutine needs a MonoBehaviour to run on.
    /// </summary>
    private sealed class Host : MonoBehaviour { }

    private static Host MakeHost() => new GameObject("Host").AddComponent<Host>();

    [Fact]
    public void A_run_that_ended_starts_again_from_its_first_step_on_the_same_handle()
    {
        Host host = MakeHost();
        var journal = new List<string>();
        var count = new Count(journal, "c");
        Coroutine first = host.StartCoroutine(count);
        // Three steps need frames 0 to 2, and MoveNext returns false in frame 3. Five frames
        // therefore end the run and leave the frame count at 5, where the next run begins.
        FrameLoop.Run(5);
        Assert.True(first.isDone);
        Assert.Equal(["c0@0", "c1@1", "c2@2"], journal);

        journal.Clear();
        Coroutine second = host.StartCoroutine(count);
        // The handle is the same object, so isDone goes back to false for whoever kept it from the
        // first run.
        Assert.Same(first, second);
        Assert.False(second.isDone);
        FrameLoop.Run(5);
        Assert.Equal(["c0@5", "c1@6", "c2@7"], journal);
        Assert.True(second.isDone);
    }

    [Fact]
    public void Starting_it_while_it_runs_stops_the_old_run()
    {
        Host host = MakeHost();
        var journal = new List<string>();
        var count = new Count(journal, "c");
        host.StartCoroutine(count);
        FrameLoop.Run(1);
        host.StartCoroutine(count);
        FrameLoop.Run(5);
        // The first run got to c1; the second ran whole, and nothing of the first came after it began.
        Assert.Equal(["c0@0", "c1@1", "c0@1", "c1@2", "c2@3"], journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_handle_stops_the_latest_run_and_a_stopped_routine_can_start_again(bool stopBeforeRestart)
    {
        Host host = MakeHost();
        var journal = new List<string>();
        var count = new Count(journal, "c");
        Coroutine handle = host.StartCoroutine(count);
        FrameLoop.Run(5);
        // The run has already ended, so this stop has nothing to end, and it must not hinder the
        // start that follows.
        if (stopBeforeRestart) host.StopCoroutine(handle);
        journal.Clear();
        host.StartCoroutine(count);
        FrameLoop.Run(1);
        // The handle dates from the first run, yet it has to stop the second after c0@5 and c1@6,
        // before c2 is written.
        host.StopCoroutine(handle);
        FrameLoop.Run(5);
        Assert.Equal(["c0@5", "c1@6"], journal);
        Assert.True(handle.isDone);

        journal.Clear();
        host.StartCoroutine(count);
        FrameLoop.Run(5);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Stopped_and_started_again_at_once_it_runs_whole_after_the_routines_started_before_it()
    {
        Host host = MakeHost();
        var journal = new List<string>();
        var count = new Count(journal, "c");
        var other = new Count(journal, "o");
        Coroutine handle = host.StartCoroutine(count);
        host.StartCoroutine(other);
        FrameLoop.Run(1);
        journal.Clear();
        // Between frames the stopped run is still on the scheduler's list: the new run takes its handle, not its place.
        host.StopCoroutine(handle);
        Assert.Same(handle, host.StartCoroutine(count));
        FrameLoop.Run(4);
        // The first run had reached step 1 in frame 1. The new one writes c0@1 inside
        // StartCoroutine, then comes after the other routine in frame 2, so o2 stands before c1.
        Assert.Equal(["c0@1", "o2@2", "c1@2", "c2@3"], journal);
        Assert.True(handle.isDone);
    }

    /// <summary>Starts itself again from its second step, once.</summary>
    private sealed class Restarting(List<string> journal, MonoBehaviour host) : RepeatableRoutine
    {
        /// <summary>
        /// Limits the restart to one; without it each run would restart at its second step and r2
        /// would not be reached.
        /// </summary>
        private bool m_restarted;

        public override bool MoveNext()
        {
            if (step == 3) return false;
            journal.Add($"r{step}@{Time.frameCount}");
            if (step == 1 && !m_restarted)
            {
                m_restarted = true;
                // This call runs the new run's first step before it returns, so r0@1 is written in
                // the same frame as r1@1 and step is already 1 again.
                host.StartCoroutine(this);
                // Leaves without touching step, which now belongs to the new run: adding one here
                // would make that run skip r1. The true result must not keep the old run going.
                return true;
            }
            step++;
            Current = null;
            return true;
        }
    }

    [Fact]
    public void Started_again_from_its_own_step_the_old_run_stops_and_the_new_one_runs_whole()
    {
        Host host = MakeHost();
        var journal = new List<string>();
        host.StartCoroutine(new Restarting(journal, host));
        FrameLoop.Run(6);
        Assert.Equal(["r0@0", "r1@1", "r0@1", "r1@2", "r2@3"], journal);
    }

    [Fact]
    public void It_can_be_waited_for_and_nested_and_ordinary_routines_keep_handles_of_their_own()
    {
        Host host = MakeHost();
        var journal = new List<string>();
        var count = new Count(journal, "n");
        IEnumerator Outer()
        {
            journal.Add("outer");
            // Yielding the routine itself runs it nested. It ends in frame 3, and the outer
            // routine goes on in that same frame, as "outer again@3" shows.
            yield return count;
            journal.Add($"outer again@{Time.frameCount}");
            yield return count;
            journal.Add($"outer on@{Time.frameCount}");
            // Waiting on a handle takes a frame longer: the last step is in frame 8, the run ends
            // in frame 9, and the outer routine goes on in frame 10.
            yield return host.StartCoroutine(count);
            journal.Add($"outer done@{Time.frameCount}");
        }
        IEnumerator Plain()
        {
            yield return null;
        }
        Coroutine plainA = host.StartCoroutine(Plain());
        Coroutine plainB = host.StartCoroutine(Plain());
        // The two calls to Plain make separate enumerators, and each start gets a separate handle;
        // sharing one is particular to repeatable routines.
        Assert.NotSame(plainA, plainB);
        host.StartCoroutine(Outer());
        FrameLoop.Run(14);
        Assert.Equal(["outer", "n0@0", "n1@1", "n2@2", "outer again@3", "n0@3", "n1@4", "n2@5", "outer on@6", "n0@6", "n1@7", "n2@8",
            "outer done@10"], journal);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_run_and_runs_when_started_later()
    {
        Host host = MakeHost();
        var journal = new List<string>();
        var count = new Count(journal, "c");
        host.gameObject.SetActive(false);
        // A refused start still returns a handle, already done, so callers need no null check.
        Assert.True(host.StartCoroutine(count).isDone);
        host.gameObject.SetActive(true);
        host.StartCoroutine(count);
        FrameLoop.Run(5);
        // Exactly three entries show that the refused start did not run even its first step, which
        // would have made a fourth.
        Assert.Equal(3, journal.Count);
        Assert.Contains(Debug.entries, e => e.message.Contains("inactive", StringComparison.Ordinal));
    }
}
