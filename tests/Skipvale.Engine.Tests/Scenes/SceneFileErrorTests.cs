/*
 * Checks that a faulty scene file is refused with an error that says where the fault is, and that
 * the scene already running carries on untouched. The table of broken scenes feeds one theory,
 * which loads a good scene, runs a frame, tries the broken one and then compares the scene, the
 * component count and the probe journal with what was there before. Further tests cover loading in
 * the background and the lookup of component classes by short, full and nested names, using the
 * small classes at the end. The journal in SceneProbes is shared static state, so it is cleared
 * before the step under test.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes;

public sealed class SceneFileErrorTests
{
    /// <summary>
    /// The scene that has to survive. Its one object carries a SceneAwakeProbe, which writes
    /// "Awake" and "Update" lines to the journal, so a restart or a halt of this scene can be seen
    /// there.
    /// </summary>
    private const string GoodScene = """
        { "objects": [ { "name": "Keeper", "components": [ { "type": "SceneAwakeProbe" } ] } ] }
        """;

    /// <summary>
    /// A row holds a description, the scene's JSON, and the object and field parts expected in the
    /// error. Number rows sit just past a limit: 1e39 fits a double but not a float, whose largest
    /// value is about 3.4e38, while 1e400 does not fit a double either. In the lone surrogate row,
    /// column 59 is the opening quote of the bad name, counted from 1. Paths use slashes for
    /// objects, dots for members and brackets for list positions from 0, so "numbers": [1, 2.5]
    /// fails at numbers[1]. The malformed row lacks a comma after 3.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenScenes => new()
    {
        {
            "unknown class",
            """{ "objects": [ { "name": "Level", "children": [ { "name": "Goal", "components": [ { "type": "NoSuchThing" } ] } ] } ] }""",
            "object 'Level/Goal'", "field 'type': unknown class 'NoSuchThing'"
        },
        {
            "unknown field",
            """{ "objects": [ { "name": "Level", "children": [ { "name": "Goal", "components": [ { "type": "SceneFieldProbe", "fields": { "bar": 1 } } ] } ] } ] }""",
            "object 'Level/Goal', component 'SceneFieldProbe'", "field 'bar': unknown field"
        },
        {
            "bad reference",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "target": { "ref": "Level/Nowhere" } } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'target': no object 'Level/Nowhere'"
        },
        {
            "reference to a missing component",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "sink": { "ref": "." } } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'sink': object '.' has no SceneEventSink"
        },
        {
            "bad value",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "speed": "fast" } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'speed': expected a number"
        },
        {
            "bad enum",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "mode": "Sideways" } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'mode': 'Sideways' is not a ProbeMode"
        },
        {
            "bad list element",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "numbers": [1, 2.5] } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'numbers[1]': expected a whole number"
        },
        {
            "bad nested field",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "record": { "levle": 1 } } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'record.levle': unknown field"
        },
        {
            "binding to an operation that does not exist",
            """{ "objects": [ { "name": "S", "components": [ { "type": "SceneEventSource", "fields": { "onFire": [ { "target": "T", "component": "SceneEventSink", "method": "Explode" } ] } } ] }, { "name": "T", "components": [ { "type": "SceneEventSink" } ] } ] }""",
            "object 'S', component 'SceneEventSource'", "field 'onFire[0]': SceneEventSink has no public operation 'Explode'"
        },
        {
            "binding to a component the target lacks",
            """{ "objects": [ { "name": "S", "components": [ { "type": "SceneEventSource", "fields": { "onFire": [ { "target": "S", "component": "SceneEventSink", "method": "Ping" } ] } } ] } ] }""",
            "object 'S', component 'SceneEventSource'", "field 'onFire[0]': object 'S' has no SceneEventSink"
        },
        {
            "binding with the wrong argument",
            """{ "objects": [ { "name": "S", "components": [ { "type": "SceneEventSource", "fields": { "onFire": [ { "target": "T", "component": "SceneEventSink", "method": "Ping", "int": 3 } ] } }, { "type": "SceneEventSink" } ] }, { "name": "T", "components": [ { "type": "SceneEventSink" } ] } ] }""",
            "object 'S', component 'SceneEventSource'", "field 'onFire[0]': SceneEventSink has no public operation 'Ping' taking int"
        },
        {
            "missing asset",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "stats": { "asset": "stats/Nope" } } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'stats': no SceneStats asset 'stats/Nope'"
        },
        {
            "asset outside the content folder",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "stats": { "asset": "../outside" } } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'stats': '../outside' is not an asset name"
        },
        {
            "missing prefab",
            """{ "objects": [ { "prefab": "Ghost", "name": "G1" } ] }""",
            "object 'G1'", "field 'prefab': no prefab 'Ghost'"
        },
        {
            "layer out of range",
            """{ "objects": [ { "name": "P", "layer": 40 } ] }""",
            "object 'P'", "field 'layer': a layer is 0 to 31"
        },
        {
            "misspelt object property",
            """{ "objects": [ { "name": "P", "postion": [0, 0, 0] } ] }""",
            "object 'P'", "field 'postion': unknown property"
        },
        {
            "position beyond a double",
            """{ "objects": [ { "name": "P", "position": [1e400, -1e39, 0] } ] }""",
            "object 'P'", "field 'position': 1e400 does not fit a finite number"
        },
        {
            "position beyond a float",
            """{ "objects": [ { "name": "P", "position": [0, -1e39, 0] } ] }""",
            "object 'P'", "field 'position': -1e39 is out of range for a float"
        },
        {
            "scale beyond a float",
            """{ "objects": [ { "name": "Level", "children": [ { "name": "Crate", "scale": [1e39, 1, 1] } ] } ] }""",
            "object 'Level/Crate'", "field 'scale': 1e39 is out of range for a float"
        },
        {
            "vector member beyond a float",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "offset": { "x": 0, "y": 1e39, "z": 0 } } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'offset.y': 1e39 is out of range for a float"
        },
        {
            "float field beyond a float",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "speed": -3.5e38 } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'speed': -3.5e38 is out of range for a float"
        },
        {
            "event argument beyond a float",
            """{ "objects": [ { "name": "S", "components": [ { "type": "SceneEventSource", "fields": { "onFire": [ { "target": "S", "component": "SceneEventSource", "method": "Fire", "float": 1e39 } ] } } ] } ] }""",
            "object 'S', component 'SceneEventSource'", "field 'onFire[0].float': 1e39 is out of range for a float"
        },
        {
            "rotation of four zeros",
            """{ "objects": [ { "name": "P", "rotation": [0, 0, 0, 0] } ] }""",
            "object 'P'", "field 'rotation': a rotation [x, y, z, w] must not be all zeros"
        },
        {
            "enum number that names no value",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "mode": 99 } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'mode': 99 is not a ProbeMode (one of Once, Loop, PingPong)"
        },
        {
            "flags number with a bit that names nothing",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "flags": 9 } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'flags': 9 is not a ProbeFlags"
        },
        {
            "component of a reference given as a number",
            """{ "objects": [ { "name": "A" }, { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "sink": { "ref": "A", "component": 5 } } } ] } ] }""",
            "object 'P', component 'SceneFieldProbe'", "field 'sink.component': expected a component class name, found the number 5"
        },
        {
            "object name with a lone surrogate",
            """{ "objects": [ { "name": "Level", "children": [ { "name": "\ud800" } ] } ] }""",
            "object 'Level/?'", "field 'name': text that is not valid UTF-8 or holds a lone UTF-16 surrogate at line 1, column 59"
        },
        {
            "field value with a lone low surrogate",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneFieldProbe", "fields": { "label": "a\udc00b" } } ] } ] }""",
            "object 'P'", "field 'label': text that is not valid UTF-8 or holds a lone UTF-16 surrogate"
        },
        {
            "fields that do not hold together",
            """{ "objects": [ { "name": "P", "components": [ { "type": "SceneCheckedProbe", "fields": { "parts": [] } } ] } ] }""",
            "object 'P', component 'SceneCheckedProbe'", "field 'parts': needs at least one part"
        },
        {
            "fields that do not hold together, left at their defaults",
            """{ "objects": [ { "name": "Level", "children": [ { "name": "P", "components": [ { "type": "SceneCheckedProbe" } ] } ] } ] }""",
            "object 'Level/P', component 'SceneCheckedProbe'", "field 'parts': needs at least one part"
        },
        {
            "malformed JSON",
            "{ \"objects\": [ { \"name\": \"Level\", \"children\": [ { \"name\": \"Goal\", \"components\": [ { \"type\": \"SceneFieldProbe\", \"fields\": { \"count\": 3 \"speed\": 1 } } ] } ] } ] }",
            "object 'Level/Goal'", "field 'count': malformed JSON at line 1"
        },
    };

    /// <summary>
    /// Runs once per row of the table. The order of the steps matters: the good scene must have
    /// woken and run before the counts are taken, and the journal must be empty before the broken
    /// load, or lines from the good scene's own start would confuse the checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_file_object_and_field_and_leaves_the_running_scene_alone(
        string what, string json, string objectPart, string fieldPart)
    {
        using var content = new ContentFolder();
        content.Scene("Good", GoodScene).Scene("Broken", json);
        // Both scenes go into the scene list, but the good one is still loaded by an explicit
        // call, so the test knows which scene is active when the broken load begins.
        content.Start("Good", "Broken");
        SceneManager.LoadScene("Good");
        // Lets Keeper have its first frame now, so that its start-up lines are in the journal
        // before the journal is cleared.
        FrameLoop.Step(1f / 60f);
        // Despite the variable's name, this counts objects of type Component and not just probes,
        // so other components left over from the broken scene would change the number too.
        int probesBefore = EngineObject.FindObjectsOfType<Component>(true).Length;
        // Without this, Keeper's earlier "Awake" line would fail the check below, and its earlier
        // "Update" line would satisfy the last check even if the scene had stopped.
        SceneProbes.journal.Clear();

        // The refusal is expected to arrive as a logged error. An exception thrown from this call
        // would fail the test before any check ran.
        SceneManager.LoadScene("Broken");

        string errors = ContentFolder.Errors();
        // Assert.True is used with a message so that a failure shows the row's description and the
        // full error text, which tells the many rows apart.
        Assert.True(errors.Contains("Broken.json: ", StringComparison.Ordinal), $"{what}: {errors}");
        // The parts are searched for separately, so a row may give only the start of the location.
        // "object 'P'" also matches when a component name follows it.
        Assert.True(errors.Contains(objectPart, StringComparison.Ordinal), $"{what}: {errors}");
        Assert.True(errors.Contains(fieldPart, StringComparison.Ordinal), $"{what}: {errors}");
        Assert.Equal("Good", SceneManager.GetActiveScene().name);
        // An equal count means that the broken scene left no components behind and that Keeper
        // lost none, unless the two happened to cancel out. The active scene's name alone would
        // not show this.
        Assert.Equal(probesBefore, EngineObject.FindObjectsOfType<Component>(true).Length);
        // Catches a reload of the good scene as well: Keeper waking a second time would write a
        // new "Awake" line, although name and count would look the same.
        Assert.DoesNotContain(SceneProbes.journal, line => line.StartsWith("Awake", StringComparison.Ordinal));
        FrameLoop.Step(1f / 60f);
        // The journal was cleared after Keeper's first frame, so this line can only come from a
        // later update and shows that the old scene still runs.
        Assert.Contains("Update Keeper", SceneProbes.journal);
    }

    /// <summary>
    /// A failed background load must still finish. If isDone stayed false, code that waits for the
    /// operation would wait forever.
    /// </summary>
    [Fact]
    public void A_background_load_of_a_broken_scene_completes_without_replacing_the_running_one()
    {
        using var content = new ContentFolder();
        content.Scene("Good", GoodScene).Scene("Broken", """{ "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");
        content.Start("Good", "Broken");
        SceneManager.LoadScene("Good");
        AsyncOperation op = SceneManager.LoadSceneAsync("Broken")!;
        // The background load gets its work done while frames run, so the result is read only
        // after some have passed. Three must be enough for this small file.
        FrameLoop.Run(3);
        Assert.True(op.isDone);
        Assert.Equal("Good", SceneManager.GetActiveScene().name);
        // The operation reports just that it is done, so the log is where the test finds out that
        // the load failed and at which object.
        Assert.Contains("Broken.json: object 'X'", ContentFolder.Errors(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Two component classes are called SameName, one in this namespace and one in Other. The short
    /// name fits both, so the loader must refuse it rather than pick one, and the full name must
    /// settle it.
    /// </summary>
    [Fact]
    public void An_ambiguous_short_class_name_asks_for_the_full_name()
    {
        using var content = new ContentFolder();
        content.LoadOnly("""{ "objects": [ { "name": "A", "components": [ { "type": "SameName" } ] } ] }""");
        Assert.Contains("ambiguous", ContentFolder.Errors(), StringComparison.Ordinal);
        // Loading again in the same folder also shows that a refused scene does not stop the next
        // one from loading.
        content.LoadOnly("""{ "objects": [ { "name": "A", "components": [ { "type": "Skipvale.Engine.Tests.Scenes.Other.SameName" } ] } ] }""");
        // The type is written as Other.SameName because a bare SameName would mean the class
        // declared below, and the test would then look for the wrong component.
        Assert.NotNull(GameObject.Find("A")!.GetComponent<Other.SameName>());
    }

    /// <summary>
    /// The three spellings must lead to the same class. The plus sign is how .NET reflection
    /// separates a nested type from its outer type, and the dot is how C# source writes it.
    /// </summary>
    [Theory]
    [InlineData("NestedComponent")]
    [InlineData("Skipvale.Engine.Tests.Scenes.ComponentHolder+NestedComponent")]
    [InlineData("Skipvale.Engine.Tests.Scenes.ComponentHolder.NestedComponent")]
    public void A_nested_component_class_is_found_by_its_short_or_full_name(string typeName)
    {
        using var content = new ContentFolder();
        // With two dollar signs only double braces mark an inserted value, so the single braces of
        // the JSON can stand as they are.
        content.LoadOnly($$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{typeName}}" } ] } ] }""");
        Assert.Equal("", ContentFolder.Errors());
        Assert.NotNull(GameObject.Find("A")!.GetComponent<ComponentHolder.NestedComponent>());
    }

    /// <summary>
    /// Tells two mistakes apart. ComponentHolder exists but does not derive from Component, so the
    /// error must say that, by short and by full name, while a name that matches no class is
    /// reported as unknown.
    /// </summary>
    [Theory]
    [InlineData("ComponentHolder", "is not a Component class")]
    [InlineData("Skipvale.Engine.Tests.Scenes.ComponentHolder", "is not a Component class")]
    [InlineData("NoSuchComponentAnywhere", "unknown class 'NoSuchComponentAnywhere'")]
    public void A_class_name_that_is_no_component_is_refused_with_the_reason(string typeName, string reason)
    {
        using var content = new ContentFolder();
        content.LoadOnly($$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{typeName}}" } ] } ] }""");
        Assert.Contains(reason, ContentFolder.Errors(), StringComparison.Ordinal);
    }
}

/// <summary>
/// Shares its short name with Other.SameName on purpose. Renaming either one would make the short
/// name unique and break the test of ambiguous names.
/// </summary>
public sealed class SameName : MonoBehaviour;

/// <summary>
/// Serves two tests: as a class that is found but is no component, and as the outer type of one
/// that is. It must therefore stay outside the Component classes. Its name and that of the nested
/// class appear as text in the test data, where a rename will not reach them.
/// </summary>
public static class ComponentHolder
{
    public sealed class NestedComponent : MonoBehaviour;
}
