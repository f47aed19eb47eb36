/*
 * Checks how controllers are validated, both those read from JSON files and one built in code, by
 * provoking errors and comparing the logged messages. The file tests write their assets into a
 * ContentFolder, trigger a load, and then read ContentFolder.Errors() or Debug.entries, so an
 * asset has to be on disk before the load that names it. Layer wraps a list of states in a shared
 * parameter block, which keeps such a case down to the part at fault. The last test has no file
 * and leaves the checking to the Animator that is given the controller.
 */
using Skipvale.Engine.Tests.Scenes;

namespace Skipvale.Engine.Tests.Animation;

public sealed class AnimatorControllerFileTests
{
    /// <summary>
    /// Holds a bare JSON member without outer braces, so that Layer can splice it into an object.
    /// It declares no parameter 'G', which one of the rows below relies on.
    /// </summary>
    private const string k_parameters = """
        "parameters": [ { "name": "F", "type": "Float" }, { "name": "I", "type": "Int" }, { "name": "T", "type": "Trigger" } ]
        """;

    /// <summary>
    /// With the $$ prefix single braces are literal JSON and only double braces insert a value.
    /// Text passed as extra lands directly before "states", so it must end with its own comma.
    /// </summary>
    private static string Layer(string states, string extra = "") =>
        $$"""{ {{k_parameters}}, "layers": [ { "name": "Base", {{extra}} "states": {{states}} } ] }""";

    /// <summary>
    /// Each row pairs a controller's JSON with a piece of the error it must log. Indices count from
    /// zero and the later of two clashing entries is blamed: two states called 'A' give
    /// states[1].name, and thresholds 1 and 1 give motions[1].threshold, since equal values do not
    /// increase. The last row's JSON breaks off before its closing brackets, so it expects no more
    /// than the file name.
    /// </summary>
    public static TheoryData<string, string> brokenControllers => new()
    {
        { Layer("""[ { "name": "A", "transitions": [ { "to": "Nowhere", "conditions": [ { "parameter": "T", "mode": "If" } ] } ] } ]"""),
            "Test.json: object 'Test', field 'layers[0].states[0].transitions[0].to': no state 'Nowhere' in this layer" },
        { Layer("""[ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "G", "mode": "If" } ] } ] } ]"""),
            "field 'layers[0].states[0].transitions[0].conditions[0].parameter': no parameter 'G' in this controller" },
        { Layer("""[ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "F", "mode": "If" } ] } ] } ]"""),
            "field 'layers[0].states[0].transitions[0].conditions[0].mode': 'If' does not apply to the Float parameter 'F'" },
        { Layer("""[ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "F", "mode": "Equals" } ] } ] } ]"""),
            "conditions[0].mode': 'Equals' does not apply to the Float parameter 'F'" },
        { Layer("""[ { "name": "A", "transitions": [ { "to": "A" } ] } ]"""),
            "field 'layers[0].states[0].transitions[0].conditions': a transition needs conditions or an exit time" },
        { Layer("""[ { "name": "A" } ]""", "\"anyStateTransitions\": [ { \"to\": \"A\", \"hasExitTime\": true } ],"),
            "field 'layers[0].anyStateTransitions[0].hasExitTime'" },
        { Layer("""[ { "name": "A" }, { "name": "A" } ]"""), "field 'layers[0].states[1].name': the layer already has a state called 'A'" },
        { Layer("""[ { "name": "A" } ]""", "\"defaultState\": \"B\","), "field 'layers[0].defaultState': no state 'B' in this layer" },
        { Layer("""[ { "name": "A", "blend": { "parameter": "I", "motions": [ { "clip": { "asset": "animation/Good" } } ] } } ]"""),
            "field 'layers[0].states[0].blend.parameter': 'I' is of type Int; this needs a Float parameter" },
        { Layer("""[ { "name": "A", "blend": { "parameter": "F", "motions": [ { "clip": { "asset": "animation/Good" }, "threshold": 1 }, { "clip": { "asset": "animation/Good" }, "threshold": 1 } ] } } ]"""),
            "field 'layers[0].states[0].blend.motions[1].threshold': thresholds must increase" },
        { Layer("""[ { "name": "A", "speedParameter": "T" } ]"""), "field 'layers[0].states[0].speedParameter'" },
        { Layer("""[ { "name": "A", "clip": { "asset": "animation/Missing" } } ]"""),
            "field 'layers[0].states[0].clip': no AnimationClip asset 'animation/Missing'" },
        { Layer("""[ { "name": "A", "clip": { "asset": "animation/Bad" } } ]"""),
            "Test.json: object 'Test', field 'layers[0].states[0].clip': animation/Bad.json: object 'Bad', field 'curves[0].keys[0]'" },
        { Layer("""[ { "name": "A", "clip": { "asset": "animation/Good" }, "blend": { "parameter": "F", "motions": [] } } ]"""),
            "field 'layers[0].states[0]': a state plays either a clip or a blend, not both" },
        { """{ "parameters": [ { "name": "F" }, { "name": "F", "type": "Int" } ], "layers": [ { "states": [ { "name": "A" } ] } ] }""",
            "field 'parameters[1].name': parameters[0] is already called 'F'" },
        { """{ "parameters": [], "layers": [] }""", "field 'layers': a controller needs at least one layer" },
        { """{ "layers": [ { "states": [ { "name": "A", "speed": "fast" } ] } ] }""", "field 'layers[0].states[0].speed': expected a number" },
        { """{ "layers": [ { "states": [ { "name": "A", "transitions": [ { "to": "A", "hasExitTime": true, "duraton": 1 } ] } ] } ] }""",
            "field 'layers[0].states[0].transitions[0].duraton': unknown field" },
        { """{ "layers": [ { "states": [ { "name": "A" } ] """, "Test.json" },
    };

    /// <summary>
    /// Good.json and Bad.json are written for every row, though only the rows that name a clip read
    /// them.
    /// </summary>
    [Theory]
    [MemberData(nameof(brokenControllers))]
    public void A_malformed_controller_file_is_refused_with_a_message_naming_the_file_and_the_field(string json, string expected)
    {
        using var content = new ContentFolder();
        // A localScale key is the time followed by three components, four numbers in all. Bad.json
        // has only three, so the row using it expects the clip's own message nested inside the
        // controller's.
        content.Write("animation/Good.json", """{ "curves": [ { "path": "", "property": "localScale", "keys": [[0, 1, 1, 1]] } ] }""");
        content.Write("animation/Bad.json", """{ "curves": [ { "path": "", "property": "localScale", "keys": [[0, 1, 1]] } ] }""");
        // The name Test is part of the expected texts, which mention Test.json and object 'Test'.
        content.Write("animation/Test.json", json);

        // A refused file gives null and a logged error, not an exception.
        Assert.Null(Assets.Load<AnimatorController>("animation/Test"));
        Assert.Contains(expected, ContentFolder.Errors());
    }

    [Fact]
    public void A_scene_whose_animator_names_a_broken_controller_fails_to_load_naming_both_files_and_fields()
    {
        using var content = new ContentFolder();
        // 'A' is the only state, so the transition to 'B' cannot be resolved. The controller is
        // written first because loading the scene below pulls it in.
        content.Write("animation/Test.json", Layer("""[ { "name": "A", "transitions": [ { "to": "B", "hasExitTime": true } ] } ]"""));
        content.LoadOnly("""
            { "objects": [ { "name": "Figure", "components": [
              { "type": "Animator", "fields": { "controller": { "asset": "animation/Test" } } } ] } ] }
            """);

        // The object is missing altogether; it is not created with an animator that lacks its
        // controller.
        Assert.Null(GameObject.Find("Figure"));
        string errors = ContentFolder.Errors();
        // Both messages are needed to find the fault: the first leads from the scene's object to
        // the reference, the second from the controller to the bad field.
        Assert.Contains("Test.json: object 'Figure', component 'Animator', field 'controller'", errors);
        Assert.Contains("field 'layers[0].states[0].transitions[0].to': no state 'B' in this layer", errors);
    }

    [Fact]
    public void An_animator_whose_clip_animates_an_object_that_is_not_there_warns_and_plays_the_rest()
    {
        using var content = new ContentFolder();
        // The two curves without a target come before the good one, so the test would fail if
        // binding stopped at the first that cannot be resolved.
        content.Write("animation/Two.json", """
            { "curves": [
              { "path": "Missing", "property": "localScale", "keys": [[0, 2, 2, 2]] },
              { "path": "", "property": "CanvasGroup.alpha", "keys": [[0, 0.5]] },
              { "path": "Here", "property": "localScale", "keys": [[0, 3, 3, 3]] } ] }
            """);
        content.Write("animation/Test.json", """{ "layers": [ { "states": [ { "name": "A", "clip": { "asset": "animation/Two" } } ] } ] }""");
        var root = new GameObject("Root");
        var here = new GameObject("Here");
        // Curve paths are resolved below the animator's own object, so 'Here' must be a child of
        // Root, while an empty path means Root itself.
        here.transform.SetParent(root.transform, false);
        Animator animator = root.AddComponent<Animator>();
        animator.controller = Assets.Load<AnimatorController>("animation/Test");
        FrameLoop.Run(1);

        Assert.Equal(3f, here.transform.localScale.X);
        // Joining the messages keeps the test independent of the order in which the warnings are
        // logged.
        string warnings = string.Join("\n", Debug.entries.Where(e => e.type == LogType.Warning).Select(e => e.message));
        Assert.Contains("clip 'Two' animates 'Missing', which is not below 'Root'", warnings);
        Assert.Contains("animates 'CanvasGroup.alpha' of 'Root', which has no CanvasGroup", warnings);
    }

    [Fact]
    public void A_controller_built_in_code_is_checked_when_an_animator_first_uses_it()
    {
        // No ContentFolder is made here, so the test resets the frame loop itself.
        FrameLoop.Reset();
        // The error below is expected and need not show up in the console.
        Debug.echoToConsole = false;
        var controller = new AnimatorController { name = "Made" };
        controller.layers.Add(new AnimatorControllerLayer
        {
            states = [new AnimatorState { name = "A", transitions = [new AnimatorStateTransition { to = "B", hasExitTime = true }] }],
        });
        var go = new GameObject("Figure");
        Animator animator = go.AddComponent<Animator>();
        animator.controller = controller;

        // Assigning the controller does not throw; the failed check shows as an animator that
        // reports having none.
        Assert.False(animator.hasController);
        animator.Play("A");
        // With its controller refused, the animator still keeps the name it was told to play.
        Assert.Equal("A", animator.currentState);
        // There is no file to name, so the message starts from the animator's object and the
        // controller's name instead.
        Assert.Contains("Animator on 'Figure': controller 'Made', field 'layers[0].states[0].transitions[0].to': no state 'B'", ContentFolder.Errors());
    }
}
