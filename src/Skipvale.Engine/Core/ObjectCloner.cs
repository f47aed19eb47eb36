/*
 * Builds a copy in two passes that share one map from each original engine object to its copy.
 * CloneTree first creates the objects, transforms and components; CopyFields then fills the
 * components' serialized fields, when the map is complete and a reference into the tree can be
 * redirected whatever the order of creation. Both passes, and the placing of the copy, run while
 * the world's awake steps are suspended. CopyValue handles one value at a time and recurses
 * through arrays, lists and records, choosing by the kind that Classify finds for the type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Skipvale.Engine;

/// <summary>
/// Copies an object with its children and components. Serialized fields are copied; references
/// to objects inside the copied tree point to their copies; creation steps run once the whole copy exists.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// A rotation counts only together with a position; a position alone gives the identity
    /// rotation. With neither, the copy keeps the source's local pose under the new parent, or its
    /// world pose if instantiateInWorldSpace is set.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation,
        bool instantiateInWorldSpace) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.m_destroyed) throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };

        World world = World.current;
        // Keys are matched by identity, so an Equals defined on an engine type cannot merge two
        // entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copy;
        // Field copying has to stay inside this block, or creation steps could run on components
        // whose fields still hold their defaults.
        using (world.SuspendAwake())
        {
            copy = CloneTree(source, map, world);
            copy.name = source.name + "(Clone)";
            if (parent is not null) copy.transform.SetParent(parent, false);
            else world.AddRoot(copy);

            // Placing comes after parenting because the world setters convert through the current
            // parent: under an unrotated, unscaled parent at (10,0,0), position (12,0,0) is stored
            // as local (2,0,0).
            if (position.HasValue)
            {
                copy.transform.position = position.Value;
                copy.transform.rotation = rotation ?? Quaternion.Identity;
            }
            else if (parent is not null && instantiateInWorldSpace)
            {
                copy.transform.position = source.transform.position;
                copy.transform.rotation = source.transform.rotation;
            }

            // Objects and transforms are in the map too, but CloneTree has already set their
            // state, so only the other components are filled here.
            foreach ((EngineObject from, EngineObject to) in map)
                if (from is Component fromComponent and not Transform)
                    CopyFields(fromComponent, (Component)to, map);
        }
        // The caller gets the counterpart of what was passed in: for a component, the matching
        // component on the copy.
        return (T)map[original];
    }

    private static GameObject CloneTree(GameObject source, Dictionary<EngineObject, EngineObject> map, World world)
    {
        // Built outside the world's roots: Instantiate places the top copy, and each child copy is
        // attached by the level above.
        var copy = new GameObject(source.name, false)
        {
            tag = source.tag,
            layer = source.layer,
        };
        copy.m_activeSelf = source.m_activeSelf;
        map[source] = copy;
        map[source.transform] = copy.transform;
        Transform from = source.transform;
        copy.transform.SetLocalPositionAndRotation(from.localPosition, from.localRotation);
        copy.transform.localScale = from.localScale;

        foreach (Component c in source.m_components)
        {
            if (c is Transform || c.m_destroyed) continue;
            var component = (Component)Activator.CreateInstance(c.GetType())!;
            // Set before the component is attached, so AddComponent already meets the copied flag.
            if (c is Behaviour b && component is Behaviour nb) nb.m_enabled = b.m_enabled;
            map[c] = component;
        }
        // The filter must stay the same as in the loop above, since map[c] throws for a component
        // that was not mapped.
        foreach (Component c in source.m_components)
        {
            if (c is Transform || c.m_destroyed) continue;
            world.AddComponent(copy, (Component)map[c]);
        }
        foreach (Transform child in source.transform.m_children)
        {
            if (child.m_destroyed) continue;
            GameObject childCopy = CloneTree(child.gameObject, map, world);
            // Passing false keeps the local pose just copied from the source child.
            childCopy.transform.SetParent(copy.transform, false);
        }
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (FieldInfo field in SerializedFields.Of(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from), field.FieldType, map));
    }

    private static object? CopyValue(object? value, Type type, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject engineObject:
                // A reference to something outside the copied tree stays as it is, so the copy and
                // the original share that object.
                return map.TryGetValue(engineObject, out EngineObject? mapped) ? mapped : engineObject;
            case PersistentCall call:
                return CopyCall(call, map);
        }
        // The value's run-time type decides, not the field's declared one, so a derived record
        // held in a base-typed field is copied as the derived type.
        Type valueType = value.GetType();
        (CopyKind kind, Type? element) = s_kinds.GetOrAdd(valueType, Classify);
        switch (kind)
        {
            case CopyKind.Array:
            {
                var array = (Array)value;
                var copy = Array.CreateInstance(element!, array.Length);
                // Elements go through CopyValue one by one: an array holding one object inside the
                // tree and one outside becomes the copy of the first and the same second.
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), element!, map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var copy = (IList)Activator.CreateInstance(valueType)!;
                foreach (object? item in (IList)value) copy.Add(CopyValue(item, element!, map));
                return copy;
            }
            // Only the persistent calls are carried over; everything else in the new event is as
            // its constructor leaves it.
            case CopyKind.Event:
            {
                object copy = Activator.CreateInstance(valueType)!;
                List<PersistentCall> calls = ((IPersistentCalls)value).persistentCalls;
                List<PersistentCall> copyCalls = ((IPersistentCalls)copy).persistentCalls;
                foreach (PersistentCall call in calls) copyCalls.Add(CopyCall(call, map));
                return copy;
            }
            case CopyKind.Record:
            {
                // A plain serializable record: copy its serialized fields into a new one.
                object record = Activator.CreateInstance(valueType)!;
                // Records are not entered in the map, so two fields that share one record end up
                // with separate copies.
                CopyFields(value, record, map);
                return record;
            }
            default:
                return value;
        }
    }

    /// <summary>How values of a type are copied: shared as they are, or made anew (arrays, lists, events and records).</summary>
    private enum CopyKind { AsIs, Array, List, Event, Record }

    private static readonly ConcurrentDictionary<Type, (CopyKind kind, Type? element)> s_kinds = new();

    /// <summary>
    /// The order of tests matters: events are recognised before the record case, which would
    /// otherwise copy them field by field. For example, int gives AsIs, int[] gives Array with int,
    /// and List&lt;string&gt; gives List with string.
    /// </summary>
    private static (CopyKind, Type?) Classify(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && !HasReferenceFields(type)) return (CopyKind.AsIs, null);
        if (type.IsArray) return (CopyKind.Array, type.GetElementType());
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return (CopyKind.List, type.GetGenericArguments()[0]);
        if (IsEvent(type)) return (CopyKind.Event, null);
        // A record copy starts from a public parameterless constructor, so a class without one is
        // shared between original and copy.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is null) return (CopyKind.AsIs, null);
        return (CopyKind.Record, null);
    }

    /// <summary>
    /// Makes a separate call whose target and object argument follow the map, so a call aimed
    /// inside the tree reaches the copy's own component and one aimed outside keeps its target.
    /// </summary>
    private static PersistentCall CopyCall(PersistentCall call, Dictionary<EngineObject, EngineObject> map) => new()
    {
        target = call.target is not null && map.TryGetValue(call.target, out EngineObject? t) ? t : call.target,
        methodName = call.methodName,
        argument = call.argument,
        intArgument = call.intArgument,
        floatArgument = call.floatArgument,
        stringArgument = call.stringArgument,
        boolArgument = call.boolArgument,
        objectArgument = call.objectArgument is not null && map.TryGetValue(call.objectArgument, out EngineObject? o)
            ? o
            : call.objectArgument,
    };

    /// <summary>
    /// Climbs the base types because a class derived from GameEvent&lt;int&gt; need not be generic
    /// itself.
    /// </summary>
    internal static bool IsEvent(Type type)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(GameEvent)) return true;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>)) return true;
        }
        return false;
    }

    /// <summary>
    /// Looks at instance fields, public or not; a static reference does not count.
    /// </summary>
    private static bool HasReferenceFields(Type structType)
    {
        foreach (FieldInfo f in structType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType) return true;
        return false;
    }
}
