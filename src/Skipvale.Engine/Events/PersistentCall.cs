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
    Object,
}

/// <summary>
/// A binding stored with an event in a scene file: call <see cref="methodName"/> on
/// <see cref="target"/> (a game object or a component), with a constant or the event's argument.
/// The operation is resolved on first use; a binding that cannot be resolved logs once and does nothing.
/// </summary>
public sealed class PersistentCall
{
    private Delegate? m_call;
    private MethodInfo? m_method;
    private bool m_resolved;

    public EngineObject? target { get; set; }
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
        if (!m_resolved) Resolve(hasEventArgument ? eventArgument?.GetType() : null);
        if (m_method is null) return;
        try
        {
            switch (argument)
            {
                case PersistentArgument.Void:
                    ((Action)m_call!)();
                    break;
                case PersistentArgument.Int:
                    ((Action<int>)m_call!)(intArgument);
                    break;
                case PersistentArgument.Float:
                    ((Action<float>)m_call!)(floatArgument);
                    break;
                case PersistentArgument.Bool:
                    ((Action<bool>)m_call!)(boolArgument);
                    break;
                case PersistentArgument.String:
                    ((Action<string>)m_call!)(stringArgument);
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
            Debug.LogException(e.InnerException);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Checks that the binding names an operation that exists; returns an error message or null.</summary>
    public string? Validate(Type? dynamicArgumentType)
    {
        if (target is null) return "the binding has no target";
        return FindMethod(dynamicArgumentType) is null
            ? $"{target.GetType().Name} has no public operation '{methodName}' taking {Describe(dynamicArgumentType)}"
            : null;
    }

    private void Resolve(Type? dynamicArgumentType)
    {
        m_resolved = true;
        m_method = FindMethod(dynamicArgumentType);
        if (m_method is null)
        {
            Debug.LogError($"Event binding: {target!.GetType().Name} has no public operation '{methodName}' taking {Describe(dynamicArgumentType)}.");
            return;
        }
        m_call = argument switch
        {
            PersistentArgument.Void => m_method.CreateDelegate<Action>(target),
            PersistentArgument.Int => m_method.CreateDelegate<Action<int>>(target),
            PersistentArgument.Float => m_method.CreateDelegate<Action<float>>(target),
            PersistentArgument.Bool => m_method.CreateDelegate<Action<bool>>(target),
            PersistentArgument.String => m_method.CreateDelegate<Action<string>>(target),
            _ => null,
        };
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
        return s_methods.GetOrAdd(key, static k => Find(k));
    }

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
            bool fits = argument switch
            {
                PersistentArgument.Object => p.IsAssignableFrom(parameterType!) || noObject && !p.IsValueType,
                PersistentArgument.Dynamic => parameterType is null ? !p.IsValueType || p.IsEnum : p.IsAssignableFrom(parameterType),
                _ => p == parameterType,
            };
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
