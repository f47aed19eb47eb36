using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tarnwick.Skipvale;

/// <summary>
/// Builds state objects from the full names of their classes. Every concrete state class of the
/// game assembly is known by its full name; other assemblies register theirs.
/// </summary>
public static class EntityStateRegistry
{
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);
    private static bool s_scanned;

    /// <summary>Makes a state class known under its full name (replacing an earlier one of that name).</summary>
    public static void Register<TState>() where TState : class, new() =>
        s_factories[typeof(TState).FullName!] = static () => new TState();

    public static void Register([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsStateClass(type))
            throw new ArgumentException($"{type.FullName} is not a concrete state class with a parameterless constructor.",
                nameof(type));
        s_factories[type.FullName!] = () => Activator.CreateInstance(type)!;
    }

    public static bool IsRegistered(string typeName)
    {
        EnsureScanned();
        return s_factories.ContainsKey(typeName);
    }

    /// <summary>A new instance of the state class with this full name, or null when none is known.</summary>
    public static object? Create(string typeName)
    {
        EnsureScanned();
        return typeName is not null && s_factories.TryGetValue(typeName, out Func<object>? factory) ? factory() : null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "State classes of the game assembly are kept.")]
    private static void EnsureScanned()
    {
        if (s_scanned) return;
        s_scanned = true;
        foreach (Type type in typeof(EntityStateRegistry).Assembly.GetTypes())
            if (IsStateClass(type)) s_factories.TryAdd(type.FullName!, () => Activator.CreateInstance(type)!);
    }

    private static bool IsStateClass(Type type)
    {
        if (type.IsAbstract || type.IsGenericTypeDefinition || type.FullName is null) return false;
        if (type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) return false;
        for (Type? t = type.BaseType; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EntityState<>)) return true;
        return false;
    }
}
