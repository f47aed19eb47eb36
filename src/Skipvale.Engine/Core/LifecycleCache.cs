/*
 * Finds by reflection which per-frame steps a behaviour type overrides and keeps the resulting
 * mask per type, so the lookup is not repeated for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skipvale.Engine;

/// <summary>Which per-frame steps a behaviour type overrides, so that only those get called.</summary>
internal static class LifecycleCache
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> s_masks = new();

    public static LifecycleMask Get(Type type) => s_masks.GetOrAdd(type, Compute);

    private static LifecycleMask Compute(Type type)
    {
        LifecycleMask mask = LifecycleMask.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) mask |= LifecycleMask.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) mask |= LifecycleMask.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) mask |= LifecycleMask.LateUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Behaviour's, which rules out an unrelated method that merely
        // shares the name; the declaring type must be another, which rules out a step inherited
        // without an override.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) &&
               method.DeclaringType != typeof(Behaviour);
    }
}
