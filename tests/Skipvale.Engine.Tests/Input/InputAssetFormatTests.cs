/*
 * Pins down the JSON format of input assets: which documents are refused and with what message,
 * which control paths are accepted, and which values are filled in when left out. Broken documents
 * come as pairs of JSON and expected message text, most of them built by WithAction, which wraps
 * action objects in an otherwise valid asset so that the fault lies in the part under test. The
 * tests only parse through InputActionAsset.FromJson; they enable no asset and step no frame.
 */
namespace Skipvale.Engine.Tests.Input;

public class InputAssetFormatTests
{
    public InputAssetFormatTests() => InputTest.Fresh();

    /// <summary>
    /// The text is pasted in as it stands, so it may hold several objects separated by commas, as
    /// the duplicate Jump case does.
    /// </summary>
    private static string WithAction(string action) => "{ \"maps\": [ { \"name\": \"Player\", \"actions\": [ " + action + " ] } ] }";

    /// <summary>
    /// The second string is a fragment of the message, so a long one also checks the location. Maps
    /// and actions are located by name, or by an index from zero when the name is missing: an
    /// unnamed action in Player gives "map 'Player', action 0". The type "1" is listed because .NET
    /// enum parsing accepts numbers in text, while the format takes only the names.
    /// </summary>
    public static TheoryData<string, string> brokenAssets => new()
    {
        { "{ \"maps\": [ ", "Input asset 'Broken': malformed JSON" },
        { "[]", "Input asset 'Broken': expected an object" },
        { "{ }", "'maps' is missing" },
        { "{ \"maps\": {} }", "'maps' must be a list" },
        { "{ \"mapz\": [] }", "unknown property 'mapz'" },
        { "{ \"maps\": [ { \"actions\": [] } ] }", "map 0: 'name' is missing" },
        { "{ \"maps\": [ { \"name\": \"A\", \"actions\": [] }, { \"name\": \"A\", \"actions\": [] } ] }", "map 'A': a map of this name is already defined" },
        { WithAction("{ \"type\": \"Button\" }"), "map 'Player', action 0: 'name' is missing" },
        { WithAction("{ \"name\": \"Jump\" }, { \"name\": \"Jump\" }"), "action 'Jump': an action of this name is already in the map" },
        { WithAction("{ \"name\": \"Jump\", \"type\": \"Toggle\" }"), "action 'Jump': 'type' must be one of Button, Value, PassThrough" },
        { WithAction("{ \"name\": \"Jump\", \"type\": \"1\" }"), "'type' must be one of" },
        { WithAction("{ \"name\": \"Move\", \"expectedValue\": \"Vector3\" }"), "action 'Move': 'expectedValue' must be one of" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [\"<Keyboard>/spacebar\"] }"), "action 'Jump', binding 0: control path '<Keyboard>/spacebar': the Keyboard has no control 'spacebar'" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [\"<Joystick>/trigger\"] }"), "unknown device 'Joystick'" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [\"space\"] }"), "control path 'space' must look like" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [\"<Keyboard>/\"] }"), "must look like" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [\"<Keyboard>/space/up\"] }"), "'space' is a button and has no parts" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [ { \"paht\": \"<Keyboard>/space\" } ] }"), "binding 0: unknown property 'paht'" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [ 3 ] }"), "binding 0: a binding is a control path or an object" },
        { WithAction("{ \"name\": \"Jump\", \"bindings\": [ \"<Keyboard>/space\", { \"composite\": \"3DVector\" } ] }"), "binding 1: unknown composite" },
        { WithAction("{ \"name\": \"Move\", \"bindings\": [ { \"composite\": \"2DVector\", \"up\": \"<Keyboard>/w\", \"dwn\": \"<Keyboard>/s\" } ] }"), "unknown property 'dwn'" },
        { WithAction("{ \"name\": \"Move\", \"bindings\": [ { \"composite\": \"2DVector\", \"up\": [\"<Keyboard>/w\", \"<Keyboard>/uparow\"] } ] }"), "part 'up': control path '<Keyboard>/uparow'" },
        { WithAction("{ \"name\": \"Move\", \"bindings\": [ { \"composite\": \"2DVector\", \"mode\": \"Fast\" } ] }"), "'mode' must be one of" },
        { WithAction("{ \"name\": \"Look\", \"bindings\": [ { \"path\": \"<Mouse>/delta\", \"scale\": [1] } ] }"), "'scale' must be a number or [x, y]" },
        { WithAction("{ \"name\": \"Look\", \"bindings\": [ { \"path\": \"<Mouse>/delta\", \"modifier\": \"<Mouse>/fourthButton\" } ] }"), "the Mouse has no control 'fourthButton'" },
        { WithAction("{ \"name\": \"Look\", \"bindings\": [ { \"path\": \"<Gamepad>/leftStick\", \"deadzone\": 0.2 } ] }"), "'deadzone' must be true or false" },
        { WithAction("{ \"name\": \"A/B\" }"), "an action name may not contain '/'" },
    };

    [Theory]
    [MemberData(nameof(brokenAssets))]
    public void BrokenAssetsThrowFormatExceptionsThatSayWhere(string json, string expected)
    {
        FormatException e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json, "Broken"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // Holds for each case, so even the rows with a short fragment check that the message opens
        // with the asset's name.
        Assert.StartsWith("Input asset 'Broken'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Device and control names match in any case, and the digit key has two spellings, "1" and
    /// "digit1". Sticks and the dpad can be split into directions or axes, unlike buttons, which
    /// have no parts. An OnScreen path takes a free name, since "anything" is no predefined
    /// control.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/Space")]
    [InlineData("<keyboard>/space")]
    [InlineData("<Keyboard>/1")]
    [InlineData("<Keyboard>/digit1")]
    [InlineData("<Keyboard>/f12")]
    [InlineData("<Mouse>/press")]
    [InlineData("<Pointer>/position")]
    [InlineData("<Gamepad>/dpad/up")]
    [InlineData("<Gamepad>/dpad/x")]
    [InlineData("<Gamepad>/rightStick/down")]
    [InlineData("<OnScreen>/anything")]
    public void AcceptedPaths(string path)
    {
        InputActionAsset asset = InputActionAsset.FromJson(WithAction("{ \"name\": \"A\", \"bindings\": [ \"" + path + "\" ] }"), "Ok");
        // A refused path would already have thrown in FromJson, so getting here is the main check.
        Assert.Single(asset.actions);
    }

    [Fact]
    public void DefaultsAndCommentsAndTrailingCommas()
    {
        // Strict JSON allows neither the comment nor the trailing commas, so this parses only
        // while the reader is set to accept both.
        InputActionAsset asset = InputActionAsset.FromJson("""
            {
              // The player's buttons.
              "maps": [ { "name": "Player", "actions": [
                { "name": "Jump", },
                { "name": "Move", "type": "Value" },
              ] } ]
            }
            """, "Defaults");
        // Jump gives neither type nor expectedValue and becomes a Button in both. Move gives only
        // its type, and the default value kind follows from that: Value leads to Vector2.
        Assert.Equal(InputActionType.Button, asset["Jump"].type);
        Assert.Equal(InputValueKind.Button, asset["Jump"].expectedValue);
        Assert.Equal(InputValueKind.Vector2, asset["Move"].expectedValue);
    }
}
