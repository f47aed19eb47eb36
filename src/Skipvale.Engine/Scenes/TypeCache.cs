using System.Reflection;
using System.Reflection.Metadata;

namespace Skipvale.Engine;

/// <summary>
/// Finds classes by full name, or by short name when only one loaded class has it. The index of
/// names is read from the assemblies' metadata, each assembly once, when it is first needed after
/// the assembly was loaded; a class itself is loaded only when a file names it. The index holds the
/// classes of the engine and of the assemblies that use it, since every class a scene or asset
/// names derives from an engine class: the classes of other libraries (the window's, the
/// physics') are never read.
/// </summary>
internal static class TypeCache
{
    /// <summary>A class known by name only, until a lookup loads it.</summary>
    private sealed class Entry(Assembly assembly, string metadataName)
    {
        private Type? m_type;
        private bool m_loaded;

        public Type? type
        {
            get
            {
                if (m_loaded) return m_type;
                m_loaded = true;
                try
                {
                    m_type = assembly.GetType(metadataName, throwOnError: false);
                }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A class that cannot be loaded cannot be made by a file either.
                    m_type = null;
                }
                return m_type;
            }
        }
    }

    private static readonly object s_gate = new();
    private static Dictionary<string, Entry>? s_byFullName;
    private static Dictionary<string, List<Entry>>? s_byShortName;
    /// <summary>What each name has been found to be, per base class.</summary>
    private static readonly Dictionary<Type, Dictionary<string, Type>> s_lookups = new();
    private static readonly HashSet<Assembly> s_seen = new();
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
        if (!s_lookups.TryGetValue(baseType, out Dictionary<string, Type>? known))
            s_lookups[baseType] = known = new Dictionary<string, Type>(StringComparer.Ordinal);
        if (known.TryGetValue(name, out Type? cached)) return cached;
        if (s_byFullName!.TryGetValue(name, out Entry? entry) && entry.type is { } type)
        {
            if (!baseType.IsAssignableFrom(type))
            {
                error = $"'{name}' is not a {baseType.Name} class";
                return null;
            }
            known[name] = type;
            return type;
        }
        if (s_byShortName!.TryGetValue(name, out List<Entry>? all))
        {
            var candidates = new List<Type>(1);
            foreach (Entry candidate in all)
                if (candidate.type is { } t && baseType.IsAssignableFrom(t) && !candidates.Contains(t)) candidates.Add(t);
            if (candidates.Count == 1)
            {
                known[name] = candidates[0];
                return candidates[0];
            }
            error = candidates.Count == 0
                ? $"'{name}' is not a {baseType.Name} class"
                : $"the class name '{name}' is ambiguous ({string.Join(", ", candidates.ConvertAll(t => t.FullName))}); use the full name";
        }
        return null;
    }

    /// <summary>Adds the assemblies loaded since the last time, in load order; what names were found to be is forgotten.</summary>
    private static void Rebuild()
    {
        s_stale = false;
        s_lookups.Clear();
        s_byFullName ??= new Dictionary<string, Entry>(StringComparer.Ordinal);
        s_byShortName ??= new Dictionary<string, List<Entry>>(StringComparer.Ordinal);
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!s_seen.Add(assembly)) continue;
            if (assembly.IsDynamic || IsFramework(assembly.GetName().Name) || !UsesEngine(assembly)) continue;
            IndexNames(assembly);
        }
    }

    /// <summary>Adds the names of the classes <paramref name="assembly"/> defines, read from its metadata without loading them.</summary>
    private static unsafe void IndexNames(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return;
        var metadata = new MetadataReader(blob, length);
        foreach (TypeDefinitionHandle handle in metadata.TypeDefinitions)
        {
            TypeDefinition definition = metadata.GetTypeDefinition(handle);
            string name = metadata.GetString(definition.Name);
            // Generic definitions, compiler-made classes and the module's own class are never named by files.
            if (definition.GetGenericParameters().Count > 0 || name.Contains('<', StringComparison.Ordinal) ||
                name.Contains('`', StringComparison.Ordinal)) continue;
            string metadataName = MetadataNameOf(metadata, definition, name);
            var entry = new Entry(assembly, metadataName);
            s_byFullName!.TryAdd(metadataName, entry);
            s_byFullName.TryAdd(metadataName.Replace('+', '.'), entry);
            if (!s_byShortName!.TryGetValue(name, out List<Entry>? list))
                s_byShortName[name] = list = new List<Entry>(1);
            list.Add(entry);
        }
    }

    /// <summary>The name <see cref="Type.FullName"/> gives: the namespace, and nested classes after a '+'.</summary>
    private static string MetadataNameOf(MetadataReader metadata, TypeDefinition definition, string name)
    {
        TypeDefinitionHandle outer = definition.GetDeclaringType();
        if (!outer.IsNil)
        {
            TypeDefinition declaring = metadata.GetTypeDefinition(outer);
            return MetadataNameOf(metadata, declaring, metadata.GetString(declaring.Name)) + "+" + name;
        }
        string space = metadata.GetString(definition.Namespace);
        return space.Length == 0 ? name : space + "." + name;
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
