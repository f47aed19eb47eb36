/*
 * Holds the loaded scenes and drives each component from attachment through Awake, OnEnable, Start
 * and the update passes to OnDisable and OnDestroy. Changes of activity flow down the tree through
 * ApplyActive, and RefreshLive turns them into OnEnable or OnDisable and keeps the update lists
 * and the start queue in step. While an awake hold is open, components are only recorded, and they
 * wake when the last hold ends or when AwakePending is called. Destruction requested during a
 * frame waits in a queue for ProcessDestroys. Exceptions from lifecycle callbacks are logged and
 * swallowed, so one failing component does not stop the rest.
 */
namespace Skipvale.Engine;

/// <summary>
/// Everything the engine runs: the loaded scenes, the lifecycle of their components, routines,
/// delayed calls and destruction. One world is current at a time; tests make a fresh one with
/// <see cref="FrameLoop.Reset"/>.
/// </summary>
public sealed partial class World
{
    private static World s_current = new();

    /// <summary>
    /// The order here is the order in which searches visit scenes. The keep scene joins the list
    /// when KeepAcrossLoads first needs it.
    /// </summary>
    private readonly List<Scene> m_scenes = new();
    private readonly Scene m_keepScene = new("DontDestroyOnLoad", -1);
    private Scene m_activeScene = new("Untitled", -1);
    /// <summary>
    /// Set between BeginBuild and EndBuild; meanwhile it takes precedence over the active scene for
    /// roots added without an explicit scene.
    /// </summary>
    private Scene? m_buildScene;

    /// <summary>
    /// These three lists hold live behaviours whose callback mask has the matching bit. Entries can
    /// read as null, which the run loops skip.
    /// </summary>
    private readonly BehaviourList m_fixed = new(LifecycleMask.FixedUpdate);
    private readonly BehaviourList m_update = new(LifecycleMask.Update);
    private readonly BehaviourList m_late = new(LifecycleMask.LateUpdate);
    private readonly List<Behaviour> m_startQueue = new(64);
    /// <summary>
    /// Separate from the queue so that a Start can queue more behaviours while this batch is being
    /// walked.
    /// </summary>
    private readonly List<Behaviour> m_startBatch = new(64);

    private readonly List<EngineObject> m_destroyQueue = new();
    /// <summary>
    /// Due times are on the Time.s_time clock. Entries here are not marked as pending, so an
    /// immediate Destroy can still overtake them.
    /// </summary>
    private readonly List<(EngineObject target, double at)> m_delayedDestroys = new();

    /// <summary>
    /// Counts nested holds; lifecycle callbacks for activation run only while it is zero.
    /// </summary>
    private int m_awakeSuspended;
    private readonly List<Component> m_awaitingAwake = new();

    internal readonly RoutineScheduler routines = new();
    internal readonly Invoker invoker = new();

    private World()
    {
        m_scenes.Add(m_activeScene);
    }

    internal static World current => s_current;

    /// <summary>
    /// Starts a new world. Every object of the old one reads as destroyed from then on, so
    /// references kept in static caches (singletons) do not reach into a world that is gone.
    /// </summary>
    internal static void Replace()
    {
        // Discarding only sets flags, so no OnDisable or OnDestroy runs in the old world. The keep
        // scene may also be in m_scenes; marking its objects twice changes nothing.
        World old = s_current;
        foreach (Scene scene in old.m_scenes)
            foreach (GameObject root in scene.m_roots)
                DiscardObject(root);
        foreach (GameObject root in old.m_keepScene.m_roots) DiscardObject(root);
        s_current = new World();
    }

    /// <summary>The physics world of this engine world.</summary>
    internal PhysicsWorld physics { get; } = new();

    public Scene activeScene => m_activeScene;

    internal Scene keepScene => m_keepScene;

    internal IReadOnlyList<Scene> scenes => m_scenes;

    /// <summary>
    /// While true, Destroy only queues its target; while false, Destroy processes the queue before
    /// returning.
    /// </summary>
    internal bool inFrame { get; set; }

    // ---------------------------------------------------------------- roots and scenes

    internal void AddRoot(GameObject go, Scene? scene = null)
    {
        // An explicit scene wins over the scene being built, which wins over the active one. The
        // previous scene is read before SetSceneRecursive runs, because the checks below compare
        // against where the object came from.
        Scene target = scene ?? m_buildScene ?? m_activeScene;
        Scene? from = go.m_scene;
        if (from is not null && !ReferenceEquals(from, target)) from.m_roots.Remove(go);
        go.transform.SetSceneRecursive(target);
        // Only an object already in the target scene can be in its root list: new objects skip the search.
        if (!ReferenceEquals(from, target) || !target.m_roots.Contains(go)) target.m_roots.Add(go);
        RefreshActive(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        // Searched from the end: the roots made last (a loader's, a copy's) are the ones taken out soonest.
        List<GameObject>? roots = go.m_scene?.m_roots;
        // An object without a scene, or one that is not a root, gives -1 and nothing is removed.
        int index = roots?.LastIndexOf(go) ?? -1;
        if (index >= 0) roots!.RemoveAt(index);
    }

    internal void KeepAcrossLoads(EngineObject target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        // Targets that are neither object nor component end up as null here and are ignored.
        if (go is null || go.m_destroyed) return;
        Transform root = go.transform.root;
        if (!ReferenceEquals(root, go.transform))
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root objects; keeping its root instead.");
        }
        GameObject rootObject = root.gameObject;
        rootObject.m_scene?.m_roots.Remove(rootObject);
        root.SetSceneRecursive(m_keepScene);
        if (!m_keepScene.m_roots.Contains(rootObject)) m_keepScene.m_roots.Add(rootObject);
        if (!m_scenes.Contains(m_keepScene)) m_scenes.Add(m_keepScene);
    }

    /// <summary>Creates an empty scene, makes it active and returns it; used when building scenes.</summary>
    internal Scene CreateScene(string name, int buildIndex) => new(name, buildIndex);

    /// <summary>While building, new root objects go to <paramref name="scene"/>.</summary>
    internal void BeginBuild(Scene scene) => m_buildScene = scene;

    internal void EndBuild() => m_buildScene = null;

    /// <summary>Destroys every object of the loaded scenes except those kept across loads, at once.</summary>
    internal void UnloadAllScenes()
    {
        // Both loops walk copies: scenes are removed on the way, and OnDestroy callbacks may
        // change the root lists. m_activeScene is left as it was, so SetActiveScene should follow
        // before roots are added by default.
        foreach (Scene scene in m_scenes.ToArray())
        {
            if (ReferenceEquals(scene, m_keepScene)) continue;
            foreach (GameObject root in scene.m_roots.ToArray()) DestroyNow(root);
            scene.isLoaded = false;
            m_scenes.Remove(scene);
        }
    }

    internal void SetActiveScene(Scene scene)
    {
        // A newly loaded scene goes to the front, so searches reach it before the kept objects.
        if (!m_scenes.Contains(scene)) m_scenes.Insert(0, scene);
        m_activeScene = scene;
    }

    /// <summary>Destroys a half-built scene without running any lifecycle step of it.</summary>
    internal void DiscardScene(Scene scene)
    {
        foreach (GameObject root in scene.m_roots.ToArray()) DiscardObject(root);
        scene.m_roots.Clear();
        // Discarded components may still be waiting for Awake; dropping them keeps them out of the
        // batch that the end of the hold wakes.
        m_awaitingAwake.RemoveAll(static c => c.m_destroyed);
    }

    /// <summary>
    /// Marks the subtree as destroyed, children before parents, without calling OnDisable,
    /// OnDestroy or OnDetached and without unlinking anything.
    /// </summary>
    private static void DiscardObject(GameObject go)
    {
        foreach (Transform child in go.transform.m_children.ToArray()) DiscardObject(child.gameObject);
        foreach (Component c in go.m_components)
        {
            c.m_destroyed = true;
        }
        go.m_destroyed = true;
    }

    // ---------------------------------------------------------------- components and activation

    internal Component AddComponent(GameObject go, Component component)
    {
        if (go.m_destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{go.name}'.");
        component.m_gameObject = go;
        go.m_components.Add(component);
        // The mask must be in place before the component can go live, because RefreshLive uses it
        // to choose the update lists.
        if (component is Behaviour b) b.m_callbacks = LifecycleCache.Get(component.GetType());
        try
        {
            component.OnAttached();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        // There are two reasons to stay dormant. Under a hold the component is recorded for
        // AwakePending; on an inactive object it is not recorded, because ApplyActive wakes it
        // when the object becomes active.
        if (m_awakeSuspended > 0 || !go.activeInHierarchy)
        {
            if (m_awakeSuspended > 0) m_awaitingAwake.Add(component);
            return component;
        }
        AwakeAndEnable(component);
        return component;
    }

    /// <summary>
    /// Holds back creation steps while a scene or a copy is being built, so that every object
    /// exists with its fields set before the first <c>Awake</c> runs.
    /// </summary>
    internal AwakeSuspension SuspendAwake()
    {
        // Holds nest: with two open, the first Dispose brings the count from 2 to 1 and wakes
        // nothing, and the second reaches 0 and wakes everything recorded. Each hold must be
        // disposed exactly once, as Dispose lowers the count every time.
        m_awakeSuspended++;
        return new AwakeSuspension(this);
    }

    internal readonly struct AwakeSuspension(World world) : IDisposable
    {
        public void Dispose() => world.ResumeAwake();
    }

    private void ResumeAwake()
    {
        if (--m_awakeSuspended > 0) return;
        // Copied and cleared before waking, because an Awake may open a new hold and record
        // further components.
        Component[] pending = m_awaitingAwake.ToArray();
        m_awaitingAwake.Clear();
        AwakePending(pending);
    }

    /// <summary>
    /// Takes the components whose creation steps are held back, so that they stay dormant after the
    /// hold ends; <see cref="AwakePending"/> wakes them later (a scene loaded in the background).
    /// </summary>
    internal Component[] TakePending()
    {
        // Call this while the hold is still open; once the last one ends, ResumeAwake has already
        // emptied the list.
        Component[] pending = m_awaitingAwake.ToArray();
        m_awaitingAwake.Clear();
        return pending;
    }

    internal void AwakePending(Component[] pending)
    {
        foreach (Component c in pending)
        {
            // An Awake earlier in this loop may have destroyed a later component.
            if (c.m_destroyed || c.m_gameObject is null) continue;
            GameObject go = c.m_gameObject;
            RecomputeActive(go);
            // Components on inactive objects are left dormant and wake through ApplyActive later.
            if (go.activeInHierarchy) AwakeAndEnable(c);
        }
    }

    private static void RecomputeActive(GameObject go)
    {
        Transform? parent = go.transform.parent;
        // Looks one level up only and relies on the parent's stored flag being current. An object
        // with m_activeSelf true under a parent whose flag is false comes out inactive.
        go.m_activeInHierarchy = go.m_activeSelf && (parent is null || parent.gameObject.m_activeInHierarchy);
    }

    private void AwakeAndEnable(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.m_awoken)
            {
                // Set before the call so that an Awake which toggles its own state cannot be
                // entered a second time.
                b.m_awoken = true;
                try
                {
                    b.Awake();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            // Runs even if Awake threw, and checks the state afresh, so a behaviour that is
            // disabled by now gets no OnEnable.
            RefreshLive(b);
        }
        else
        {
            try
            {
                c.OnActiveChanged();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Brings the active-in-hierarchy state of an object and its descendants up to date.</summary>
    internal void RefreshActive(GameObject go)
    {
        Transform? parent = go.transform.parent;
        bool parentActive = parent is null || parent.gameObject.m_activeInHierarchy;
        ApplyActive(go, parentActive);
    }

    private void ApplyActive(GameObject go, bool parentActive)
    {
        if (go.m_destroyed) return;
        bool now = go.m_activeSelf && parentActive;
        bool changed = now != go.m_activeInHierarchy;
        go.m_activeInHierarchy = now;
        // Under a hold the flags are still updated but no callbacks run; recorded components get
        // theirs from AwakePending.
        if (changed && m_awakeSuspended == 0)
        {
            if (now)
            {
                // Components added during a callback are handled by AddComponent itself.
                for (int i = 0; i < go.m_components.Count; i++)
                {
                    Component c = go.m_components[i];
                    if (!c.m_destroyed) AwakeAndEnable(c);
                }
            }
            else
            {
                for (int i = 0; i < go.m_components.Count; i++)
                {
                    Component c = go.m_components[i];
                    if (c.m_destroyed) continue;
                    if (c is Behaviour b) RefreshLive(b);
                    else
                    {
                        try
                        {
                            c.OnActiveChanged();
                        }
                        catch (Exception e)
                        {
                            Debug.LogException(e);
                        }
                    }
                }
                // Routines stop when the object goes inactive, after its components were told;
                // disabling a single behaviour does not come through here.
                routines.StopAllOn(go);
            }
        }
        List<Transform> children = go.transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            // With children A, B, C, if A leaves during its own call, slot 0 now holds B. Stepping
            // i back to -1 lets the loop increment return it to 0, so B is visited next.
            ApplyActive(child.gameObject, now);
            // A child that left its parent while waking (reparenting itself) must not make the next sibling be skipped.
            if (i < children.Count && !ReferenceEquals(children[i], child)) i--;
        }
    }

    /// <summary>Calls <c>OnEnable</c> or <c>OnDisable</c> when a behaviour starts or stops being live.</summary>
    internal void RefreshLive(Behaviour b)
    {
        // Live means awoken, enabled, not destroyed, on an active object and with no hold open.
        // Losing any one of these leads to OnDisable.
        bool shouldBeLive = b.m_awoken && b.m_enabled && !b.m_destroyed && b.m_gameObject is not null &&
                            b.m_gameObject.m_activeInHierarchy && m_awakeSuspended == 0;
        // A behaviour that has never awoken goes through AwakeAndEnable, which sets m_awoken and
        // calls back here, so the detour happens once. m_enabled is not tested, so a disabled
        // behaviour on an active object still gets its Awake.
        if (!b.m_awoken && b.m_gameObject is not null && b.m_gameObject.m_activeInHierarchy && m_awakeSuspended == 0)
        {
            AwakeAndEnable(b);
            return;
        }
        // m_live records the last transition, which keeps OnEnable and OnDisable strictly
        // alternating. It is updated before the callback so that a nested refresh sees the new
        // state.
        if (shouldBeLive == b.m_live) return;
        b.m_live = shouldBeLive;
        if (shouldBeLive)
        {
            if ((b.m_callbacks & LifecycleMask.FixedUpdate) != 0) m_fixed.Add(b);
            if ((b.m_callbacks & LifecycleMask.Update) != 0) m_update.Add(b);
            if ((b.m_callbacks & LifecycleMask.LateUpdate) != 0) m_late.Add(b);
            // Being switched off and on before the first Start must not queue the behaviour twice,
            // and one that has started is not queued again.
            if (!b.m_started && !b.m_startQueued)
            {
                b.m_startQueued = true;
                m_startQueue.Add(b);
            }
            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        else
        {
            // The start queue is left alone here; RunStarts discards entries that are no longer
            // live.
            m_fixed.Remove(b);
            m_update.Remove(b);
            m_late.Remove(b);
            try
            {
                b.OnDisable();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    // ---------------------------------------------------------------- frame steps

    internal void RunStarts()
    {
        if (m_startQueue.Count == 0) return;
        // Starts may create objects whose Start belongs to this same pass.
        while (m_startQueue.Count > 0)
        {
            m_startBatch.Clear();
            m_startBatch.AddRange(m_startQueue);
            m_startQueue.Clear();
            for (int i = 0; i < m_startBatch.Count; i++)
            {
                Behaviour b = m_startBatch[i];
                // Cleared before the checks, so a behaviour skipped for not being live can be
                // queued again when it is next enabled.
                b.m_startQueued = false;
                if (!b.m_live || b.m_started || b.m_destroyed) continue;
                // Set before the call: a Start that throws is not retried, and the behaviour still
                // receives its updates.
                b.m_started = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        m_startBatch.Clear();
    }

    internal void RunFixedUpdates()
    {
        // The count is read once, so entries beyond it wait for the next pass even if a callback
        // makes the list grow.
        int n = m_fixed.count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = m_fixed[i];
            if (b is null || !b.m_started) continue;
            try
            {
                b.FixedUpdate();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal void RunUpdates()
    {
        int n = m_update.count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = m_update[i];
            // A behaviour can be live before its Start has run, for example when enabled in the
            // middle of this pass; it gets no update until then.
            if (b is null || !b.m_started) continue;
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal void RunLateUpdates()
    {
        int n = m_late.count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = m_late[i];
            if (b is null || !b.m_started) continue;
            try
            {
                b.LateUpdate();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal void CompactLists()
    {
        // The run loops step by index up to a count taken at their start, so compacting belongs
        // between passes, not inside one.
        m_fixed.Compact();
        m_update.Compact();
        m_late.Compact();
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.m_destroyed || target.m_destroyPending) return;
        if (target is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its object.");
        if (delay > 0f)
        {
            // At time 10 a delay of 2.5 is stored as 12.5. The same target may be listed several
            // times; the earliest due entry takes effect and later ones are dropped when they come
            // due.
            m_delayedDestroys.Add((target, Time.s_time + delay));
            return;
        }
        target.m_destroyPending = true;
        m_destroyQueue.Add(target);
        if (!inFrame) ProcessDestroys();
    }

    internal void ProcessDestroys()
    {
        if (m_delayedDestroys.Count > 0)
        {
            // Walked backwards so that RemoveAt does not shift entries still to be visited. An
            // entry is due as soon as the time equals its stored value.
            for (int i = m_delayedDestroys.Count - 1; i >= 0; i--)
            {
                (EngineObject target, double at) = m_delayedDestroys[i];
                if (Time.s_time < at) continue;
                m_delayedDestroys.RemoveAt(i);
                if (!target.m_destroyed && !target.m_destroyPending)
                {
                    target.m_destroyPending = true;
                    m_destroyQueue.Add(target);
                }
            }
        }
        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < m_destroyQueue.Count; i++) DestroyNow(m_destroyQueue[i]);
        m_destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject? target)
    {
        if (target is null || target.m_destroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                // Only the top of the destroyed subtree is detached, and only after its callbacks
                // have run, so they still see it in its place.
                go.transform.DetachFromParentForDestroy();
                break;
            case Component c:
                DestroyComponent(c);
                // Removal from the object's list is done here and not in DestroyComponent, because
                // DestroyObject walks that same list by index.
                c.m_gameObject?.m_components.Remove(c);
                break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.m_destroyed) return;
        // Children first would leave a parent listener looking at gone children; disable the whole subtree first.
        bool wasActive = go.m_activeInHierarchy;
        if (wasActive)
        {
            // Switching the object off sends OnDisable through the whole active subtree before the
            // first OnDestroy runs.
            go.m_activeSelf = false;
            RefreshActive(go);
        }
        // Children go before the object's own components, and those go from last to first. The
        // copy guards against callbacks that change the child list.
        foreach (Transform child in go.transform.m_children.ToArray()) DestroyObject(child.gameObject);
        for (int i = go.m_components.Count - 1; i >= 0; i--) DestroyComponent(go.m_components[i]);
        // Needed here too, because an object that was already inactive did not pass through the
        // deactivation step above.
        routines.StopAllOn(go);
        go.m_destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.m_destroyed) return;
        if (c is Behaviour b)
        {
            if (b.m_live)
            {
                // Clearing m_enabled makes RefreshLive see the behaviour as no longer live and
                // call OnDisable. This serves a component destroyed on its own; within a whole
                // object, the deactivation has normally done it already.
                b.m_enabled = false;
                RefreshLive(b);
            }
            // A behaviour that never had its Awake gets no OnDestroy either, though OnDetached
            // below still runs.
            if (b.m_awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            if (b is MonoBehaviour mb)
            {
                routines.StopAll(mb);
                invoker.Cancel(mb, null);
            }
            m_fixed.Remove(b);
            m_update.Remove(b);
            m_late.Remove(b);
        }
        try
        {
            c.OnDetached();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        // Set last, so OnDisable, OnDestroy and OnDetached all run while the component does not
        // yet count as destroyed.
        c.m_destroyed = true;
    }
}
