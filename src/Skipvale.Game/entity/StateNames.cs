namespace Tarnwick.Skipvale;

/// <summary>
/// The short class names of states, each taken once: the runtime makes a type's name anew whenever it
/// has dropped its cached copy (at a garbage collection), so reading it at every change of state in
/// play would allocate now and then.
/// </summary>
internal static class StateNames
{
    private static readonly Dictionary<Type, string> s_names = new(64);

    public static string Of(Type state)
    {
        if (!s_names.TryGetValue(state, out string? name)) s_names.Add(state, name = state.Name);
        return name;
    }
}
