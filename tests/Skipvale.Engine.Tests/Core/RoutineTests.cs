/*
 * Checks ordinary coroutines and delayed Invoke calls against the frame loop. Probe.Routine writes
 * R0 when started and R1, R2 and so on after each wait, so the tests read from Probe.journal when
 * a routine resumed, or that it didn't. Timed checks choose frame counts on either side of the due
 * time and leave out the frame that falls on it, where rounding of summed 1/60 s steps could
 * decide the result.
 */
using System.Collections;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class RoutineTests
{
    public RoutineTests() => EngineTest.Fresh();

    [Fact]
    public void FirstStepRunsInsideStartAndPlainYieldResumesNextFrame()
    {
        Probe probe = EngineTest.MakeProbe("p");
        // Takes the first frame, with Start in it, before the routine begins; that is why the
        // first resume is expected in frame 2.
        FrameLoop.Step(1f / 60f);
        Probe.journal.Clear();

        probe.StartCoroutine(probe.Routine([null, null]));
        Assert.Equal(new[] { "p.R0" }, Probe.journal);

        FrameLoop.Step(1f / 60f);
        Assert.Contains("p.R1@2", Probe.journal);
        Assert.True(Probe.journal.IndexOf("p.R1@2") > Probe.journal.IndexOf("p.Update"), "resumes after the frame step");
        Assert.True(Probe.journal.IndexOf("p.R1@2") < Probe.journal.IndexOf("p.LateUpdate"), "and before the after-frame step");
        FrameLoop.Step(1f / 60f);
        Assert.Contains("p.R2@3", Probe.journal);
    }

    [Fact]
    public void TimedWaitResumesOnceGameTimeHasPassed()
    {
        Probe probe = EngineTest.MakeProbe("p");
        probe.StartCoroutine(probe.Routine([new WaitForSeconds(0.5f)]));
        // 29 frames are about 0.483 s, short of the 0.5 s wait; two more make about 0.517 s and
        // pass it.
        FrameLoop.Run(29, 1f / 60f);
        Assert.DoesNotContain(Probe.journal, e => e.StartsWith("p.R1", StringComparison.Ordinal));
        FrameLoop.Run(2, 1f / 60f);
        Assert.Contains(Probe.journal, e => e.StartsWith("p.R1", StringComparison.Ordinal));
    }

    [Fact]
    public void PauseFreezesTimedWaitsAndFrameTime()
    {
        Probe probe = EngineTest.MakeProbe("p");
        probe.StartCoroutine(probe.Routine([new WaitForSeconds(0.1f)]));
        Time.timeScale = 0f;
        // At a time scale of 0 these two seconds of frames add no game time, so the 0.1 s wait
        // must not run out.
        FrameLoop.Run(120, 1f / 60f);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0f, Time.time);
        Assert.DoesNotContain(Probe.journal, e => e.StartsWith("p.R1", StringComparison.Ordinal));
        Assert.DoesNotContain("p.FixedUpdate", Probe.journal);

        Time.timeScale = 1f;
        // The wait goes on from where it stood: 8 frames are about 0.133 s, enough for the whole
        // 0.1 s.
        FrameLoop.Run(8, 1f / 60f);
        Assert.Contains(Probe.journal, e => e.StartsWith("p.R1", StringComparison.Ordinal));
    }

    [Fact]
    public void StoppedRoutinesNeverResume()
    {
        Probe probe = EngineTest.MakeProbe("p");
        Coroutine one = probe.StartCoroutine(probe.Routine([null]));
        probe.StopCoroutine(one);
        Probe other = EngineTest.MakeProbe("q");
        other.StartCoroutine(other.Routine([null]));
        other.StartCoroutine(other.Routine([new WaitForSeconds(0.01f)]));
        // Covers both a frame wait and a timed wait. Their R0 entries are in the journal already,
        // since the first step ran on start, so only R1 can show a resume.
        other.StopAllCoroutines();
        FrameLoop.Run(5, 1f / 60f);
        Assert.DoesNotContain(Probe.journal, e => e.Contains(".R1", StringComparison.Ordinal));
        Assert.True(one.isDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutinesOfDestroyedOrDeactivatedObjectsStop(bool destroy)
    {
        Probe probe = EngineTest.MakeProbe("p");
        probe.StartCoroutine(probe.Routine([null, null]));
        if (destroy) EngineObject.Destroy(probe.gameObject);
        else probe.gameObject.SetActive(false);
        FrameLoop.Run(3, 1f / 60f);
        // Activating the object again must not revive the routine: deactivation ended it for good
        // instead of pausing it.
        if (!destroy) probe.gameObject.SetActive(true);
        FrameLoop.Run(3, 1f / 60f);
        Assert.DoesNotContain(Probe.journal, e => e.Contains(".R1", StringComparison.Ordinal));
    }

    [Fact]
    public void NestedRoutineRunsToItsEndBeforeTheOuterGoesOn()
    {
        Probe probe = EngineTest.MakeProbe("p");
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner start");
            yield return null;
            order.Add("inner end");
        }
        IEnumerator Outer()
        {
            // Inner runs to its first yield within this call, so "inner start" is there before any
            // frame has passed.
            yield return probe.StartCoroutine(Inner());
            order.Add("outer after");
        }
        probe.StartCoroutine(Outer());
        Assert.Equal(new[] { "inner start" }, order);
        FrameLoop.Run(3, 1f / 60f);
        Assert.Equal(new[] { "inner start", "inner end", "outer after" }, order);
    }

    [Fact]
    public void InvokeCallsTheNamedOperationAfterTheDelayInGameTime()
    {
        Probe probe = EngineTest.MakeProbe("p");
        probe.Invoke(nameof(Probe.Ping), 0.25f);
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        // 14 frames are about 0.233 s, before the 0.25 s delay; 16 are about 0.267 s, after it.
        FrameLoop.Run(14, 1f / 60f);
        Assert.DoesNotContain("p.Ping", Probe.journal);
        FrameLoop.Run(2, 1f / 60f);
        // Single also rules out a repeat: the call runs once, and afterwards nothing is pending on
        // the probe.
        Assert.Single(Probe.journal, e => e == "p.Ping");
        Assert.False(probe.IsInvoking());
    }

    [Fact]
    public void InvokeOfAMissingOperationLogsAnError()
    {
        Probe probe = EngineTest.MakeProbe("p");
        // The name is looked up when Invoke is called, so the error is in the log without any
        // frame being run.
        probe.Invoke("NoSuchThing", 0f);
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains("NoSuchThing"));
    }

    [Fact]
    public void CancelledInvokeDoesNotRun()
    {
        Probe probe = EngineTest.MakeProbe("p");
        probe.Invoke(nameof(Probe.Ping), 0.1f);
        probe.CancelInvoke(nameof(Probe.Ping));
        // 20 frames are about 0.333 s, well past the 0.1 s delay, so a call that was still pending
        // would have shown itself.
        FrameLoop.Run(20, 1f / 60f);
        Assert.DoesNotContain("p.Ping", Probe.journal);
    }
}
