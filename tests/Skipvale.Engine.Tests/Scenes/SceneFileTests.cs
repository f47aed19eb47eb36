/*
 * Checks that valid scene files turn into the right objects, field values, references and event
 * bindings, and that the scene list drives loading by name and index. Most tests write JSON into a
 * temporary ContentFolder, load it, then look objects up by path and read their state or the
 * shared probe journal. One test instead loads the repository's own content, found by walking up
 * from the test binaries. Steps of the frame loop come after loading, since waking happens during
 * the load and updates happen in frames.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes;

public sealed class SceneFileTests
{
    /// <summary>
    /// Covers the field kinds in one file. The comment and the trailing commas are part of the
    /// test, as the reader must accept them. Player refers to Level and Route, which come later, so
    /// references can be resolved only once those objects exist. "." means the object itself and
    /// "./" starts a path below it. Where a reference names no component, the field's type decides
    /// what is taken: "sink" gets the SceneEventSink and "target" the object.
    /// </summary>
    private const string FieldScene = """
        {
          "objects": [
            {
              "name": "Player", "tag": "Player", "layer": 8,
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [
                { "type": "Skipvale.Engine.Tests.Scenes.SceneFieldProbe", "fields": {
                    "count": 7, "big": 5000000000, "speed": 4.5, "precise": 0.125, "flag": true, "label": "hero",
                    "mode": "PingPong", "flags": "Red, Blue",
                    "size": [1, 2], "offset": [0, 1.5, -3], "turn": [0, 90, 0],
                    "tint": [1, 0, 0, 0.5], "hexTint": "#00FF00",
                    "numbers": [1, 2, 3], "states": ["A", "B"],
                    "record": { "level": 4, "name": "x", "times": [1.5, 2.5] },
                    "pair": { "a": 9, "b": 0.5 },
                    "target": { "ref": "Level/Goal" },
                    "targetTransform": { "ref": "Level/Goal", "component": "Transform" },
                    "sink": { "ref": "Level/Goal" },
                    "self": { "ref": "." },
                    "below": { "ref": "./Body/Head" },
                    "waypoints": [ { "ref": "Route/A", "component": "Transform" }, { "ref": "Route/B" } ],
                    "maybe": 3,
                    "m_hidden": 11
                } }
              ],
              "children": [ { "name": "Body", "children": [ { "name": "Head", "active": false } ] } ]
            },
            // Forward references: these come after the player.
            { "name": "Level", "children": [ { "name": "Goal", "components": [ { "type": "SceneEventSink" } ] } ] },
            { "name": "Route", "children": [ { "name": "A" }, { "name": "B", "position": [5, 0, 0] } ] },
          ],
        }
        """;

    [Fact]
    public void A_scene_file_builds_objects_children_components_and_every_kind_of_field_value()
    {
        using var content = new ContentFolder();
        content.LoadOnly(FieldScene);
        // Comes first so that a loading fault is shown as its message and not as a null object
        // further down.
        Assert.Equal("", ContentFolder.Errors());

        GameObject player = GameObject.Find("Player")!;
        Assert.Equal("Player", player.tag);
        Assert.Equal(8, player.layer);
        Assert.Equal(new Vector3(1, 2, 3), player.transform.localPosition);
        // Three rotation numbers are angles in degrees. A turn of 90 about y carries the forward
        // axis from +Z to +X. Rounding in the quaternion leaves tiny errors, hence a tolerance and
        // not equality.
        Assert.True(Vector3.Distance(Vector3.UnitX, player.transform.forward) < 1e-4f);
        Assert.Equal(new Vector3(2, 2, 2), player.transform.localScale);
        Assert.False(player.transform.Find("Body/Head")!.gameObject.activeSelf);

        var p = player.GetComponent<SceneFieldProbe>()!;
        Assert.Equal(7, p.count);
        // Five billion is above the int maximum of 2,147,483,647, so reading the number as an int
        // on the way would fail here.
        Assert.Equal(5000000000L, p.big);
        Assert.Equal(4.5f, p.speed);
        Assert.Equal(0.125, p.precise);
        Assert.True(p.flag);
        Assert.Equal("hero", p.label);
        Assert.Equal(ProbeMode.PingPong, p.mode);
        Assert.Equal(ProbeFlags.Red | ProbeFlags.Blue, p.flags);
        Assert.Equal(new Vector2(1, 2), p.size);
        Assert.Equal(new Vector3(0, 1.5f, -3), p.offset);
        Assert.True(Vector3.Distance(Vector3.UnitX, p.turn * Vector3.UnitZ) < 1e-4f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), p.tint);
        // The hex text gives no alpha, which must then be 1.
        Assert.Equal(new Color(0, 1, 0, 1), p.hexTint);
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal(["A", "B"], p.states);
        Assert.Equal(4, p.record.level);
        Assert.Equal("x", p.record.name);
        Assert.Equal([1.5f, 2.5f], p.record.times);
        Assert.Equal(9, p.pair.a);
        Assert.Equal(0.5f, p.pair.b);
        Assert.Equal(3, p.maybe);
        // The file calls this field "m_hidden", while the test reads it through the member hidden.
        Assert.Equal(11, p.hidden);

        GameObject goal = GameObject.Find("Level/Goal")!;
        Assert.Same(goal, p.target);
        Assert.Same(goal.transform, p.targetTransform);
        Assert.Same(goal.GetComponent<SceneEventSink>(), p.sink);
        Assert.Same(player, p.self);
        Assert.Same(player.transform.Find("Body/Head")!.gameObject, p.below);
        // The second waypoint leaves out "component" and must still arrive as a Transform, taken
        // from the list's element type. The order of the file is kept.
        Assert.Equal(["A", "B"], p.waypoints.Select(w => w.name));
        Assert.Equal(new Vector3(5, 0, 0), p.waypoints[1].position);
    }

    /// <summary>
    /// First stands before Second in the file and reads Second's count when it wakes. Waking
    /// objects as they are built would be too early to see the 5.
    /// </summary>
    [Fact]
    public void A_component_wakes_only_after_every_field_of_the_file_is_set()
    {
        using var content = new ContentFolder();
        content.LoadOnly("""
            { "objects": [
              { "name": "First", "components": [ { "type": "SceneAwakeProbe", "fields": { "myCount": 2, "other": { "ref": "Second" } } } ] },
              { "name": "Second", "components": [ { "type": "SceneFieldProbe", "fields": { "count": 5 } } ] }
            ] }
            """);
        // The whole journal is compared, so this also shows that no update ran during the load.
        Assert.Equal(["Awake First: myCount=2, other=5"], SceneProbes.journal);
        FrameLoop.Step(1f / 60f);
        Assert.Contains("Update First", SceneProbes.journal);
    }

    /// <summary>
    /// The file lists no AudioSource, so the one found on A must have been added because
    /// SceneNeedsAudio requires it.
    /// </summary>
    [Fact]
    public void Disabled_behaviours_and_required_components_come_from_the_file()
    {
        using var content = new ContentFolder();
        content.LoadOnly("""
            { "objects": [ { "name": "A", "components": [
                { "type": "SceneAwakeProbe", "enabled": false },
                { "type": "SceneNeedsAudio" }
            ] } ] }
            """);
        GameObject a = GameObject.Find("A")!;
        Assert.False(a.GetComponent<SceneAwakeProbe>()!.enabled);
        Assert.Single(a.GetComponents<AudioSource>());
        FrameLoop.Step(1f / 60f);
        // The frame has run, so a missing line means that the disabled probe was skipped, not that
        // it had no chance to update.
        Assert.DoesNotContain("Update A", SceneProbes.journal);
    }

    /// <summary>
    /// A binding's fixed argument is given under a key for its type, such as "int" or "string". One
    /// marked "dynamic" passes on the value given to Invoke instead, so Invoke(42) becomes
    /// Count(42) and not a number from the file.
    /// </summary>
    [Fact]
    public void Event_bindings_from_the_file_run_in_file_order_before_the_listeners_added_in_code()
    {
        using var content = new ContentFolder();
        content.LoadOnly("""
            { "objects": [
              { "name": "Source", "components": [ { "type": "SceneEventSource", "fields": {
                  "onFire": [
                    { "target": "Sink", "component": "SceneEventSink", "method": "Ping" },
                    { "target": "Sink", "component": "SceneEventSink", "method": "Say", "string": "hi" },
                    { "target": "Sink", "component": "SceneEventSink", "method": "Count", "int": 2 },
                    { "target": "Sink", "component": "SceneEventSink", "method": "Scale", "float": 0.5 },
                    { "target": "Sink", "component": "SceneEventSink", "method": "Show", "object": { "ref": "Panel" } },
                    { "target": "Door", "method": "SetActive", "bool": false }
                  ],
                  "onValue": [ { "target": "Sink", "component": "SceneEventSink", "method": "Count", "dynamic": true } ]
              } } ] },
              { "name": "Sink", "components": [ { "type": "SceneEventSink", "fields": { "id": "s" } } ] },
              { "name": "Panel" },
              { "name": "Door" }
            ] }
            """);
        Assert.Equal("", ContentFolder.Errors());
        var source = GameObject.Find("Source")!.GetComponent<SceneEventSource>()!;
        // Added after loading, so "code" must come after the lines of the file's bindings.
        source.onFire.AddListener(() => SceneProbes.journal.Add("code"));
        source.onValue.AddListener(v => SceneProbes.journal.Add($"code({v})"));

        source.onFire.Invoke();
        source.onValue.Invoke(42);

        Assert.Equal(["s.Ping", "s.Say(hi)", "s.Count(2)", "s.Scale(0.5)", "s.Show(Panel)", "code", "s.Count(42)", "code(42)"],
            SceneProbes.journal);
        // The Door binding names no component and so calls SetActive on the object itself. It
        // writes no journal line; its effect shows here, because Find does not return an inactive
        // object.
        Assert.Null(GameObject.Find("Door"));
    }

    [Fact]
    public void The_scene_list_gives_names_and_positions_and_the_first_scene_loads_by_index()
    {
        using var content = new ContentFolder();
        content.Scene("One", """{ "objects": [ { "name": "InOne" } ] }""")
            .Scene("Two", """{ "objects": [ { "name": "InTwo" } ] }""");
        content.Start("One", "Two");
        Assert.Equal(["One", "Two"], SceneManager.sceneList);

        // Positions count from 0 in list order, so 1 is "Two".
        SceneManager.LoadScene(1);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("InTwo"));
        SceneManager.LoadScene("One");
        // Loading a scene replaces the one before it, so the objects of "Two" must be gone.
        Assert.Null(GameObject.Find("InTwo"));
        Assert.NotNull(GameObject.Find("InOne"));
    }

    /// <summary>
    /// The cases are a text cut short, a string in place of the array, an array in place of the
    /// outer object, and an entry that is no string. In the last one the valid "A" is dropped as
    /// well: one bad entry empties the list.
    /// </summary>
    [Theory]
    [InlineData("{ \"scenes\": [\"A\", ")]
    [InlineData("{ \"scenes\": \"A\" }")]
    [InlineData("[\"A\"]")]
    [InlineData("{ \"scenes\": [\"A\", 3] }")]
    public void A_malformed_scene_list_is_logged_and_lists_no_scenes(string list)
    {
        using var content = new ContentFolder();
        content.Write("scenes/scenes.json", list);
        Content.Initialize(content.root);
        Assert.Empty(SceneManager.sceneList);
        Assert.Contains("scenes.json", ContentFolder.Errors(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_tiny_scene_of_the_repository_loads_and_runs()
    {
        using var content = new ContentFolder();
        string repoContent = FindRepositoryContent();
        Content.Initialize(repoContent);
        int index = SceneManager.GetBuildIndexByName("TinyScene");
        // Stops with a clear message if the scene is not listed, before a negative index reaches
        // LoadScene.
        Assert.True(index >= 0, "the tiny scene is in the scene list");
        SceneManager.LoadScene(index);
        // Runs many frames so that errors raised by running components, and not just by loading,
        // reach the log before it is checked.
        FrameLoop.Run(120);
        Assert.Equal("", ContentFolder.Errors());
        Assert.Equal("Idle", GameObject.Find("Spinner")!.GetComponent<Animator>()!.currentState);
        Assert.NotNull(GameObject.Find("Level/Goal"));
    }

    /// <summary>
    /// Climbs from the test binaries to the nearest folder whose "content" holds
    /// scenes/scenes.json. Looking for that file, and not just the folder, passes over an unrelated
    /// "content" directory on the way. Parent is null at the drive's root, which ends the loop.
    /// </summary>
    internal static string FindRepositoryContent()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "scenes.json"))) return candidate;
        }
        throw new InvalidOperationException("The repository's content folder was not found.");
    }
}
