/*
 * Calls a public method, chosen by name, on an engine object for a binding that an event holds as
 * data. An event's Invoke calls Invoke here, which on first use goes through Resolve: FindMethod
 * picks a matching method by reflection, and InvokerFor wraps it in a typed delegate when the
 * argument is Void, Int, Float, Bool or String. Object and Dynamic bindings get no delegate and go
 * through reflection on each call. A binding keeps its own result, while two static caches share
 * lookups and invokers between bindings.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skipvale.Engine;

/// <summary>How a persistent binding passes an argument to its operation.</summary>
public enum PersistentArgument
{
    /// <summary>No argument.</summary>
    Void,
    /// <summary>The event's own argument.</summary>
    Dynamic,
    Int,
    Float,
    String,
    Bool,
    /// <summary>
    /// Passes objectArgument, or null when it is unset or destroyed.
    /// </summary>
    Object,
}

/// <summary>
/// A binding stored with an event in a scene file: call <see cref="methodName"/> on
/// <see cref="target"/> (a game object or a component), with a constant or the event's argument.
/// The operation is resolved on first use; a binding that cannot be resolved logs once and does nothing.
/// </summary>
public sealed class PersistentCall
{
    /// <summary>
    /// Stays null for Object and Dynamic bindings, which Invoke runs through m_method instead.
    /// </summary>
    private Invoker? m_call;
    private MethodInfo? m_method;
    /// <summary>
    /// Set by the first Resolve and not reset, so methodName and argument must be in place before
    /// the first Invoke on a live target; changing methodName later brings no new lookup.
    /// </summary>
    private bool m_resolved;

    public EngineObject? target { get; set; }
    /// <summary>
    /// Matched exactly, including case. A property is set through its accessor's name, such as
    /// "set_volume" for a property called volume.
    /// </summary>
    public string methodName { get; set; } = "";
    public PersistentArgument argument { get; set; } = PersistentArgument.Void;
    public int intArgument { get; set; }
    public float floatArgument { get; set; }
    public string stringArgument { get; set; } = "";
    public bool boolArgument { get; set; }
    public EngineObject? objectArgument { get; set; }

    internal void Invoke(object? eventArgument, bool hasEventArgument)
    {
        if (target is null || target.m_destroyed) return;
        // The first call fixes the lookup: an event argument of 5 gives int here, while a null
        // argument, or an event without one, gives null and leaves a Dynamic binding to match
        // without a known type.
        if (!m_resolved) Resolve(hasEventArgument ? eventArgument?.GetType() : null);
        if (m_method is null) return;
        try
        {
            switch (argument)
            {
                case PersistentArgument.Void:
                case PersistentArgument.Int:
                case PersistentArgument.Float:
                case PersistentArgument.Bool:
                case PersistentArgument.String:
                    m_call!.Call(target, this);
                    break;
                case PersistentArgument.Object:
                    m_method.Invoke(target, [objectArgument is null || objectArgument.m_destroyed ? null : objectArgument]);
                    break;
                case PersistentArgument.Dynamic:
                    m_method.Invoke(target, [eventArgument]);
                    break;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps whatever the called method threw, so the inner exception is logged
            // for its own message and stack trace.
            Debug.LogException(e.InnerException);
        }
        catch (Exception e)
        {
            // Delegate calls throw unwrapped and land here, as do reflection's own errors, such as
            // a mismatched argument. Logging without rethrowing lets the event go on to its next
            // binding.
            Debug.LogException(e);
        }
    }

    /// <summary>Checks that the binding names an operation that exists; returns an error message or null.</summary>
    public string? Validate(Type? dynamicArgumentType)
    {
        if (target is null) return "the binding has no target";
        // Leaves m_resolved alone, so validating does not fix the binding's own method; it only
        // fills the shared lookup cache.
        return FindMethod(dynamicArgumentType) is null
            ? $"{target.GetType().Name} has no public operation '{methodName}' taking {Describe(dynamicArgumentType)}"
            : null;
    }

    private void Resolve(Type? dynamicArgumentType)
    {
        // Set before the lookup so that a failure counts as resolved too: m_method stays null, and
        // later calls return early without logging again.
        m_resolved = true;
        m_method = FindMethod(dynamicArgumentType);
        if (m_method is null)
        {
            Debug.LogError($"Event binding: {target!.GetType().Name} has no public operation '{methodName}' taking {Describe(dynamicArgumentType)}.");
            return;
        }
        m_call = InvokerFor(m_method, argument);
    }

    /// <summary>
    /// What calls <paramref name="method"/> with a constant argument on any target: one per operation,
    /// made on its first use and shared by every binding of it (the copies of a prefab, every coin of a
    /// level, each bind the same operation on an object of their own).
    /// </summary>
    private static Invoker? InvokerFor(MethodInfo method, PersistentArgument argument)
    {
        if (argument is PersistentArgument.Object or PersistentArgument.Dynamic || method.DeclaringType is not { IsValueType: false } owner)
            return null;
        // Threads racing on a new key may both build an invoker, but one is stored and returned to
        // both.
        return s_invokers.GetOrAdd((method, argument), static key =>
        {
            Type kind = key.argument switch
            {
                PersistentArgument.Void => typeof(VoidInvoker<>),
                PersistentArgument.Int => typeof(IntInvoker<>),
                PersistentArgument.Float => typeof(FloatInvoker<>),
                PersistentArgument.Bool => typeof(BoolInvoker<>),
                _ => typeof(StringInvoker<>),
            };
            // T is the type that declares the method, not the target's own type, so the cast in
            // Call also holds for targets of derived types.
            return (Invoker)Activator.CreateInstance(kind.MakeGenericType(key.method.DeclaringType!), key.method)!;
        });
    }

    private static readonly ConcurrentDictionary<(MethodInfo method, PersistentArgument argument), Invoker> s_invokers = new();

    private abstract class Invoker
    {
        /// <summary>
        /// Reads the constant from the binding at call time. The invoker therefore holds no
        /// binding's data and can be shared, and a changed constant applies from the next call.
        /// </summary>
        public abstract void Call(object target, PersistentCall call);
    }

    private sealed class VoidInvoker<T>(MethodInfo method) : Invoker where T : class
    {
        /// <summary>
        /// Created without a target, so the delegate takes the instance as its first parameter and
        /// one delegate serves many objects.
        /// </summary>
        private readonly Action<T> m_call = method.CreateDelegate<Action<T>>();
        public override void Call(object target, PersistentCall call) => m_call((T)target);
    }

    private sealed class IntInvoker<T>(MethodInfo method) : Invoker where T : class
    {
        private readonly Action<T, int> m_call = method.CreateDelegate<Action<T, int>>();
        public override void Call(object target, PersistentCall call) => m_call((T)target, call.intArgument);
    }

    private sealed class FloatInvoker<T>(MethodInfo method) : Invoker where T : class
    {
        private readonly Action<T, float> m_call = method.CreateDelegate<Action<T, float>>();
        public override void Call(object target, PersistentCall call) => m_call((T)target, call.floatArgument);
    }

    private sealed class BoolInvoker<T>(MethodInfo method) : Invoker where T : class
    {
        private readonly Action<T, bool> m_call = method.CreateDelegate<Action<T, bool>>();
        public override void Call(object target, PersistentCall call) => m_call((T)target, call.boolArgument);
    }

    private sealed class StringInvoker<T>(MethodInfo method) : Invoker where T : class
    {
        private readonly Action<T, string> m_call = method.CreateDelegate<Action<T, string>>();
        public override void Call(object target, PersistentCall call) => m_call((T)target, call.stringArgument);
    }

    private MethodInfo? FindMethod(Type? dynamicArgumentType)
    {
        if (target is null) return null;
        Type? parameterType = argument switch
        {
            PersistentArgument.Void => null,
            PersistentArgument.Int => typeof(int),
            PersistentArgument.Float => typeof(float),
            PersistentArgument.Bool => typeof(bool),
            PersistentArgument.String => typeof(string),
            PersistentArgument.Object => objectArgument?.GetType() ?? typeof(EngineObject),
            PersistentArgument.Dynamic => dynamicArgumentType,
            _ => null,
        };
        // Every copy of a prefab binds the same operation: it is looked up once per kind of target.
        var key = new MethodKey(target.GetType(), methodName, argument, parameterType, objectArgument is null);
        // Failed lookups are cached as null too, so further bindings with the same key skip the
        // reflection scan.
        return s_methods.GetOrAdd(key, static k => Find(k));
    }

    /// <summary>
    /// Holds everything Find depends on. noObject separates a missing object, whose type falls back
    /// to EngineObject, from a real object of exactly that type, because the two accept different
    /// parameters.
    /// </summary>
    private readonly record struct MethodKey(Type targetType, string methodName, PersistentArgument argument, Type? parameterType, bool noObject);

    private static readonly ConcurrentDictionary<MethodKey, MethodInfo?> s_methods = new();

    private static MethodInfo? Find(MethodKey key)
    {
        (Type targetType, string methodName, PersistentArgument argument, Type? parameterType, bool noObject) = key;
        foreach (MethodInfo method in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != methodName || method.ReturnType != typeof(void) && !method.Name.StartsWith("set_", StringComparison.Ordinal))
                continue;
            ParameterInfo[] parameters = method.GetParameters();
            if (argument == PersistentArgument.Void)
            {
                if (parameters.Length == 0) return method;
                continue;
            }
            if (parameters.Length != 1) continue;
            Type p = parameters[0].ParameterType;
            // Constants need the exact type: an Int binding does not fit a float parameter. A
            // Dynamic int fits int or object. An Object binding without an object fits any
            // reference-type parameter, since null is passed.
            bool fits = argument switch
            {
                PersistentArgument.Object => p.IsAssignableFrom(parameterType!) || noObject && !p.IsValueType,
                PersistentArgument.Dynamic => parameterType is null ? !p.IsValueType || p.IsEnum : p.IsAssignableFrom(parameterType),
                _ => p == parameterType,
            };
            // Among overloads that fit, the first one reflection lists wins.
            if (fits) return method;
        }
        return null;
    }

    private string Describe(Type? dynamicArgumentType) => argument switch
    {
        PersistentArgument.Void => "no argument",
        PersistentArgument.Dynamic => dynamicArgumentType?.Name ?? "the event's argument",
        PersistentArgument.Object => objectArgument?.GetType().Name ?? "an object",
        _ => argument.ToString().ToLowerInvariant(),
    };
}
