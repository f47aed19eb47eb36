/*
 * Tests the table that turns an action map into rows of rebindable slots, one list of slots for
 * keyboard and mouse and one for the gamepad. The constructor builds a small asset and a table
 * over its Player map; tests pick a slot by row label, device and index, change it through Bind,
 * Swap, Replace or ResetToDefaults, then read back the shown names or the asset's bindings. The
 * last test builds a second table from the game's real controls file instead.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Options;

/// <summary>The binding table the options menu shows, and rebinding in it: free controls, conflicts swapped or replaced, groups, sticks, reset.</summary>
public sealed class ControlBindingsTests
{
    // Shaped like the game's own asset: two key composites and a d-pad for movement, a stick, actions
    // that share every binding (Jump and Glide, Crouch and Stomp), a look with a hold button.
    private const string k_asset = """
        { "name": "Controls", "maps": [ { "name": "Player", "actions": [
          { "name": "Movement", "type": "Value", "expectedValue": "Vector2", "bindings": [
            { "composite": "2DVector", "up": "<Keyboard>/w", "down": "<Keyboard>/s", "left": "<Keyboard>/a", "right": "<Keyboard>/d" },
            { "composite": "2DVector", "up": "<Keyboard>/upArrow", "down": "<Keyboard>/downArrow", "left": "<Keyboard>/leftArrow", "right": "<Keyboard>/rightArrow" },
            "<Gamepad>/leftStick",
            { "composite": "2DVector", "up": "<Gamepad>/dpad/up", "down": "<Gamepad>/dpad/down", "left": "<Gamepad>/dpad/left", "right": "<Gamepad>/dpad/right" },
            "<OnScreen>/stick" ] },
          { "name": "Jump", "bindings": ["<Keyboard>/space", "<Gamepad>/buttonSouth", "<OnScreen>/buttonSouth"] },
          { "name": "Crouch", "bindings": ["<Keyboard>/leftCtrl", "<Keyboard>/c", "<Gamepad>/buttonEast", "<Gamepad>/leftTrigger"] },
          { "name": "Spin", "bindings": ["<Keyboard>/e", "<Gamepad>/buttonWest"] },
          { "name": "Stomp", "bindings": ["<Keyboard>/leftCtrl", "<Keyboard>/c", "<Gamepad>/buttonEast", "<Gamepad>/leftTrigger"] },
          { "name": "Pause", "bindings": ["<Keyboard>/escape", "<Keyboard>/p", "<Gamepad>/start"] },
          { "name": "Look", "type": "PassThrough", "expectedValue": "Vector2", "bindings": [
            { "path": "<Mouse>/delta", "modifier": "<Mouse>/rightButton", "scale": [0.2, -0.2] }, "<Gamepad>/rightStick" ] },
          { "name": "Glide", "bindings": ["<Keyboard>/space", "<Gamepad>/buttonSouth", "<OnScreen>/buttonSouth"] }
        ] } ] }
        """;

    /// <summary>
    /// The table writes its rebinds through to this asset, so tests can check a change here as well
    /// as in the rows.
    /// </summary>
    private readonly InputActionAsset m_asset;
    private readonly ControlBindings m_table;

    public ControlBindingsTests()
    {
        // xUnit creates the class anew for each test case, so a rebind in one case can't reach the
        // next.
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_asset = InputActionAsset.FromJson(k_asset, "Controls");
        // The press test reads live button state from these actions, so they have to be enabled.
        m_asset.Enable();
        m_table = new ControlBindings(m_asset.FindActionMap("Player")!);
    }

    /// <summary>
    /// Single throws if the label matches no row or more than one. The index counts within one
    /// device only: Crouch / Stomp on the gamepad has B at 0 and LT at 1.
    /// </summary>
    private BindingSlot Slot(string row, BindingDevice device, int n) =>
        m_table.rows.Single(r => r.label == row).SlotsOf(device)[n];

    private static string Cells(IEnumerable<BindingSlot> slots) => string.Join(", ", slots.Select(s => s.displayName));

    [Fact]
    public void Rows_are_the_directions_the_stick_the_actions_with_their_partners_and_the_look_each_with_its_keys_and_pad_controls()
    {
        // An empty device list gives an empty cell, hence the two spaces before the bar in the
        // stick row.
        string[] rows = m_table.rows.Select(r => $"{r.label}: {Cells(r.keyboardMouse)} | {Cells(r.gamepad)}").ToArray();
        // Order matters too. Eight actions give ten rows: Movement splits into four directions and
        // a stick, while Jump with Glide and Crouch with Stomp merge into one row each, at the
        // place of the first. On-screen bindings get no cell, and the look shows its hold button,
        // not the mouse motion.
        Assert.Equal(
        [
            "Move forward: W, ↑ | D-pad ↑",
            "Move back: S, ↓ | D-pad ↓",
            "Move left: A, ← | D-pad ←",
            "Move right: D, → | D-pad →",
            "Move (stick):  | Left Stick",
            "Jump / Glide: Space | A",
            "Crouch / Stomp: Left Ctrl, C | B, LT",
            "Spin: E | X",
            "Pause: Esc, P | Start",
            "Look (hold and move the mouse): Right Mouse | Right Stick",
        ], rows);
    }

    public enum Resolution
    {
        /// <summary>
        /// Used in the cases below where no other slot has the control.
        /// </summary>
        Bind,
        /// <summary>
        /// The one slot that had the control receives this slot's old one: Move back takes W from
        /// Move forward, which gets S.
        /// </summary>
        Swap,
        /// <summary>
        /// Slots that had the control are left empty and show a dash.
        /// </summary>
        Replace,
    }

    public static TheoryData<string, BindingDevice, int, string, Resolution, string[], string> rebinds => new()
    {
        // row, device, slot, new control, how a conflict is resolved, the slots that had the control, then "row/device/slot=shown" checks
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "<Keyboard>/j", Resolution.Bind, [], "Jump / Glide/KeyboardMouse/0=J" },
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "<Keyboard>/e", Resolution.Swap, ["Spin"], "Jump / Glide/KeyboardMouse/0=E; Spin/KeyboardMouse/0=Space" },
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "<Keyboard>/e", Resolution.Replace, ["Spin"], "Jump / Glide/KeyboardMouse/0=E; Spin/KeyboardMouse/0=—" },
        { "Move forward", BindingDevice.KeyboardMouse, 1, "<Keyboard>/w", Resolution.Swap, ["Move forward"], "Move forward/KeyboardMouse/0=↑; Move forward/KeyboardMouse/1=W" },
        { "Move back", BindingDevice.KeyboardMouse, 0, "<Keyboard>/w", Resolution.Swap, ["Move forward"], "Move forward/KeyboardMouse/0=S; Move back/KeyboardMouse/0=W" },
        { "Move (stick)", BindingDevice.Gamepad, 0, "<Gamepad>/rightStick", Resolution.Swap, ["Look (hold and move the mouse)"],
            "Move (stick)/Gamepad/0=Right Stick; Look (hold and move the mouse)/Gamepad/0=Left Stick" },
        { "Jump / Glide", BindingDevice.Gamepad, 0, "<Gamepad>/start", Resolution.Swap, ["Pause"], "Jump / Glide/Gamepad/0=Start; Pause/Gamepad/0=A" },
        { "Crouch / Stomp", BindingDevice.Gamepad, 1, "<Gamepad>/buttonEast", Resolution.Replace, ["Crouch / Stomp"], "Crouch / Stomp/Gamepad/0=—; Crouch / Stomp/Gamepad/1=B" },
        { "Look (hold and move the mouse)", BindingDevice.KeyboardMouse, 0, "<Mouse>/middleButton", Resolution.Bind, [],
            "Look (hold and move the mouse)/KeyboardMouse/0=Middle Mouse" },
        { "Pause", BindingDevice.KeyboardMouse, 1, "<Keyboard>/escape", Resolution.Replace, ["Pause"], "Pause/KeyboardMouse/0=—; Pause/KeyboardMouse/1=Esc" },
    };

    [Theory]
    [MemberData(nameof(rebinds))]
    public void A_control_is_bound_to_one_slot_of_the_map_and_a_conflict_is_swapped_or_replaced(string row, BindingDevice device, int n, string path,
        Resolution resolution, string[] conflicts, string checks)
    {
        BindingSlot slot = Slot(row, device, n);
        // Conflicts are read before the rebind, since resolving them removes them. A conflict can
        // lie in the same row, as when the second slot of Move forward takes W from its first.
        Assert.Equal(conflicts, m_table.ConflictsOf(slot, path).Select(s => s.label));
        switch (resolution)
        {
            case Resolution.Bind: m_table.Bind(slot, path); break;
            case Resolution.Swap: m_table.Swap(slot, path); break;
            default: m_table.Replace(slot, path); break;
        }
        foreach (string check in checks.Split("; "))
        {
            // Splits a check into the slot's address and the name it should show.
            string[] parts = check.Split('=');
            string[] at = parts[0].Split('/');
            // Labels may contain slashes themselves, so device and index are taken from the end.
            // "Jump / Glide/KeyboardMouse/0" splits into four parts, and joining the first two
            // gives "Jump / Glide" back.
            string label = string.Join("/", at[..^2]);
            Assert.Equal(parts[1], Slot(label, Enum.Parse<BindingDevice>(at[^2]), int.Parse(at[^1])).displayName);
        }
        // Never two slots on one control.
        var taken = m_table.slots.Where(s => s.path.Length > 0).GroupBy(s => s.path.ToLowerInvariant()).Where(g => g.Count() > 1).Select(g => g.Key);
        // Empty paths are left out above because several cleared slots may share one.
        Assert.Empty(taken);
    }

    [Fact]
    public void Actions_bound_alike_are_rebound_together_and_press_as_one_button()
    {
        m_table.Bind(Slot("Crouch / Stomp", BindingDevice.KeyboardMouse, 1), "<Keyboard>/x");
        // The row's second keyboard slot is also the second binding of both actions, as the asset
        // lists their keyboard keys first.
        Assert.Equal("<Keyboard>/x", m_asset["Crouch"].bindings[1].effectivePath);
        Assert.Equal("<Keyboard>/x", m_asset["Stomp"].bindings[1].effectivePath);
        Keyboard.current.SetKey(Key.X, true);
        FrameLoop.Step(1f / 60f);
        Assert.True(m_asset["Crouch"].IsPressed() && m_asset["Stomp"].IsPressed());
        // X is released before C goes down, so the check below sees the old key alone.
        Keyboard.current.SetKey(Key.X, false);
        Keyboard.current.SetKey(Key.C, true);
        FrameLoop.Step(1f / 60f);
        // Neither action may respond to C, since the rebind replaced that key for both.
        Assert.False(m_asset["Crouch"].IsPressed() || m_asset["Stomp"].IsPressed());
    }

    [Fact]
    public void A_swap_needs_exactly_one_other_slot_while_a_replace_clears_every_one()
    {
        BindingSlot spin = Slot("Spin", BindingDevice.KeyboardMouse, 0);
        BindingSlot jump = Slot("Jump / Glide", BindingDevice.KeyboardMouse, 0);
        // Nothing is bound to K, so there is no slot to swap with.
        Assert.Throws<InvalidOperationException>(() => m_table.Swap(jump, "<Keyboard>/k"));
        // Two slots on C (forced without a check), then Jump takes C.
        m_table.Bind(spin, "<Keyboard>/c");
        // Spin and Crouch / Stomp hold C. The merged row counts once, though it stands for two
        // actions.
        Assert.Equal(2, m_table.ConflictsOf(jump, "<Keyboard>/c").Count);
        Assert.Throws<InvalidOperationException>(() => m_table.Swap(jump, "<Keyboard>/c"));
        // The refused swap must leave the slot as it was.
        Assert.Equal("Space", jump.displayName);
        m_table.Replace(jump, "<Keyboard>/c");
        // Both former holders are emptied, while Left Ctrl in the first Crouch / Stomp slot isn't
        // part of the conflict.
        Assert.Equal(("C", "—", "—"), (jump.displayName, spin.displayName, Slot("Crouch / Stomp", BindingDevice.KeyboardMouse, 1).displayName));
    }

    [Fact]
    public void Rebinding_to_the_assets_own_control_clears_the_override_and_reset_restores_every_control()
    {
        BindingSlot jump = Slot("Jump / Glide", BindingDevice.KeyboardMouse, 0);
        m_table.Bind(jump, "<Keyboard>/j");
        m_table.Bind(jump, "<Keyboard>/space");
        // Space is what the asset itself gives Jump, so going back to it must leave no override
        // behind, not one that happens to equal the default.
        Assert.False(jump.binding.hasOverride);

        m_table.Swap(Slot("Move back", BindingDevice.KeyboardMouse, 0), "<Keyboard>/w");
        // Takes X from Spin, whose gamepad slot is now empty; the last check relies on this.
        m_table.Replace(Slot("Pause", BindingDevice.Gamepad, 0), "<Gamepad>/buttonWest");
        // Bind makes no conflict check, so the right stick now serves both movement and look.
        m_table.Bind(Slot("Move (stick)", BindingDevice.Gamepad, 0), "<Gamepad>/rightStick");
        // Shows that overrides exist before the reset; without it the check after the reset could
        // pass with nothing to clear.
        Assert.Contains(m_asset.actions.SelectMany(a => a.bindings), b => b.hasOverride);
        m_table.ResetToDefaults();
        Assert.All(m_asset.actions.SelectMany(a => a.bindings), b => Assert.False(b.hasOverride));
        Assert.Equal("X", Slot("Spin", BindingDevice.Gamepad, 0).displayName);
    }

    /// <summary>
    /// Columns are row, device, slot, control and whether the slot takes it. A button slot takes a
    /// single d-pad direction but no stick; the stick slot takes a stick or the whole d-pad but no
    /// button.
    /// </summary>
    public static TheoryData<string, BindingDevice, int, string, bool> accepts => new()
    {
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "Keyboard/j", true },
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "Mouse/rightButton", true },
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "Mouse/leftButton", false },
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "Keyboard/f11", false },
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "Keyboard/f10", true },
        { "Jump / Glide", BindingDevice.KeyboardMouse, 0, "Gamepad/buttonSouth", false },
        { "Jump / Glide", BindingDevice.Gamepad, 0, "Gamepad/rightTrigger", true },
        { "Jump / Glide", BindingDevice.Gamepad, 0, "Gamepad/dpad/up", true },
        { "Jump / Glide", BindingDevice.Gamepad, 0, "Gamepad/leftStick", false },
        { "Jump / Glide", BindingDevice.Gamepad, 0, "Keyboard/space", false },
        { "Move (stick)", BindingDevice.Gamepad, 0, "Gamepad/rightStick", true },
        { "Move (stick)", BindingDevice.Gamepad, 0, "Gamepad/dpad", true },
        { "Move (stick)", BindingDevice.Gamepad, 0, "Gamepad/buttonSouth", false },
    };

    [Theory]
    [MemberData(nameof(accepts))]
    public void A_slot_takes_controls_of_its_devices_and_kind_but_never_the_pointers_button(string row, BindingDevice device, int n, string control, bool expected)
    {
        // Splits at the first slash only, so "Gamepad/dpad/up" keeps "dpad/up" as the control's
        // path within its device.
        string[] parts = control.Split('/', 2);
        InputDevice d = parts[0] switch { "Keyboard" => Keyboard.current, "Mouse" => Mouse.current, _ => Gamepad.Connect() };
        Assert.Equal(expected, ControlBindings.Accepts(Slot(row, device, n), d.FindControl(parts[1])!));
    }

    [Fact]
    public void Every_action_of_the_games_own_controls_can_be_rebound_for_the_keyboard_and_mouse_and_for_the_gamepad()
    {
        InputActionAsset controls = InputActionAsset.FromJson(File.ReadAllText(Path.Combine(Content.FindDefaultRoot()!, "input", "PlayerControls.json")), "PlayerControls");
        var table = new ControlBindings(controls.FindActionMap("Player")!);
        foreach (InputAction action in controls.FindActionMap("Player")!.actions)
        {
            // One action can span several rows, as Movement does in the small asset, so every row
            // with a slot for it is gathered.
            BindingRow[] rows = table.rows.Where(r => r.keyboardMouse.Concat(r.gamepad).Any(s => s.group.actions.Contains(action))).ToArray();
            // One row with a slot is enough: a stick row has no keys, but the direction rows of
            // the same action do.
            Assert.True(rows.Any(r => r.keyboardMouse.Count > 0), $"{action.name} has no keyboard or mouse slot");
            Assert.True(rows.Any(r => r.gamepad.Count > 0), $"{action.name} has no gamepad slot");
        }
        // The asset itself binds no control to two rows.
        var doubled = table.slots.GroupBy(s => s.path.ToLowerInvariant()).Where(g => g.Count() > 1).Select(g => g.Key);
        // Empty paths aren't skipped here, so two unbound slots would fail as well, and so would a
        // control used twice within one row.
        Assert.Empty(doubled);
    }
}
