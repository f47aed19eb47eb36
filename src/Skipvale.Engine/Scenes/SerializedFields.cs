using System.Collections.Concurrent;
using System.Reflection;

namespace Skipvale.Engine;

/// <summary>
/// The fields of a type that scene files set and copies carry: public instance fields, and
/// private ones marked <see cref="SerializeFieldAttribute"/>, from the type and its bases,
/// but not the engine's own object bookkeeping. Cached per type.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_byName = new();

    public static FieldInfo[] Of(Type type) => s_fields.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name) =>
        s_byName.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (FieldInfo f in Of(t)) map.TryAdd(NameOf(f), f);
            return map;
        }).GetValueOrDefault(name);

    /// <summary>The name files know <paramref name="field"/> by: its <see cref="SerializedNameAttribute"/>, or its own.</summary>
    public static string NameOf(FieldInfo field) =>
        field.GetCustomAttribute<SerializedNameAttribute>()?.name ?? field.Name;

    private static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        var chain = new Stack<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) &&
                             t != typeof(Behaviour) && t != typeof(MonoBehaviour); t = t.BaseType)
            chain.Push(t);
        // Base class fields first, in declaration order.
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                 BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsDefined(typeof(HideInSceneAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) result.Add(f);
            }
        }
        return result.ToArray();
    }
}
