/*
 * Checks input scripts, which are JSON lists of entries that set an action or a device control to
 * a value from a given frame on. The playback tests parse a script, assign it to
 * InputSystem.script, step frames and compare the readings with Time.frameCount; the first step
 * after Fresh is frame 1. The other tests cover loading from a file, the messages for bad entries,
 * and CheckActions, which compares the entries' action names with those of given assets. The
 * script and the debug log are static, so the constructor resets the engine before each test.
 */
using System.Numerics;
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

public class InputScriptTests
{
    private const string k_jump = """{ "name": "Jump", "bindings": ["<Keyboard>/space"] }""";
    private const string k_move = """{ "name": "Movement", "type": "Value", "expectedValue": "Vector2", "bindings": ["<Gamepad>/leftStick"] }""";

    public InputScriptTests() => Fresh();

    [Fact]
    public void ScriptedButtonIsHeldUntilChangedWithEdgesOnTheRightFrames()
    {
        InputAction jump = Action(k_jump);
        // A value lasts until the next entry for the same action. True at 3 and false at 6
        // therefore mean held in frames 3, 4 and 5, with the press edge only in 3 and the release
        // edge only in 6.
        InputSystem.script = InputScript.Parse("""
            [ { "frame": 3, "action": "Jump", "value": true },
              { "frame": 6, "action": "Jump", "value": false } ]
            """);
        var pressedFrames = new List<int>();
        var heldFrames = new List<int>();
        var releasedFrames = new List<int>();
        // Recording eight whole frames, rather than checking a few, also catches an edge that
        // comes early, late or twice.
        for (int i = 0; i < 8; i++)
        {
            Frame();
            if (jump.WasPressedThisFrame()) pressedFrames.Add(Time.frameCount);
            if (jump.IsPressed()) heldFrames.Add(Time.frameCount);
            if (jump.WasReleasedThisFrame()) releasedFrames.Add(Time.frameCount);
        }
        Assert.Equal(new[] { 3 }, pressedFrames);
        Assert.Equal(new[] { 3, 4, 5 }, heldFrames);
        Assert.Equal(new[] { 6 }, releasedFrames);
    }

    [Fact]
    public void ScriptedVectorAndDeviceName()
    {
        // Look has no bindings, so any value it reads must come from the script.
        InputActionAsset asset = Asset(k_move, """{ "name": "Look", "type": "PassThrough", "expectedValue": "Vector2" }""");
        // The helper names its map "Test", so "Player/Look" points to a map this asset does not
        // have, and the expected (2, 0) is that of the plain "Look" entry.
        InputSystem.script = InputScript.Parse("""
            [ { "frame": 1, "action": "Movement", "value": [0, 1] },
              { "frame": 1, "action": "Player/Look", "value": [1, 0] },
              { "frame": 1, "action": "Look", "value": [2, 0], "device": "Mouse" },
              { "frame": 2, "action": "Test/Movement", "value": [0.5, 0] },
              { "frame": 3, "action": "Test/Movement", "value": [0, 0] } ]
            """);
        Frame();
        AssertNear(new Vector2(0f, 1f), asset["Movement"].ReadValue<Vector2>());
        // An entry without a device is reported under the device name "Script", while one that
        // gives a device, as Look does, is reported under that name.
        Assert.Equal("Script", asset["Movement"].activeControl!.device.name);
        AssertNear(new Vector2(2f, 0f), asset["Look"].ReadValue<Vector2>());
        Assert.Equal("Mouse", asset["Look"].activeControl!.device.name);
        Frame();
        // "Map/Action" entries win over plain names for the same action.
        AssertNear(new Vector2(0.5f, 0f), asset["Movement"].ReadValue<Vector2>());
        // The plain "Movement" entry still stands at (0, 1) from frame 1. A zero under
        // "Test/Movement" must not let that older value back in.
        Frame();
        Assert.Equal(Vector2.Zero, asset["Movement"].ReadValue<Vector2>());
    }

    [Fact]
    public void ScriptOverridesDevicesUntilItReleases()
    {
        InputAction move = Action(k_move);
        // The stick stays pushed right for the whole test. Frame 1 has no entry yet and reads the
        // stick, frame 2 reads the script, and the zero in frame 3 hands the action back to the
        // stick instead of forcing it to rest.
        Gamepad.Connect().SetStick(true, new Vector2(1f, 0f));
        InputSystem.script = InputScript.Parse("""
            [ { "frame": 2, "action": "Movement", "value": [0, -1] }, { "frame": 3, "action": "Movement", "value": [0, 0] } ]
            """);
        Frame();
        AssertNear(new Vector2(1f, 0f), move.ReadValue<Vector2>());
        Frame();
        AssertNear(new Vector2(0f, -1f), move.ReadValue<Vector2>());
        Frame();
        AssertNear(new Vector2(1f, 0f), move.ReadValue<Vector2>());
    }

    [Fact]
    public void ScriptReachesAssetsEnabledAfterItsEntryApplied()
    {
        // A button value may be a number as well as true or false. Frame 0 lies before the first
        // step, so the entry has been applied long before the asset below exists.
        InputSystem.script = InputScript.Parse("""[ { "frame": 0, "action": "Jump", "value": 1 } ]""");
        Frame();
        Frame();
        // The script has to keep its held value for assets enabled later, and the action's first
        // frame must count that value as a new press.
        InputAction jump = Action(k_jump);
        Frame();
        Assert.True(jump.WasPressedThisFrame());
    }

    [Fact]
    public void EntriesAreAppliedInFrameOrderAndSettingTheScriptStartsOver()
    {
        InputAction jump = Action(k_jump);
        // Written out of order on purpose: Parse sorts the entries by frame, so 4 and 2 come back
        // as 2 and 4.
        InputScript script = InputScript.Parse("""
            [ { "frame": 4, "action": "Jump", "value": false }, { "frame": 2, "action": "Jump", "value": true } ]
            """);
        Assert.Equal(new[] { 2, 4 }, script.entries.Select(e => e.frame));
        InputSystem.script = script;
        // Three frames pass the press at 2 but stop short of the release at 4, so Jump is still
        // held.
        FrameLoop.Run(3);
        Assert.True(jump.IsPressed());
        // Removing the script lets go of what it held. No key is down to take over, so the next
        // step reports a release.
        InputSystem.script = null;
        Frame();
        Assert.True(jump.WasReleasedThisFrame());
    }

    [Fact]
    public void ControlEntriesDriveDevicesLikeTheFront()
    {
        // Control entries write to the device itself, so code that reads the device sees them as
        // well as actions bound to it. A scripted mouse delta holds like other values instead of
        // lasting one frame: set in frame 3 and zeroed in 5, it shows motion in 3 and 4.
        InputSystem.script = InputScript.Parse("""
            [ { "frame": 2, "control": "<Mouse>/position", "value": [100, 50] },
              { "frame": 2, "control": "<Mouse>/leftButton", "value": true },
              { "frame": 3, "control": "<Mouse>/leftButton", "value": false },
              { "frame": 3, "control": "<Mouse>/delta", "value": [5, 0] },
              { "frame": 5, "control": "<Mouse>/delta", "value": [0, 0] },
              { "frame": 4, "control": "<Gamepad>/leftStick", "value": [0, 1] },
              { "frame": 4, "control": "<OnScreen>/buttonSouth", "value": 1 } ]
            """);
        InputAction click = Action("""{ "name": "Click", "bindings": ["<Mouse>/leftButton"] }""");
        Mouse mouse = Mouse.current;
        var tapFrames = new List<int>();
        var motionFrames = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Frame();
            if (mouse.WasPressedThisFrame(MouseButton.Left)) tapFrames.Add(Time.frameCount);
            if (mouse.delta != Vector2.Zero) motionFrames.Add(Time.frameCount);
            if (Time.frameCount == 2)
            {
                Assert.Equal(new Vector2(100f, 50f), mouse.position);
                Assert.True(click.WasPressedThisFrame());
            }
            // The test connects no gamepad, so the script entry for the left stick must have made
            // one current.
            if (Time.frameCount == 4)
            {
                Assert.NotNull(Gamepad.current);
                Assert.Equal(new Vector2(0f, 1f), Gamepad.current.leftStick);
                Assert.True(OnScreenControls.current.IsDown("buttonSouth"));
            }
        }
        Assert.Equal(new[] { 2 }, tapFrames);
        Assert.Equal(new[] { 3, 4 }, motionFrames);
        // No later entry touches the position, so it is still there after the last frame.
        Assert.Equal(new Vector2(100f, 50f), mouse.position);
    }

    [Fact]
    public void LoadReadsAFileAndNamesItInErrors()
    {
        string dir = Directory.CreateTempSubdirectory("skipvale-input-").FullName;
        try
        {
            string good = Path.Combine(dir, "good.json");
            File.WriteAllText(good, """[ { "frame": 1, "action": "Jump", "value": true } ]""");
            Assert.Single(InputScript.Load(good).entries);

            string bad = Path.Combine(dir, "bad.json");
            // This entry has no value. The error must give both the file and the entry, so that a
            // bad script can be found from the message alone.
            File.WriteAllText(bad, """[ { "frame": 1, "action": "Jump" } ]""");
            FormatException e = Assert.Throws<FormatException>(() => InputScript.Load(bad));
            Assert.Contains("bad.json", e.Message, StringComparison.Ordinal);
            Assert.Contains("entry 0", e.Message, StringComparison.Ordinal);

            string missing = Path.Combine(dir, "missing.json");
            // ThrowsAny also accepts types derived from IOException, such as
            // FileNotFoundException; Throws would demand the exact type.
            IOException io = Assert.ThrowsAny<IOException>(() => InputScript.Load(missing));
            Assert.Contains("missing.json", io.Message, StringComparison.Ordinal);

            // TryLoad turns the same failure into false, a null script and a logged error, where
            // Load throws.
            Assert.False(InputScript.TryLoad(missing, out InputScript? none));
            Assert.Null(none);
            Assert.Contains(Debug.entries, l => l.type == LogType.Error && l.message.Contains("missing.json", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when a check above fails, so no temporary folder is left behind.
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("{ \"frame\": 1 }", "list")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": true", "malformed JSON")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": true }, 5 ]", "entry 1")]
    [InlineData("[ { \"frame\": -1, \"action\": \"Jump\", \"value\": true } ]", "entry 0: 'frame'")]
    [InlineData("[ { \"frame\": 1.5, \"action\": \"Jump\", \"value\": true } ]", "entry 0: 'frame'")]
    [InlineData("[ { \"frame\": \"1\", \"action\": \"Jump\", \"value\": true } ]", "entry 0: 'frame'")]
    [InlineData("[ { \"action\": \"Jump\", \"value\": true } ]", "entry 0: 'frame' is missing")]
    [InlineData("[ { \"frame\": 1, \"value\": true } ]", "entry 0: 'action' is missing")]
    [InlineData("[ { \"frame\": 1, \"action\": \"\", \"value\": true } ]", "entry 0: 'action'")]
    [InlineData("[ {}, { \"frame\": 1, \"action\": \"Jump\", \"value\": \"yes\" } ]", "entry 0")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": true }, { \"frame\": 1, \"action\": \"Jump\", \"value\": [1] } ]", "entry 1: 'value'")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": [1, \"a\"] } ]", "entry 0: 'value'")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": 1e60 } ]", "entry 0: 'value'")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": 1, \"hold\": 3 } ]", "entry 0: unknown property 'hold'")]
    [InlineData("[ { \"frame\": 1, \"control\": \"<Keyboard>/spacebar\", \"value\": 1 } ]", "entry 0: control path '<Keyboard>/spacebar'")]
    [InlineData("[ { \"frame\": 1, \"control\": \"<Gamepad>/leftStick/x\", \"value\": 1 } ]", "entry 0: 'control' must name a whole control")]
    [InlineData("[ { \"frame\": 1, \"control\": \"<Keyboard>/space\", \"action\": \"Jump\", \"value\": 1 } ]", "entry 0: give either 'action' or 'control'")]
    [InlineData("[ { \"frame\": 1, \"control\": \"<Keyboard>/space\", \"value\": 1, \"device\": \"Mouse\" } ]", "entry 0: 'device' belongs to action entries")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": 1 }, { \"frame\": 2, \"action\": \"J\\ud800\", \"value\": 1 } ]", "entry 1: holds a name or string that is not valid text")]
    [InlineData("[ { \"frame\": 1, \"action\": \"Jump\", \"value\": 1, \"device\": \"\\udc00\" } ]", "entry 0: holds a name or string that is not valid text")]
    [InlineData("[ { \"frame\": 1, \"\\ud800\": \"Jump\", \"value\": 1 } ]", "entry 0: holds a name or string that is not valid text")]
    public void BadScriptsNameTheEntry(string json, string expected)
    {
        FormatException e = Assert.Throws<FormatException>(() => InputScript.Parse(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The index is the entry's place in the written list, not in frame order: the control entry at
    /// frame 0 is written last but sorts first, and the bad name is still reported as entry 1.
    /// </summary>
    [Theory]
    [InlineData("Jmup", 1)]
    [InlineData("Fly", 1)]
    [InlineData("Nope/Jump", 1)]
    [InlineData("Test/Jmup", 1)]
    public void AnEntryNamingNoActionOfTheAssetsIsAnErrorListingThem(string name, int index)
    {
        InputActionAsset asset = Asset(k_jump, k_move);
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        InputScript script = InputScript.Parse($$"""
            [ { "frame": 1, "action": "Jump", "value": true },
              { "frame": 1, "action": "{{name}}", "value": true },
              { "frame": 0, "control": "<Keyboard>/space", "value": true } ]
            """);

        FormatException e = Assert.Throws<FormatException>(() => script.CheckActions([asset]));

        // Compared in full, so the list of full action names and its order are part of what is
        // checked.
        Assert.Equal($"entry {index}: no input action '{name}' (the actions are Test/Jump, Test/Movement).", e.Message);
    }

    [Fact]
    public void EntriesNamingActionsByNameOrMapInAnyCaseAndControlEntriesPassTheCheck()
    {
        InputActionAsset asset = Asset(k_jump, k_move);
        // Action names and map names match in any case. The control entry names no action, so the
        // check has nothing to look up for it.
        InputScript script = InputScript.Parse("""
            [ { "frame": 1, "action": "jump", "value": true },
              { "frame": 1, "action": "TEST/Movement", "value": [0, 1] },
              { "frame": 1, "control": "<Mouse>/leftButton", "value": true } ]
            """);

        script.CheckActions([asset]);
        Assert.True(script.TryCheckActions([asset], "route.json"));
        // With no assets even a name that passed above is unknown. The result is false plus a
        // logged error that carries the given label, and the message says that there are no
        // actions instead of listing none.
        Assert.False(script.TryCheckActions([], "route.json"));
        Assert.Contains(Debug.entries, l => l.message == "Input script 'route.json': entry 0: no input action 'jump' (there are no input actions).");
    }
}
