/*
 * Checks when the engine sends lifecycle messages, and what destroying, copying and searching do
 * to objects. xUnit builds a new instance for each test case, so the constructor's call to
 * EngineTest.Fresh gives each one a reset frame loop and an empty journal. A test then makes Probe
 * behaviours, drives frames through FrameLoop, and compares the static Probe.journal with the
 * expected "name.message" strings. The journal only grows until it is cleared, so tests clear it
 * after their set-up when just the later messages matter.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class LifecycleTests
{
    public LifecycleTests() => EngineTest.Fresh();

    [Fact]
    public void FirstFrameRunsStartBeforeFixedUpdateUpdateAndLateUpdate()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent on an active object, before any frame; Start
        // waits for the first Step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.journal);

        Probe.journal.Clear();
        // A frame of 0.02 s is exactly one fixed step at 50 per second, so FixedUpdate appears
        // once.
        FrameLoop.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.journal);
    }

    [Fact]
    public void InactiveObjectAwakesOnFirstActivationOnly()
    {
        var go = new GameObject("a");
        // The object must be inactive before the component is added, or Awake would already have
        // run inside AddComponent.
        go.SetActive(false);
        Probe probe = EngineTest.MakeProbe("a", go);
        FrameLoop.Step(1f / 60f);
        Assert.Empty(Probe.journal);

        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.journal);
        go.SetActive(false);
        go.SetActive(true);
        // The second activation adds OnDisable and OnEnable but no second Awake.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, Probe.journal);
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void DisabledBehaviourAndInactiveChildGetNoFrameSteps()
    {
        Probe parent = EngineTest.MakeProbe("p");
        Probe child = EngineTest.MakeProbe("c");
        child.transform.SetParent(parent.transform);
        FrameLoop.Step(1f / 60f);
        Probe.journal.Clear();

        parent.enabled = false;
        // The object is active already, so this call must add nothing to the journal; only the
        // behaviour was disabled.
        parent.gameObject.SetActive(true);
        child.gameObject.SetActive(false);
        FrameLoop.Step(1f / 60f);
        // The expected list holds the two OnDisable messages alone, which also proves that the
        // Step after them reached neither probe.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Probe.journal);
    }

    [Fact]
    public void DeactivatingParentDisablesDescendants()
    {
        Probe parent = EngineTest.MakeProbe("p");
        Probe child = EngineTest.MakeProbe("c");
        child.transform.SetParent(parent.transform);
        Probe.journal.Clear();

        parent.gameObject.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        // activeSelf is the object's own switch and stays true; activeInHierarchy also takes in
        // the ancestors, so it is the one that turns false.
        Assert.True(child.gameObject.activeSelf);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Probe.journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        Probe spawner = EngineTest.MakeProbe("s");
        Probe? spawned = null;
        spawner.onUpdate = _ =>
        {
            // The guard lets the callback spawn once; without it each later frame would add
            // another "n" object.
            if (spawned is null) spawned = EngineTest.MakeProbe("n");
        };
        FrameLoop.Step(1f / 60f);
        Assert.Contains("n.Awake", Probe.journal);
        Assert.DoesNotContain("n.Start", Probe.journal);
        Assert.DoesNotContain("n.Update", Probe.journal);

        Probe.journal.Clear();
        FrameLoop.Step(1f / 60f);
        // Index 0 means that n.Start is the first message of the second frame, ahead of s.Update
        // too: pending starts are run before the frame's updates.
        Assert.Equal(0, Probe.journal.IndexOf("n.Start"));
        Assert.Contains("n.Update", Probe.journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTheObjectThenReadsAsGone()
    {
        Probe victim = EngineTest.MakeProbe("v");
        Probe killer = EngineTest.MakeProbe("k");
        // The victim was made first, and it must still get its LateUpdate in the frame in which
        // the killer's Update asks for the destruction.
        killer.onUpdate = _ => EngineObject.Destroy(victim.gameObject);
        FrameLoop.Step(1f / 60f);

        // The C# reference still points at the Probe; the engine's own == and bool conversion are
        // what report a destroyed object as null and false.
        Assert.True(victim == null);
        Assert.False(victim);
        Assert.Null(GameObject.Find("v"));
        int destroyAt = Probe.journal.IndexOf("v.OnDestroy");
        // If v.OnDestroy were missing, IndexOf would give -1, which can't be greater than the
        // other index, so the check fails then as well.
        Assert.True(destroyAt > Probe.journal.LastIndexOf("v.LateUpdate"), "destroyed after the after-frame step");
        Assert.True(Probe.journal.IndexOf("v.OnDisable") < destroyAt);
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        Probe probe = EngineTest.MakeProbe("a");
        GameObject owner = probe.gameObject;
        // No frame is running here, so the destruction takes effect at once and the checks need no
        // Step, unlike a Destroy called from Update.
        EngineObject.Destroy(probe);
        Assert.True(probe == null);
        Assert.Null(owner.GetComponent<Probe>());
        Assert.NotNull(GameObject.Find("a"));
    }

    [Fact]
    public void ExceptionInOneCallbackIsLoggedAndOthersStillRun()
    {
        Probe bad = EngineTest.MakeProbe("bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        EngineTest.MakeProbe("good");
        FrameLoop.Step(1f / 60f);

        Assert.Contains("good.Update", Probe.journal);
        Assert.Contains("bad.LateUpdate", Probe.journal);
        LogEntry logged = Assert.Single(Debug.entries, e => e.type == LogType.Exception);
        Assert.Contains("boom", logged.message);
        // The logged text must carry the stack trace as well as the message: this class's name
        // gets in because the throwing lambda is declared here.
        Assert.Contains(nameof(LifecycleTests), logged.message);
    }

    [Fact]
    public void FixedStepsFollowGameTimeAtFiftyHertz()
    {
        EngineTest.MakeProbe("a");
        FrameLoop.Run(60, 1f / 60f);
        // 60 frames of 1/60 s make one second of game time, which holds 50 fixed steps of 0.02 s,
        // so some frames run no FixedUpdate.
        Assert.Equal(50, Probe.journal.Count(e => e == "a.FixedUpdate"));
        Assert.Equal(60, Probe.journal.Count(e => e == "a.Update"));
    }

    [Fact]
    public void InstantiateCopiesChildrenComponentsAndRemapsInternalReferences()
    {
        var root = new GameObject("root") { tag = "Player", layer = 3 };
        Probe probe = EngineTest.MakeProbe("r", root);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new System.Numerics.Vector3(0, 2, 0);
        var holder = root.AddComponent<ReferenceHolder>();
        holder.target = child.transform;
        // Despite the field's name this is the root's own transform, because the probe sits on
        // root. It lies inside the copied tree, so the copy must point at its own transform.
        holder.outside = probe.transform;
        holder.numbers = new List<int> { 1, 2 };
        Probe.journal.Clear();

        GameObject copy = EngineObject.Instantiate(root, new System.Numerics.Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);

        Assert.Equal("root(Clone)", copy.name);
        Assert.Equal("Player", copy.tag);
        Assert.Equal(3, copy.layer);
        Transform copiedChild = copy.transform.Find("child")!;
        // The given position replaces the root's, and the child keeps its local offset: (10, 0, 0)
        // + (0, 2, 0) = (10, 2, 0).
        Assert.Equal(new System.Numerics.Vector3(10, 2, 0), copiedChild.position);
        var copiedHolder = copy.GetComponent<ReferenceHolder>()!;
        Assert.Same(copiedChild, copiedHolder.target);
        Assert.Same(copy.transform, copiedHolder.outside);
        // The list must be a separate one with equal contents, so that changing the copy's numbers
        // leaves the source alone.
        Assert.NotSame(holder.numbers, copiedHolder.numbers);
        Assert.Equal(holder.numbers, copiedHolder.numbers);
        // The new name is set before Awake runs, since the journal already shows "(Clone)" there.
        Assert.Equal(new[] { "root(Clone).Awake", "root(Clone).OnEnable" }, Probe.journal);
    }

    [Fact]
    public void FindObjectOfTypeSkipsInactiveUnlessAsked()
    {
        var go = new GameObject("x");
        go.AddComponent<ReferenceHolder>();
        go.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<ReferenceHolder>());
        Assert.NotNull(EngineObject.FindObjectOfType<ReferenceHolder>(includeInactive: true));
    }
}

/// <summary>
/// Carries references into the copied tree and a list, so that the Instantiate test can tell
/// remapped, shared and duplicated values apart.
/// </summary>
internal sealed class ReferenceHolder : MonoBehaviour
{
    public Transform? target;
    public Transform? outside;
    public List<int> numbers = new();
}
