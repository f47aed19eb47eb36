/*
 * Keeps a list of pending calls and makes the due ones when Run is called. Schedule resolves the
 * method name by reflection and binds it to the owner as a delegate, so the lookup cost is not
 * paid again at call time. Cancel only flags entries; Run skips the flagged ones and removes them
 * after its loop, which keeps indexes steady while called methods schedule or cancel.
 */
using System.Reflection;

namespace Skipvale.Engine;

/// <summary>Delayed calls of a behaviour's own parameterless operation by name, timed in game time.</summary>
internal sealed class Invoker
{
    private sealed class Entry
    {
        public MonoBehaviour owner = null!;
        public string methodName = "";
        public Action call = null!;
        public double dueAt;
        public float repeatRate;
        public bool cancelled;
    }

    /// <summary>
    /// Shared by all instances, hence the lock in FindMethod. A null value records a failed lookup,
    /// so it is not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly List<Entry> m_entries = new();

    public void Schedule(MonoBehaviour owner, string methodName, float delay, float repeatRate)
    {
        MethodInfo? method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // A negative delay counts as 0, and even then the call waits for a Run.
        m_entries.Add(new Entry
        {
            owner = owner,
            methodName = methodName,
            call = method.CreateDelegate<Action>(owner),
            dueAt = Time.s_time + Math.Max(0f, delay),
            repeatRate = repeatRate,
        });
    }

    public void Cancel(MonoBehaviour owner, string? methodName)
    {
        foreach (Entry e in m_entries)
            if (ReferenceEquals(e.owner, owner) && (methodName is null || e.methodName == methodName)) e.cancelled = true;
    }

    public bool IsInvoking(MonoBehaviour owner, string? methodName)
    {
        foreach (Entry e in m_entries)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (methodName is null || e.methodName == methodName))
                return true;
        return false;
    }

    public void Run()
    {
        if (m_entries.Count == 0) return;
        bool removeAny = false;
        // Entries added by the calls below lie past this count and wait for the next Run.
        int n = m_entries.Count;
        for (int i = 0; i < n; i++)
        {
            Entry e = m_entries[i];
            if (e.cancelled || e.owner.m_destroyed)
            {
                e.cancelled = true;
                removeAny = true;
                continue;
            }
            if (Time.s_time < e.dueAt) continue;
            // Moves on from the due time, not from now, so late frames cause no drift. Due at 1.0
            // with rate 0.5 and run at 2.2, it calls once and is next due at 1.5, catching up one
            // call per Run.
            if (e.repeatRate > 0f) e.dueAt += e.repeatRate;
            else
            {
                // Flagged before the call, so IsInvoking no longer counts this entry while its
                // method runs.
                e.cancelled = true;
                removeAny = true;
            }
            try
            {
                e.call();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
        if (removeAny) m_entries.RemoveAll(static e => e.cancelled);
    }

    public void Clear() => m_entries.Clear();

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out MethodInfo? cached)) return cached;
            MethodInfo? found = null;
            // Walks up type by type because reflection on a derived type does not return private
            // methods of its bases. The most derived match wins.
            for (Type? t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
            // A non-void match ends in null, even if a base type has a void method of that name.
            if (found is not null && found.ReturnType != typeof(void)) found = null;
            s_methods[(type, name)] = found;
            return found;
        }
    }
}
