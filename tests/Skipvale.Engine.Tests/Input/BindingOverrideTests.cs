/*
 * Checks replacing the controls behind an action's bindings while the asset's own paths stay
 * known: applying, refusing, removing, saving and loading overrides, and showing paths as text. An
 * override addresses a binding by its index in the flat list described above k_asset, so that
 * order is checked first and the other tests build on it. Most tests parse the asset, apply
 * overrides, set device state, run Frame and read the action. Saved overrides travel as JSON that
 * names action, index and original path, which lets loading find a binding that has moved.
 */
using System.Numerics;
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

public class BindingOverrideTests
{
    // Bindings: Jump 0 space, 1 buttonSouth; Move 0 the composite, 1 up w, 2 up upArrow, 3 down s, 4 left a, 5 right d;
    // Look 0 mouse delta, 1 its modifier, 2 rightStick.
    private const string k_asset = """
        { "name": "Jump", "type": "Button", "bindings": ["<Keyboard>/space", "<Gamepad>/buttonSouth"] },
        { "name": "Move", "type": "Value", "expectedValue": "Vector2", "bindings": [
            { "composite": "2DVector", "up": ["<Keyboard>/w", "<Keyboard>/upArrow"], "down": "<Keyboard>/s", "left": "<Keyboard>/a", "right": "<Keyboard>/d" } ] },
        { "name": "Look", "type": "PassThrough", "expectedValue": "Vector2", "bindings": [
            { "path": "<Mouse>/delta", "modifier": "<Mouse>/rightButton" }, "<Gamepad>/rightStick" ] }
        """;

    public BindingOverrideTests() => Fresh();

    /// <summary>
    /// Parses the asset anew on each call, so a test can hold two assets built from the same text.
    /// </summary>
    private static InputActionAsset Controls() => Asset(k_asset);

    [Fact]
    public void Bindings_list_composites_before_their_parts_and_modifiers_after_their_binding()
    {
        InputActionAsset asset = Controls();
        // Each binding is flattened to one string so that a single comparison covers order, count
        // and flags. The composite's own entry takes index 0 and has no name; its parts carry the
        // direction they serve.
        string[] move = asset["Move"].bindings.Select(b => $"{b.path}|{b.name}|{b.isComposite}|{b.isPartOfComposite}|{b.isButton}").ToArray();
        Assert.Equal(
        [
            "2DVector||True|False|False",
            "<Keyboard>/w|up|False|True|True", "<Keyboard>/upArrow|up|False|True|True", "<Keyboard>/s|down|False|True|True",
            "<Keyboard>/a|left|False|True|True", "<Keyboard>/d|right|False|True|True",
        ], move);
        string[] look = asset["Look"].bindings.Select(b => $"{b.path}|{b.name}|{b.isPartOfComposite}|{b.isButton}").ToArray();
        // A modifier is listed as a part and as a button, right after the binding it guards,
        // though that binding is not itself marked a composite here.
        Assert.Equal(["<Mouse>/delta||False|False", "<Mouse>/rightButton|modifier|True|True", "<Gamepad>/rightStick||False|False"], look);
        Assert.All(asset.actions.SelectMany(a => a.bindings), b => Assert.False(b.hasOverride));
    }

    /// <summary>
    /// The device actions are delegates, so Keyboard.current and the others are looked up when the
    /// test calls them, not when the rows are built.
    /// </summary>
    public static TheoryData<string, int, string, Action<bool>, Action<bool>, Vector2> overrides => new()
    {
        // action, binding, new path, hold the old control, hold the new control, value read while the new one is held
        { "Jump", 0, "<Keyboard>/j", d => Keyboard.current.SetKey(Key.Space, d), d => Keyboard.current.SetKey(Key.J, d), new Vector2(1f, 0f) },
        { "Jump", 1, "<Gamepad>/buttonNorth", d => Gamepad.Connect().SetButton(GamepadButton.South, d), d => Gamepad.Connect().SetButton(GamepadButton.North, d), new Vector2(1f, 0f) },
        { "Jump", 0, "<Mouse>/middleButton", d => Keyboard.current.SetKey(Key.Space, d), d => Mouse.current.SetButton(MouseButton.Middle, d), new Vector2(1f, 0f) },
        { "Move", 1, "<Keyboard>/i", d => Keyboard.current.SetKey(Key.W, d), d => Keyboard.current.SetKey(Key.I, d), new Vector2(0f, 1f) },
        { "Move", 4, "<Gamepad>/dpad/left", d => Keyboard.current.SetKey(Key.A, d), d => Gamepad.Connect().SetButton(GamepadButton.DpadLeft, d), new Vector2(-1f, 0f) },
        { "Look", 2, "<Gamepad>/leftStick", d => Gamepad.Connect().SetStick(false, d ? new Vector2(0f, 1f) : Vector2.Zero),
            d => Gamepad.Connect().SetStick(true, d ? new Vector2(0f, 1f) : Vector2.Zero), new Vector2(0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(overrides))]
    public void An_override_reads_the_new_control_and_no_longer_the_old_one(string name, int binding, string path,
        Action<bool> holdOld, Action<bool> holdNew, Vector2 expected)
    {
        InputAction action = Controls()[name];
        action.ApplyBindingOverride(binding, path);
        Assert.Equal(path, action.bindings[binding].effectivePath);
        Assert.True(action.bindings[binding].hasOverride);

        // Only the old control is held here, so a zero reading shows the override has replaced it
        // rather than added to it.
        holdOld(true);
        Frame();
        Assert.Equal(Vector2.Zero, action.ReadValue<Vector2>());
        holdOld(false);
        holdNew(true);
        Frame();
        // All rows are read as Vector2, so a pressed button appears as (1, 0), while "up" of Move
        // gives (0, 1) and "left" gives (-1, 0).
        AssertNear(expected, action.ReadValue<Vector2>());
        Assert.True(action.IsPressed());
        holdNew(false);
        // A frame with nothing held lets the action return to rest, so the checks after the
        // removal start from a released state.
        Frame();

        // Back to the asset's control.
        action.RemoveBindingOverride(binding);
        Assert.False(action.bindings[binding].hasOverride);
        // The same two checks in reverse: with the override gone the new control must read zero
        // and the asset's control must work again.
        holdNew(true);
        Frame();
        Assert.Equal(Vector2.Zero, action.ReadValue<Vector2>());
        holdNew(false);
        holdOld(true);
        Frame();
        AssertNear(expected, action.ReadValue<Vector2>());
    }

    [Fact]
    public void The_modifier_of_a_binding_can_be_moved_to_another_button_or_switched_off()
    {
        InputAction look = Controls()["Look"];
        // Index 1 is the modifier and index 0 the mouse movement, so the path being read stays the
        // same and only the button that unlocks it changes.
        look.ApplyBindingOverride(1, "<Mouse>/middleButton");
        Mouse.current.SetButton(MouseButton.Right, true);
        Mouse.current.SetDelta(new Vector2(4f, 0f));
        Frame();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());

        Mouse.current.SetButton(MouseButton.Right, false);
        Mouse.current.SetButton(MouseButton.Middle, true);
        // Movement is set again before each frame that checks it, so a zero reading comes from the
        // modifier and not from a mouse at rest.
        Mouse.current.SetDelta(new Vector2(5f, 0f));
        Frame();
        AssertNear(new Vector2(5f, 0f), look.ReadValue<Vector2>());

        // A switched-off modifier is never held: the mouse no longer looks.
        look.ApplyBindingOverride(1, "");
        // The middle button is still down from the step above, so it is the empty path that stops
        // the reading, not a released button.
        Mouse.current.SetDelta(new Vector2(6f, 0f));
        Frame();
        Assert.Equal(Vector2.Zero, look.ReadValue<Vector2>());
        Assert.Equal("", look.GetBindingDisplayString(1));
    }

    [Fact]
    public void An_empty_override_switches_one_control_off_and_leaves_the_others()
    {
        InputAction jump = Controls()["Jump"];
        // An empty path is an override in its own right and differs from removing one: the
        // effective path becomes empty instead of going back to the asset's.
        jump.ApplyBindingOverride(0, "");
        Assert.Equal("", jump.bindings[0].effectivePath);
        Keyboard.current.SetKey(Key.Space, true);
        Frame();
        Assert.False(jump.IsPressed());
        Gamepad.Connect().SetButton(GamepadButton.South, true);
        Frame();
        Assert.True(jump.WasPressedThisFrame());
    }

    /// <summary>
    /// Rows cover the composite's own entry, indices outside the list (Jump has bindings 0 and 1),
    /// paths that name no control or lack the device brackets, and controls of the wrong kind. A
    /// button cannot stand in for a stick, nor a stick or mouse movement for a button.
    /// </summary>
    public static TheoryData<string, int, string, Type> refused => new()
    {
        { "Move", 0, "<Keyboard>/i", typeof(ArgumentException) },              // the composite's own entry
        { "Jump", 2, "<Keyboard>/i", typeof(ArgumentOutOfRangeException) },
        { "Jump", -1, "<Keyboard>/i", typeof(ArgumentOutOfRangeException) },
        { "Jump", 0, "<Keyboard>/nokey", typeof(ArgumentException) },
        { "Jump", 0, "Keyboard/space", typeof(ArgumentException) },
        { "Jump", 1, "<Gamepad>/leftStick", typeof(ArgumentException) },       // a stick where a button was
        { "Move", 1, "<Mouse>/delta", typeof(ArgumentException) },
        { "Look", 2, "<Gamepad>/buttonSouth", typeof(ArgumentException) },     // a button where a stick was
        { "Look", 1, "<Gamepad>/rightStick", typeof(ArgumentException) },
    };

    [Theory]
    [MemberData(nameof(refused))]
    public void Overrides_that_cannot_stand_in_for_the_control_are_refused_and_change_nothing(string name, int binding, string path, Type error)
    {
        InputAction action = Controls()[name];
        InputBinding[] before = action.bindings.ToArray();
        // ThrowsAny also accepts ArgumentOutOfRangeException, which derives from
        // ArgumentException; the IsType check after it demands the exact type of the row.
        Exception thrown = Assert.ThrowsAny<ArgumentException>(() => action.ApplyBindingOverride(binding, path));
        Assert.IsType(error, thrown);
        // The whole list is compared with the one taken before the call, so a change to any other
        // binding would show as well.
        Assert.Equal(before, action.bindings.ToArray());
    }

    [Fact]
    public void Saved_overrides_load_into_a_fresh_copy_of_the_asset_and_replace_what_it_had()
    {
        InputActionAsset first = Controls();
        first["Jump"].ApplyBindingOverride(0, "<Keyboard>/j");
        first["Move"].ApplyBindingOverride(2, "");
        first["Look"].ApplyBindingOverride(2, "<Gamepad>/leftStick");
        // Covers the three kinds of saved entry: a replaced button, a composite part switched off
        // with an empty path, and a replaced stick.
        string json = first.SaveBindingOverridesAsJson();

        Fresh();
        InputActionAsset second = Controls();
        // This override is not in the saved text. Loading replaces the whole set, so Jump 1 must
        // fall back to buttonSouth.
        second["Jump"].ApplyBindingOverride(1, "<Gamepad>/buttonWest");
        second.LoadBindingOverridesFromJson(json);

        Assert.Equal(["<Keyboard>/j", "<Gamepad>/buttonSouth"], second["Jump"].bindings.Select(b => b.effectivePath));
        Assert.Equal("", second["Move"].bindings[2].effectivePath);
        Assert.Equal("<Gamepad>/leftStick", second["Look"].bindings[2].effectivePath);
        // Three come from the JSON: Jump 0, Move 2 and Look 2. The empty path of Move 2 counts
        // too; a fourth would mean that the earlier override on Jump 1 had survived.
        Assert.Equal(3, second.actions.SelectMany(a => a.bindings).Count(b => b.hasOverride));
        Keyboard.current.SetKey(Key.J, true);
        Frame();
        Assert.True(second["Jump"].IsPressed());
        // A load in which each entry fits must log no warning or error.
        Assert.DoesNotContain(Debug.entries, e => e.type != LogType.Log);
    }

    [Fact]
    public void A_saved_override_finds_its_binding_by_path_when_the_asset_has_moved_it()
    {
        // The saved index 1 now belongs to the mouse button, while the saved path <Keyboard>/space
        // sits at index 2. The path decides, so index 2 takes the override and index 1 stays as it
        // was.
        const string json = """{ "bindings": [ { "action": "Test/Jump", "index": 1, "binding": "<Keyboard>/space", "path": "<Keyboard>/j" } ] }""";
        InputActionAsset asset = Asset("""{ "name": "Jump", "bindings": ["<Gamepad>/buttonSouth", "<Mouse>/rightButton", "<Keyboard>/space"] }""");
        asset.LoadBindingOverridesFromJson(json);
        Assert.Equal(["<Gamepad>/buttonSouth", "<Mouse>/rightButton", "<Keyboard>/j"], asset["Jump"].bindings.Select(b => b.effectivePath));
    }

    [Fact]
    public void Entries_the_asset_cannot_take_are_left_out_with_a_warning_each_and_the_rest_apply()
    {
        // In order: an action the asset lacks, an original path that Jump does not have, a stick
        // offered to a button binding, and one entry that fits. The good one comes last, so it
        // applies only if loading carries on after the failures.
        const string json = """
            { "bindings": [
              { "action": "Test/Fly", "index": 0, "binding": "<Keyboard>/space", "path": "<Keyboard>/j" },
              { "action": "Test/Jump", "index": 0, "binding": "<Keyboard>/x", "path": "<Keyboard>/j" },
              { "action": "Test/Jump", "index": 1, "binding": "<Gamepad>/buttonSouth", "path": "<Gamepad>/leftStick" },
              { "action": "Test/Jump", "index": 0, "binding": "<Keyboard>/space", "path": "<Keyboard>/k" }
            ] }
            """;
        InputActionAsset asset = Controls();
        // The return value is the number of entries left out, 3 of 4 here, and not the number
        // applied.
        Assert.Equal(3, asset.LoadBindingOverridesFromJson(json));
        Assert.Equal(["<Keyboard>/k", "<Gamepad>/buttonSouth"], asset["Jump"].bindings.Select(b => b.effectivePath));
        string[] warnings = Debug.entries.Where(e => e.type == LogType.Warning).Select(e => e.message).ToArray();
        Assert.Equal(3, warnings.Length);
        // Warnings are logged in the order of the entries, so each index here matches one bad
        // entry above.
        Assert.Contains("no such action", warnings[0]);
        Assert.Contains("no such binding", warnings[1]);
        Assert.Contains("takes a button", warnings[2]);
    }

    /// <summary>
    /// These fail on the shape of the document: no JSON, a root that is no object, bindings that
    /// are no array, or an entry whose index is missing or a string or whose path is a number. Such
    /// a document is refused whole, unlike a well-formed entry that merely does not fit the asset.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{ "bindings": 3 }""")]
    [InlineData("""{ "bindings": [ { "action": "Test/Jump", "binding": "<Keyboard>/space", "path": "<Keyboard>/j" } ] }""")]
    [InlineData("""{ "bindings": [ { "action": "Test/Jump", "index": "0", "binding": "<Keyboard>/space", "path": "<Keyboard>/j" } ] }""")]
    [InlineData("""{ "bindings": [ { "action": "Test/Jump", "index": 0, "binding": "<Keyboard>/space", "path": 7 } ] }""")]
    public void A_document_that_is_not_saved_overrides_is_refused_and_leaves_the_overrides_as_they_were(string json)
    {
        InputActionAsset asset = Controls();
        asset["Jump"].ApplyBindingOverride(0, "<Keyboard>/j");
        Assert.Throws<FormatException>(() => asset.LoadBindingOverridesFromJson(json));
        // The override made before the load is still there, so a refused document does not clear
        // the old set on its way to failing.
        Assert.Equal("<Keyboard>/j", asset["Jump"].bindings[0].effectivePath);
    }

    [Fact]
    public void Removing_all_overrides_of_the_asset_restores_every_control()
    {
        InputActionAsset asset = Controls();
        asset["Jump"].ApplyBindingOverride(0, "<Keyboard>/j");
        asset["Move"].ApplyBindingOverride(3, "<Keyboard>/k");
        asset.RemoveAllBindingOverrides();
        // Without an override the effective path equals the asset's path, composite entries and
        // modifiers included.
        Assert.All(asset.actions.SelectMany(a => a.bindings), b => Assert.Equal(b.path, b.effectivePath));
        // Saving writes overridden bindings only, so with none left the list is empty rather than
        // a copy of the asset.
        Assert.Equal("""{"bindings":[]}""", asset.SaveBindingOverridesAsJson());
    }

    /// <summary>
    /// Digits lose their prefix, arrows become symbols, and gamepad buttons use letter names, so
    /// buttonSouth reads "A". A path that names no known control comes back unchanged, and an empty
    /// one stays empty.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/space", "Space")]
    [InlineData("<Keyboard>/w", "W")]
    [InlineData("<Keyboard>/leftShift", "Left Shift")]
    [InlineData("<Keyboard>/digit7", "7")]
    [InlineData("<Keyboard>/f11", "F11")]
    [InlineData("<Keyboard>/upArrow", "↑")]
    [InlineData("<Keyboard>/escape", "Esc")]
    [InlineData("<Mouse>/rightButton", "Right Mouse")]
    [InlineData("<Gamepad>/buttonSouth", "A")]
    [InlineData("<Gamepad>/leftTrigger", "LT")]
    [InlineData("<Gamepad>/dpad/up", "D-pad ↑")]
    [InlineData("<Gamepad>/rightStick", "Right Stick")]
    [InlineData("<Gamepad>/leftStick/left", "Left Stick ←")]
    [InlineData("<OnScreen>/stick", "On-screen stick")]
    [InlineData("", "")]
    [InlineData("<Gamepad>/nothing", "<Gamepad>/nothing")]
    [InlineData("garbage", "garbage")]
    public void Control_paths_read_as_players_name_them(string path, string expected)
    {
        Assert.Equal(expected, InputControlPath.ToHumanReadableString(path));
    }

    [Fact]
    public void A_controls_binding_path_parses_back_to_the_same_control()
    {
        // Walks the controls the devices themselves list, so a control added to one of them is
        // covered without a new row here.
        foreach (InputDevice device in new InputDevice[] { Keyboard.current, Mouse.current, Gamepad.Connect() })
            foreach (InputControl control in device.controls)
            {
                // With two dollar signs, double braces mark the inserted value and single braces
                // stay plain JSON.
                InputAction action = Action($$"""{ "name": "X", "type": "Value", "bindings": ["{{control.bindingPath}}"] }""");
                Assert.Equal(control.bindingPath, action.bindings[0].path);
                // The parsed binding must agree on whether the control is a button, since that is
                // what decides which overrides it accepts.
                Assert.Equal(control.isButton, action.bindings[0].isButton);
            }
    }
}
