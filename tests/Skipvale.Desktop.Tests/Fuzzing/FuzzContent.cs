using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Fuzzing;

/// <summary>A content file the fuzzer mutates and the scene that loads it (with scripted input when it has a player route).</summary>
internal sealed record FuzzTarget(string file, string scene);

/// <summary>
/// A private copy of the game's content folder, with the test level's scripted route beside it,
/// in which mutations are written and then undone.
/// </summary>
internal sealed class FuzzContent : IDisposable
{
    /// <summary>The scripted input file's place among the targets (it is not under the content folder).</summary>
    public const string scriptTarget = "route.input.json";

    public static readonly FuzzTarget[] targets =
    [
        new("scenes/TinyScene.json", "TinyScene"),
        new("scenes/EnemyTestScene.json", "EnemyTestScene"),
        new("scenes/TestLevelScene.json", "TestLevelScene"),
        new("scenes/ShowcaseScene.json", "ShowcaseScene"),
        new("prefabs/SignPanel.json", "TestLevelScene"),
        new("prefabs/MobileControls.json", "ShowcaseScene"),
        new("stats/PlayerStats.json", "EnemyTestScene"),
        new("stats/EnemyStats.json", "EnemyTestScene"),
        new("stats/LevelPlayerStats.json", "TestLevelScene"),
        new("input/PlayerControls.json", "EnemyTestScene"),
        new("sounds/checkpoint.json", "TestLevelScene"),
        new("materials/Wood.json", "TestLevelScene"),
        new(scriptTarget, "TestLevelScene"),
    ];

    private readonly Dictionary<string, byte[]?> m_saved = new(StringComparer.Ordinal);

    public FuzzContent()
    {
        folder = Path.Combine(Path.GetTempPath(), "skipvale-fuzz-" + Guid.NewGuid().ToString("N"));
        root = Path.Combine(folder, "content");
        string real = Content.FindDefaultRoot();
        Assert.True(File.Exists(Path.Combine(real, "scenes", "scenes.json")), $"no game content folder at {real}");
        foreach (string file in Directory.EnumerateFiles(real, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(root, Path.GetRelativePath(real, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        string route = FindRoute();
        Assert.True(File.Exists(route), $"no scripted route at {route}");
        File.Copy(route, Path.Combine(folder, scriptTarget));
    }

    private static string FindRoute()
    {
        string relative = Path.Combine("tests", "Skipvale.Game.Tests", "TestLevel", "test-level-route.json");
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return relative;
    }

    /// <summary>Holds the content folder and the scripted route.</summary>
    public string folder { get; }

    public string root { get; }

    public string scriptPath => Path.Combine(folder, scriptTarget);

    public string PathOf(string target) => target == scriptTarget ? scriptPath : Path.Combine(root, target);

    public byte[] Read(string target) => File.ReadAllBytes(PathOf(target));

    /// <summary>Writes the mutation's files, keeping what they replace.</summary>
    public void Apply(Mutation mutation)
    {
        foreach ((string file, byte[] bytes) in mutation.files)
        {
            string path = PathOf(file);
            if (!m_saved.ContainsKey(file)) m_saved[file] = File.Exists(path) ? File.ReadAllBytes(path) : null;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>Puts back every file the last mutations replaced, and removes the ones they added.</summary>
    public void Restore()
    {
        foreach ((string file, byte[]? bytes) in m_saved)
        {
            if (bytes is null) File.Delete(PathOf(file));
            else File.WriteAllBytes(PathOf(file), bytes);
        }
        m_saved.Clear();
    }

    public void Dispose()
    {
        // Later tests in this process read the game's own content again.
        Content.root = Content.FindDefaultRoot();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
