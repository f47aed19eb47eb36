using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The devices a player rebinds for: keyboard and mouse together, or the gamepad.</summary>
public enum BindingDevice
{
    KeyboardMouse,
    Gamepad,
}

/// <summary>
/// One cell of the options' binding table: binding <see cref="index"/> of every action of a
/// <see cref="BindingGroup"/>, which are rebound together.
/// </summary>
public sealed class BindingSlot
{
    internal BindingSlot(BindingGroup group, int index, BindingDevice device, string label)
    {
        this.group = group;
        this.index = index;
        this.device = device;
        this.label = label;
    }

    public BindingGroup group { get; }

    /// <summary>The index of the binding in each action of the group.</summary>
    public int index { get; }

    public BindingDevice device { get; }

    /// <summary>What the slot does, for messages: "Jump", "Move forward".</summary>
    public string label { get; }

    public InputBinding binding => group.actions[0].bindings[index];

    /// <summary>The control path read now; "" while the slot is switched off.</summary>
    public string path => binding.effectivePath;

    /// <summary>Whether the slot takes a button (a key, a button, a d-pad direction) rather than a stick.</summary>
    public bool takesButton => binding.isButton;

    /// <summary>The control as the player reads it; "—" while the slot is switched off.</summary>
    public string displayName => path.Length == 0 ? "—" : InputControlPath.ToHumanReadableString(path);

    /// <summary>The device a control path belongs to, or null for one the player does not rebind (on-screen controls).</summary>
    public static BindingDevice? DeviceOf(string path)
    {
        if (path.StartsWith("<Keyboard>", StringComparison.OrdinalIgnoreCase) || path.StartsWith("<Mouse>", StringComparison.OrdinalIgnoreCase))
            return BindingDevice.KeyboardMouse;
        if (path.StartsWith("<Gamepad>", StringComparison.OrdinalIgnoreCase)) return BindingDevice.Gamepad;
        return null;
    }

    public override string ToString() => $"{label} ({device}): {path}";
}

/// <summary>
/// Actions of one map whose bindings the asset gives alike (one button that crouches, stomps and
/// lets go of a ledge): the options rebind them as one, so that they stay one button.
/// </summary>
public sealed class BindingGroup
{
    internal BindingGroup(IReadOnlyList<InputAction> actions)
    {
        this.actions = actions;
        label = string.Join(" / ", actions.Select(a => ActionLabels.Of(a.name)));
    }

    public IReadOnlyList<InputAction> actions { get; }

    public string label { get; }
}

/// <summary>A row of the binding table: what it does, and its keyboard-and-mouse and gamepad slots in the asset's order.</summary>
public sealed class BindingRow
{
    internal BindingRow(string label, IReadOnlyList<BindingSlot> keyboardMouse, IReadOnlyList<BindingSlot> gamepad)
    {
        this.label = label;
        this.keyboardMouse = keyboardMouse;
        this.gamepad = gamepad;
    }

    public string label { get; }

    public IReadOnlyList<BindingSlot> keyboardMouse { get; }

    public IReadOnlyList<BindingSlot> gamepad { get; }

    public IReadOnlyList<BindingSlot> SlotsOf(BindingDevice device) => device == BindingDevice.KeyboardMouse ? keyboardMouse : gamepad;
}
