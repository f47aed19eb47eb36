/*
 * Checks loading when prefabs hold other prefabs: a chain at the nesting limit loads, while a
 * longer chain, a cycle or too many instances is refused and leaves no objects of its own. A test
 * writes prefab files into a fresh ContentFolder, loads a scene that names the outermost one, then
 * compares the logged errors and the live objects. The files must exist before the load.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes;

/// <summary>Prefabs holding prefabs: chains, cycles and many copies.</summary>
public sealed class PrefabNestingTests
{
    /// <summary>Prefabs P0 … P(files-1), each holding <paramref name="copies"/> instances of the next.</summary>
    private static void WriteChain(ContentFolder content, int files, int copies = 1)
    {
        for (int i = 0; i < files; i++)
        {
            // The last prefab gets no children, so the chain ends without naming a missing file.
            // With files = 3 and copies = 2, P0 holds two P1, P1 holds two P2, and P2 holds
            // nothing.
            string children = i + 1 < files
                ? ", \"children\": [" + string.Join(", ", Enumerable.Repeat($"{{ \"prefab\": \"P{i + 1}\" }}", copies)) + "]"
                : "";
            content.Prefab($"P{i}", $"{{ \"name\": \"P{i}\"{children} }}");
        }
    }

    /// <summary>The objects there are, but for the (then empty) holder of prefab templates.</summary>
    private static string[] Objects() =>
        EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.name).Where(n => n != "[Prefabs]").ToArray();

    /// <summary>
    /// Counts levels along first children only, the starting object included, which is enough for a
    /// chain with one copy per level.
    /// </summary>
    private static int Depth(Transform t) => t.childCount == 0 ? 1 : 1 + Depth(t.GetChild(0));

    [Fact]
    public void A_chain_of_as_many_prefabs_as_may_nest_loads()
    {
        using var content = new ContentFolder();
        WriteChain(content, LoadChain.maxDepth);

        content.LoadOnly("""{ "objects": [ { "prefab": "P0", "name": "Chain" } ] }""");

        Assert.Equal("", ContentFolder.Errors());
        Assert.Equal(LoadChain.maxDepth, Depth(GameObject.Find("Chain")!.transform));
    }

    [Theory]
    [InlineData(LoadChain.maxDepth + 1)]
    [InlineData(5000)]
    public void A_deeper_chain_is_refused_once_naming_the_chain_and_leaves_nothing(int files)
    {
        using var content = new ContentFolder();
        WriteChain(content, files);
        content.Scene("Good", """{ "objects": [ { "name": "Keeper" } ] }""");
        // "Before" comes ahead of the bad prefab, so a half-built scene would show up in
        // Objects().
        content.Scene("Deep", """{ "objects": [ { "name": "Before" }, { "prefab": "P0", "name": "Chain" } ] }""");
        content.Start("Good", "Deep");
        SceneManager.LoadScene("Good");

        SceneManager.LoadScene("Deep");

        // The message lists one name more than the limit, P0 to P32, ending at the prefab that
        // went too deep. The 5000-file case expects the same text, so loading must stop there. The
        // 32 in the expected message is literal and has to follow any change of maxDepth.
        string chain = string.Join(" > ", Enumerable.Range(0, LoadChain.maxDepth + 1).Select(i => $"prefabs/P{i}"));
        LogEntry error = Assert.Single(Debug.entries, e => e.type == LogType.Error);
        Assert.Equal($"Deep.json: object 'Chain', field 'prefab': prefabs and assets nest more than 32 deep: {chain}", error.message);
        Assert.Equal("Good", SceneManager.GetActiveScene().name);
        Assert.Equal(["Keeper"], Objects());
    }

    /// <summary>
    /// The second case closes the cycle through another file and a plain child: Loop, Other,
    /// Deeper, Loop.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Loop", "children": [ { "prefab": "Loop" } ] }""", "", "prefab 'Loop' contains itself")]
    [InlineData("""{ "name": "Loop", "children": [ { "prefab": "Other" } ] }""",
        """{ "name": "Other", "children": [ { "name": "Deeper", "children": [ { "prefab": "Loop" } ] } ] }""", "prefab 'Loop' contains itself")]
    public void A_prefab_that_contains_itself_is_refused(string loop, string other, string problem)
    {
        using var content = new ContentFolder();
        content.Prefab("Loop", loop);
        if (other.Length > 0) content.Prefab("Other", other);

        content.LoadOnly("""{ "objects": [ { "prefab": "Loop" } ] }""");

        Assert.Contains(problem, ContentFolder.Errors(), StringComparison.Ordinal);
        Assert.Empty(Objects());
    }

    [Fact]
    public void Prefabs_that_multiply_past_the_object_budget_are_refused_naming_the_file()
    {
        using var content = new ContentFolder();
        // P0 holds 60 copies of P1 (3,661 objects each): 219,661 objects, past the budget; P1 is within it.
        WriteChain(content, 4, copies: 60);
        content.Prefab("Many", """{ "name": "Many", "children": [ { "prefab": "P0" } ] }""");

        content.LoadOnly("""{ "objects": [ { "prefab": "Many" } ] }""");

        // The scene names only Many, yet the error must name P0, the file whose own count first
        // passes the budget.
        Assert.Contains(
            $"prefabs/P0.json: object 'P0/P1', field 'prefab': the file makes more than {JsonSceneReader.maxObjects} objects (prefab instances included)",
            ContentFolder.Errors(), StringComparison.Ordinal);
        Assert.Empty(Objects());
    }
}
