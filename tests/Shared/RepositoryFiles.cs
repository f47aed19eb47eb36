namespace Skipvale.Tests;

/// <summary>Files of the repository the tests run from: committed scripts, routes, projects and content.</summary>
internal static class RepositoryFiles
{
    private static string? s_root;

    /// <summary>The folder holding Skipvale.sln, found upwards from the test assembly.</summary>
    public static string root => s_root ??= FindRoot();

    /// <summary>A path below the repository's root, by its parts.</summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Skipvale.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}
