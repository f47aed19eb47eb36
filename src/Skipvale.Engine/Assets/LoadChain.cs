namespace Skipvale.Engine;

/// <summary>
/// The prefab and asset files being loaded, outermost first: a prefab holding a prefab, or an asset
/// naming an asset, loads the inner file while the outer one is still open. A file already in the
/// chain would contain itself; a chain deeper than <see cref="maxDepth"/> is refused as a whole,
/// with one message naming the chain where it starts (<see cref="NestingTooDeepException"/>).
/// </summary>
internal static class LoadChain
{
    public const int maxDepth = 32;

    private static readonly List<string> s_files = new();

    public static bool Contains(string file) => s_files.Contains(file, StringComparer.Ordinal);

    /// <summary>Opens a load of <paramref name="file"/> (a content path such as "prefabs/Coin"); throws when the chain would be too deep.</summary>
    public static void Enter(string file)
    {
        if (s_files.Count >= maxDepth)
            throw new NestingTooDeepException(
                $"prefabs and assets nest more than {maxDepth} deep: {string.Join(" > ", s_files)} > {file}");
        s_files.Add(file);
    }

    /// <summary>Closes the innermost load, which must be <paramref name="file"/>.</summary>
    public static void Leave(string file)
    {
        int last = s_files.Count - 1;
        if (last < 0 || s_files[last] != file) throw new InvalidOperationException($"load chain out of order at '{file}'");
        s_files.RemoveAt(last);
    }

    /// <summary>Whether a failed load should report a nesting error (it opened the chain) rather than pass it outwards.</summary>
    public static bool IsOutermost(string file) => s_files.Count == 1 && s_files[0] == file;
}

/// <summary>A chain of prefab and asset loads deeper than <see cref="LoadChain.maxDepth"/>; passes through every file of the chain.</summary>
internal sealed class NestingTooDeepException(string message) : Exception(message);
