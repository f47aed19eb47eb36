/*
 * Checks how SceneManager swaps scenes, both at once and in the background. Scenes are registered
 * as builder callbacks that make their objects when the scene loads, and the name of the Probe in
 * each shows which scene's objects are awake, running or destroyed. Outside a frame LoadScene
 * takes effect before it returns; inside one it waits for the frame's end, and LoadSceneAsync
 * spreads over several frames. Registrations are static, so they are cleared both before and after
 * each test.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class SceneLoadingTests : IDisposable
{
    public SceneLoadingTests()
    {
        EngineTest.Fresh();
        SceneManager.ClearRegistrations();
        // The order of registration gives the build index: "One" gets 0 and "Two" gets 1, which
        // the load by number relies on.
        SceneManager.Register("One", () => EngineTest.MakeProbe("one"));
        SceneManager.Register("Two", () => EngineTest.MakeProbe("two"));
        SceneManager.Register("Broken", () =>
        {
            // An object is made before the throw so that the test can see whether a half-built
            // scene is cleaned up.
            EngineTest.MakeProbe("half");
            throw new SceneLoadException("Broken.json: object 'x', field 'y': bad");
        });
    }

    /// <summary>
    /// xUnit calls this after each test, so the registered scenes don't reach other test classes.
    /// </summary>
    public void Dispose() => SceneManager.ClearRegistrations();

    [Fact]
    public void LoadReplacesTheSceneAndKeepsObjectsMarkedToSurvive()
    {
        SceneManager.LoadScene("One");
        // Made after the load, so it belongs to scene "One" and would go with it if it weren't
        // marked to survive.
        Probe keeper = EngineTest.MakeProbe("keeper");
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        SceneManager.LoadScene(1);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("one"));
        Assert.NotNull(GameObject.Find("two"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.True(keeper);
        Assert.Contains("one.OnDestroy", Probe.journal);
    }

    [Fact]
    public void LoadDuringAFrameHappensAtItsEnd()
    {
        SceneManager.LoadScene("One");
        Probe one = (Probe)GameObject.Find("one")!.GetComponent<Probe>()!;
        bool asked = false;
        one.onUpdate = _ =>
        {
            // Asks for the load a single time, even if the callback were to run again.
            if (asked) return;
            asked = true;
            SceneManager.LoadScene("Two");
            Assert.Equal("One", SceneManager.GetActiveScene().name);
        };
        FrameLoop.Step(1f / 60f);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        // The old scene finishes its frame, LateUpdate included, before it is replaced.
        Assert.Contains("one.LateUpdate", Probe.journal);
    }

    [Fact]
    public void BackgroundLoadRisesOverFramesAndActivatesAtTheEnd()
    {
        SceneManager.LoadScene("One");
        AsyncOperation op = SceneManager.LoadSceneAsync("Two")!;
        Assert.False(op.isDone);
        Assert.Equal(0f, op.progress);
        var seen = new List<float>();
        // The limit of 5 frames makes a load that doesn't finish fail the check below instead of
        // looping on.
        for (int i = 0; i < 5 && !op.isDone; i++)
        {
            FrameLoop.Step(1f / 60f);
            seen.Add(op.progress);
            // The old scene must stay the active one right up to the frame in which the operation
            // reports that it is done.
            if (!op.isDone) Assert.Equal("One", SceneManager.GetActiveScene().name);
        }
        Assert.True(op.isDone);
        Assert.True(seen.Count >= 2, "takes at least one frame before completing");
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void BackgroundLoadsAskedForOneAfterAnotherEachCompleteInOrder()
    {
        SceneManager.LoadScene("One");
        AsyncOperation first = SceneManager.LoadSceneAsync("Two")!;
        FrameLoop.Step(1f / 60f);
        // Asked for while the first load is still under way: one frame has passed, and a
        // background load takes at least two.
        AsyncOperation second = SceneManager.LoadSceneAsync("One")!;
        var activeWhenFirstDone = "";
        // Notes the active scene at the moment of completion. "Two" shows that the first load was
        // really activated before the second replaced it.
        first.completed += _ => activeWhenFirstDone = SceneManager.GetActiveScene().name;

        for (int i = 0; i < 10 && !second.isDone; i++) FrameLoop.Step(1f / 60f);

        Assert.True(first.isDone);
        Assert.True(second.isDone);
        Assert.Equal("Two", activeWhenFirstDone);
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.Contains("two.Awake", Probe.journal);
    }

    [Fact]
    public void ObjectsMadeWhileABackgroundLoadWaitsStartAsUsual()
    {
        SceneManager.LoadScene("One");
        AsyncOperation op = SceneManager.LoadSceneAsync("Two")!;
        op.allowSceneActivation = false;
        // By now the load may be ready but is held back by the flag; an object made in this state
        // must still get its first frame as usual.
        FrameLoop.Run(2);
        Probe late = EngineTest.MakeProbe("late");
        FrameLoop.Run(1);
        Assert.True(late.isActiveAndEnabled);
        Assert.Contains("late.Update", Probe.journal);
        // The waiting scene's objects must stay asleep until activation is allowed.
        Assert.DoesNotContain("two.Awake", Probe.journal);
    }

    [Fact]
    public void BackgroundLoadWaitsForActivationPermission()
    {
        SceneManager.LoadScene("One");
        AsyncOperation op = SceneManager.LoadSceneAsync("Two")!;
        op.allowSceneActivation = false;
        FrameLoop.Run(5);
        // A load that is held back stops at 0.9; the last tenth stands for the activation, which
        // takes one frame once it is allowed.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        FrameLoop.Run(1);
        Assert.True(op.isDone);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownSceneLogsAndLeavesTheCurrentSceneRunning()
    {
        SceneManager.LoadScene("One");
        SceneManager.LoadScene("Nowhere");
        // There is no operation to wait for when the scene is unknown, so callers have to handle
        // null.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains("'Nowhere'"));
        FrameLoop.Step(1f / 60f);
        Assert.Contains("one.Update", Probe.journal);
    }

    [Fact]
    public void BrokenSceneLeavesNothingOfItselfAndTheOldSceneRuns()
    {
        SceneManager.LoadScene("One");
        SceneManager.LoadScene("Broken");
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("half"));
        // Awake is held back until the builder has finished, so a builder that throws leaves no
        // object that has already run code.
        Assert.DoesNotContain("half.Awake", Probe.journal);
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains("Broken.json: object 'x', field 'y'"));
        FrameLoop.Step(1f / 60f);
        Assert.Contains("one.Update", Probe.journal);
    }

    [Fact]
    public void AwakeOfALoadedSceneSeesEveryObjectOfIt()
    {
        GameObject? foundFromAwake = null;
        SceneManager.Register("Pair", () =>
        {
            var first = new GameObject("first");
            // The callback is assigned after AddComponent returns, and "second" doesn't exist yet.
            // Awake can find it only if the load delays Awake until the whole builder has run.
            first.AddComponent<FindOnAwake>().found = found => foundFromAwake = found;
            new GameObject("second");
        });
        SceneManager.LoadScene("Pair");
        Assert.NotNull(foundFromAwake);
    }
}

internal sealed class FindOnAwake : MonoBehaviour
{
    /// <summary>
    /// The default does nothing, so Awake can call it without a null check even when no one has set
    /// it.
    /// </summary>
    public Action<GameObject?> found = _ => { };

    protected internal override void Awake() => found(GameObject.Find("second"));
}
