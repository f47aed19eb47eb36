using System.Text;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Scenes;

/// <summary>
/// Loading a scene file of many objects, each holding a reference to another: as roots of the file,
/// or as children of one root. The time per object should not grow with the number of objects.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    [Params(2000, 8000)]
    public int objects;

    [Params("roots", "children")]
    public string layout = "roots";

    private string m_root = "";

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        m_root = Path.Combine(Path.GetTempPath(), "skipvale-bench-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_root, "scenes"));
        string prefix = layout == "children" ? "Root/" : "";
        var items = new StringBuilder();
        for (int i = 0; i < objects; i++)
        {
            if (i > 0) items.Append(',');
            items.Append($"{{ \"name\": \"O{i}\", \"components\": [ {{ \"type\": \"LoadBenchLink\", \"fields\": {{ \"target\": {{ \"ref\": \"{prefix}O{objects - 1 - i}\" }} }} }} ] }}");
        }
        string list = layout == "children" ? $"{{ \"name\": \"Root\", \"children\": [{items}] }}" : items.ToString();
        File.WriteAllText(Path.Combine(m_root, "scenes", "Bench.json"), $"{{ \"objects\": [{list}] }}");
        File.WriteAllText(Path.Combine(m_root, "scenes", "scenes.json"), "{ \"scenes\": [\"Bench\"] }");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_root, true);

    [Benchmark]
    public void Load()
    {
        FrameLoop.Reset();
        Content.Initialize(m_root);
        SceneManager.LoadScene("Bench");
        if (SceneManager.GetActiveScene().name != "Bench") throw new InvalidOperationException("the bench scene did not load");
    }
}

/// <summary>A chain of prefab files, each holding the next, loaded afresh through a scene that instances the first.</summary>
[MemoryDiagnoser]
public class PrefabChainBenchmark
{
    [Params(8, 16, 32)]
    public int depth;

    private string m_root = "";

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        m_root = Path.Combine(Path.GetTempPath(), "skipvale-bench-chain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(m_root, "prefabs"));
        for (int i = 0; i < depth; i++)
        {
            string children = i + 1 < depth ? $", \"children\": [ {{ \"prefab\": \"P{i + 1}\" }} ]" : "";
            File.WriteAllText(Path.Combine(m_root, "prefabs", $"P{i}.json"), $"{{ \"name\": \"P{i}\"{children} }}");
        }
        File.WriteAllText(Path.Combine(m_root, "scenes", "Bench.json"), "{ \"objects\": [ { \"prefab\": \"P0\" } ] }");
        File.WriteAllText(Path.Combine(m_root, "scenes", "scenes.json"), "{ \"scenes\": [\"Bench\"] }");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_root, true);

    [Benchmark]
    public void Load()
    {
        FrameLoop.Reset();
        Content.Initialize(m_root);
        Assets.Clear();
        SceneManager.LoadScene("Bench");
        if (SceneManager.GetActiveScene().name != "Bench") throw new InvalidOperationException("the bench scene did not load");
    }
}

/// <summary>Holds a reference to another object, so that loading resolves one path per object.</summary>
public sealed class LoadBenchLink : MonoBehaviour
{
    public GameObject? target;
}
