using System.Reflection;

namespace Skipvale.Engine;

/// <summary>
/// Finds classes by full name, or by short name when only one loaded class has it. The index is
/// built once and rebuilt only when another assembly has been loaded since. It holds the classes of
/// the engine and of the assemblies that use it, since every class a scene or asset names derives
/// from an engine class: the classes of other libraries (the window's, the physics') are never read.
/// </summary>
internal static class TypeCache
{
    private static readonly object s_gate = new();
    private static Dictionary<string, Type>? s_byFullName;
    private static Dictionary<string, List<Type>>? s_byShortName;
    private static readonly Dictionary<(string, Type), Type> s_lookups = new();
    private static bool s_stale = true;
    private static bool s_referencesLoaded;

    static TypeCache()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            lock (s_gate) s_stale = true;
        };
    }

    /// <summary>
    /// The class deriving from <paramref name="baseType"/> named <paramref name="name"/> (a full
    /// name, or a short name only one such class has), or null with the reason in <paramref name="error"/>.
    /// </summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        lock (s_gate)
        {
            if (!s_referencesLoaded)
            {
                // Game code the program references may not have been touched yet, so not loaded;
                // load it first so that a short name means the same class whatever ran before.
                s_referencesLoaded = true;
                LoadReferencedAssemblies();
            }
            Type? found = Lookup(name, baseType, out error);
            if (found is null) error ??= "unknown class";
            return found;
        }
    }

    private static Type? Lookup(string name, Type baseType, out string? error)
    {
        error = null;
        if (s_stale) Rebuild();
        if (baseType.Assembly != s_engine) throw new ArgumentException($"{baseType.Name} is not an engine class", nameof(baseType));
        (string, Type) key = (name, baseType);
        if (s_lookups.TryGetValue(key, out Type? cached)) return cached;
        if (s_byFullName!.TryGetValue(name, out Type? type))
        {
            if (!baseType.IsAssignableFrom(type))
            {
                error = $"'{name}' is not a {baseType.Name} class";
                return null;
            }
            s_lookups[key] = type;
            return type;
        }
        if (s_byShortName!.TryGetValue(name, out List<Type>? all))
        {
            List<Type> candidates = all.FindAll(baseType.IsAssignableFrom);
            if (candidates.Count == 1)
            {
                s_lookups[key] = candidates[0];
                return candidates[0];
            }
            error = candidates.Count == 0
                ? $"'{name}' is not a {baseType.Name} class"
                : $"the class name '{name}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); use the full name";
        }
        return null;
    }

    private static void Rebuild()
    {
        s_stale = false;
        s_lookups.Clear();
        s_byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        s_byShortName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || IsFramework(assembly.GetName().Name) || !UsesEngine(assembly)) continue;
            foreach (Type type in TypesOf(assembly))
            {
                if (type.IsGenericTypeDefinition || type.Name.Contains('<', StringComparison.Ordinal)) continue;
                string fullName = type.FullName!.Replace('+', '.');
                s_byFullName.TryAdd(type.FullName!, type);
                s_byFullName.TryAdd(fullName, type);
                if (!s_byShortName.TryGetValue(type.Name, out List<Type>? list))
                    s_byShortName[type.Name] = list = new List<Type>(1);
                if (!list.Contains(type)) list.Add(type);
            }
        }
    }

    private static readonly Assembly s_engine = typeof(TypeCache).Assembly;
    private static readonly string s_engineName = s_engine.GetName().Name!;

    private static bool UsesEngine(Assembly assembly)
    {
        if (assembly == s_engine) return true;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            if (reference.Name == s_engineName) return true;
        return false;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    private static bool IsFramework(string? name) =>
        name is null || name.StartsWith("System", StringComparison.Ordinal) ||
        name.StartsWith("Microsoft", StringComparison.Ordinal) || name == "mscorlib" || name == "netstandard" ||
        name.StartsWith("xunit", StringComparison.Ordinal);

    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        Assembly? entry = Assembly.GetEntryAssembly();
        if (entry is not null) pending.Push(entry);
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies()) pending.Push(a);
        while (pending.Count > 0)
        {
            Assembly assembly = pending.Pop();
            if (assembly.IsDynamic || !seen.Add(assembly.FullName ?? "")) continue;
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                if (IsFramework(reference.Name)) continue;
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that is not shipped with the program holds no scene classes.
                }
            }
        }
    }
}
