/*
 * Checks how enabling and disabling single actions and whole assets changes what they report, and
 * when an asset leaves the input system's registered list. A test builds a small asset from JSON,
 * sets device state, steps a frame so that the actions pick it up, and then reads them. The engine
 * state is static, so the constructor resets it, and xUnit constructs the class anew for each
 * test.
 */
using System.Numerics;
using static Skipvale.Engine.Tests.Input.InputTest;

namespace Skipvale.Engine.Tests.Input;

public class EnableTests
{
    private const string k_jump = """{ "name": "Jump", "bindings": ["<Keyboard>/space"] }""";
    /// <summary>
    /// A Value action without an expectedValue falls back to Vector2, which lets the tests read it
    /// as one.
    /// </summary>
    private const string k_move = """
        { "name": "Move", "type": "Value", "bindings": [ "<Gamepad>/leftStick" ] }
        """;

    public EnableTests() => Fresh();

    [Fact]
    public void DisabledAssetReadsIdleAtOnceAndWhileKeysStayHeld()
    {
        InputActionAsset asset = Asset(k_jump, k_move);
        InputAction jump = asset["Jump"];
        InputAction move = asset["Move"];
        Keyboard.current.SetKey(Key.Space, true);
        Gamepad.Connect().SetStick(true, new Vector2(1f, 0f));
        Frame();
        Assert.True(jump.IsPressed());
        Assert.NotNull(move.activeControl);

        // No frame is stepped before the checks below, so the idle readings must come from the
        // call itself. Disabling a held button must not count as a release either.
        asset.Disable();
        Assert.False(asset.enabled);
        Assert.False(jump.enabled);
        Assert.False(jump.IsPressed());
        Assert.False(jump.WasPressedThisFrame());
        Assert.False(jump.WasReleasedThisFrame());
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.Null(move.activeControl);

        // Space and the stick are still held, so a refresh of the disabled asset would bring the
        // press back here.
        for (int i = 0; i < 2; i++)
        {
            Frame();
            Assert.False(jump.IsPressed());
            Assert.False(jump.WasPressedThisFrame());
            Assert.False(jump.WasReleasedThisFrame());
            Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        }
    }

    [Fact]
    public void ReEnablingWhileHeldReportsAFreshPress()
    {
        InputActionAsset asset = Asset(k_jump);
        InputAction jump = asset["Jump"];
        Keyboard.current.SetKey(Key.Space, true);
        Frame();
        asset.Disable();
        Frame();
        // Space was never let go. Disabling dropped the held state, so the first frame after
        // enabling goes from up to down and counts as a press.
        asset.Enable();
        Assert.True(asset.enabled);
        Frame();
        Assert.True(jump.WasPressedThisFrame());
    }

    [Fact]
    public void SingleActionCanBeSwitchedOnItsOwn()
    {
        InputActionAsset asset = Asset(k_jump, """{ "name": "Other", "bindings": ["<Keyboard>/space"] }""");
        // Both actions share one key, so only this switch can make their readings differ. The
        // asset still counts as enabled because Jump is on.
        asset["Other"].Disable();
        Keyboard.current.SetKey(Key.Space, true);
        Frame();
        Assert.True(asset["Jump"].IsPressed());
        Assert.False(asset["Other"].IsPressed());
        Assert.True(asset.enabled);
    }

    [Fact]
    public void AnAssetNeverEnabledIsNotRefreshed()
    {
        // Built with FromJson directly, because the Asset helper would enable it.
        InputActionAsset asset = InputActionAsset.FromJson("""{ "maps": [ { "name": "M", "actions": [ { "name": "Jump", "bindings": ["<Keyboard>/space"] } ] } ] }""", "Quiet");
        Keyboard.current.SetKey(Key.Space, true);
        Frame();
        Assert.False(asset.enabled);
        Assert.False(asset["Jump"].IsPressed());
        // Enabling one action is enough to have it refreshed, and a key held since before then
        // still gives a press edge.
        asset["M/Jump"].Enable();
        Frame();
        Assert.True(asset["Jump"].WasPressedThisFrame());
    }

    [Fact]
    public void EngineResetDisablesAssetsAndReleasesDevices()
    {
        InputActionAsset asset = Asset(k_jump);
        Keyboard.current.SetKey(Key.Space, true);
        Gamepad.Connect();
        Frame();
        FrameLoop.Reset();
        Assert.False(asset.enabled);
        Assert.Null(Gamepad.current);
        // Enabling again shows that the reset really let the key go, rather than the disabled
        // asset hiding it.
        asset.Enable();
        Frame();
        Assert.False(asset["Jump"].IsPressed());
        Assert.False(Keyboard.current.IsDown(Key.Space));
    }

    [Fact]
    public void AssetsLoadedPerSceneDoNotPileUpOnceDisabled()
    {
        for (int i = 0; i < 5; i++)
        {
            InputActionAsset asset = Asset(k_jump, k_move);
            Assert.Single(InputSystem.registeredAssets);
            // Move is still enabled, so the asset has to stay registered until the whole asset is
            // disabled.
            asset["Jump"].Disable();
            Assert.Single(InputSystem.registeredAssets);
            asset.Disable();
            Assert.Empty(InputSystem.registeredAssets);
        }
        InputActionAsset last = Asset(k_jump);
        // With a single action, switching that one off must unregister the asset just as
        // asset.Disable does.
        last["Jump"].Disable();
        Assert.Empty(InputSystem.registeredAssets);
    }

    [Fact]
    public void FindActionByNameOrMapSlashName()
    {
        InputActionAsset asset = InputActionAsset.FromJson("""
            { "maps": [
              { "name": "Player", "actions": [ { "name": "Jump" } ] },
              { "name": "UI", "actions": [ { "name": "Jump" }, { "name": "Submit" } ] } ] }
            """, "Two");
        // Both maps define Jump. The plain name gives the one in the first map, and only the map
        // prefix reaches the second.
        Assert.Same(asset.actionMaps[0].actions[0], asset.FindAction("Jump"));
        Assert.Same(asset.actionMaps[1].actions[0], asset.FindAction("UI/Jump"));
        Assert.Same(asset.actionMaps[1].actions[1], asset["Submit"]);
        Assert.Equal("UI/Submit", asset["Submit"].fullName);
        Assert.Null(asset.FindAction("Fly"));
        Assert.Null(asset.FindAction("Nope/Jump"));
        KeyNotFoundException e = Assert.Throws<KeyNotFoundException>(() => asset["Fly"]);
        Assert.Contains("'Two'", e.Message, StringComparison.Ordinal);
        Assert.Equal("Two", asset.name);
    }
}
