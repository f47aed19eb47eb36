using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The binding table of one action map that the player rebinds: a row per button action (actions
/// bound alike share a row), a row per direction of a composite action, and a row for a vector
/// action's sticks and hold button; each with its keyboard-and-mouse and gamepad slots. A control
/// belongs to one slot of the map at most: binding it where another slot has it is a conflict,
/// resolved by the caller with <see cref="Swap"/>, <see cref="Replace"/> or not at all.
/// </summary>
public sealed class ControlBindings
{
    private static readonly string[] s_partOrder = ["up", "down", "left", "right", "negative", "positive"];

    private readonly List<BindingRow> m_rows = new();
    private readonly List<BindingSlot> m_slots = new();

    public ControlBindings(InputActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        this.map = map;
        groups = Groups(map);
        foreach (BindingGroup group in groups) AddRows(group);
    }

    public InputActionMap map { get; }

    /// <summary>The map's actions, those bound alike together, in the map's order.</summary>
    public IReadOnlyList<BindingGroup> groups { get; }

    public IReadOnlyList<BindingRow> rows => m_rows;

    /// <summary>Every slot of the table, row by row.</summary>
    public IReadOnlyList<BindingSlot> slots => m_slots;

    /// <summary>
    /// Controls never bound: the left mouse button is the pointer (and a finger), which works the
    /// interface and the on-screen controls; F11 and F12 are the window's (full screen, screenshot).
    /// </summary>
    public static readonly IReadOnlyList<string> reservedControls = ["<Mouse>/leftButton", "<Keyboard>/f11", "<Keyboard>/f12"];

    /// <summary>Whether the slot can take <paramref name="control"/>: one of its devices, a button for a button slot or a stick for a stick slot, and not reserved.</summary>
    public static bool Accepts(BindingSlot slot, InputControl control) =>
        BindingSlot.DeviceOf(control.bindingPath) == slot.device && control.isButton == slot.takesButton
        && !reservedControls.Contains(control.bindingPath, StringComparer.OrdinalIgnoreCase);

    /// <summary>The other slots of the map that read <paramref name="path"/> now.</summary>
    public IReadOnlyList<BindingSlot> ConflictsOf(BindingSlot slot, string path)
    {
        var conflicts = new List<BindingSlot>();
        if (path.Length == 0) return conflicts;
        foreach (BindingSlot other in m_slots)
            if (!ReferenceEquals(other, slot) && string.Equals(other.path, path, StringComparison.OrdinalIgnoreCase)) conflicts.Add(other);
        return conflicts;
    }

    /// <summary>Gives the slot <paramref name="path"/> ("" switches it off), whatever else reads it; the asset's own control clears the override.</summary>
    public void Bind(BindingSlot slot, string path)
    {
        foreach (InputAction action in slot.group.actions)
        {
            if (string.Equals(path, action.bindings[slot.index].path, StringComparison.OrdinalIgnoreCase)) action.RemoveBindingOverride(slot.index);
            else action.ApplyBindingOverride(slot.index, path);
        }
    }

    /// <summary>Gives the slot <paramref name="path"/> and the one slot that had it this slot's old control.</summary>
    /// <exception cref="InvalidOperationException">No slot, or more than one, has the control.</exception>
    public void Swap(BindingSlot slot, string path)
    {
        IReadOnlyList<BindingSlot> conflicts = ConflictsOf(slot, path);
        if (conflicts.Count != 1) throw new InvalidOperationException($"{conflicts.Count} slots read '{path}'; a swap needs exactly one.");
        string old = slot.path;
        Bind(slot, path);
        Bind(conflicts[0], old);
    }

    /// <summary>Gives the slot <paramref name="path"/> and switches off every other slot that had it.</summary>
    public void Replace(BindingSlot slot, string path)
    {
        foreach (BindingSlot other in ConflictsOf(slot, path)) Bind(other, "");
        Bind(slot, path);
    }

    /// <summary>Every action of the map reads the asset's controls again.</summary>
    public void ResetToDefaults()
    {
        foreach (InputAction action in map.actions) action.RemoveAllBindingOverrides();
    }

    /// <summary>The map's actions grouped with those bound alike, in the order of each group's first action.</summary>
    private static List<BindingGroup> Groups(InputActionMap map)
    {
        var keys = new List<string>();
        var members = new List<List<InputAction>>();
        foreach (InputAction action in map.actions)
        {
            string key = action.type + ";" + string.Join(";", action.bindings.Select(b => b.name + "=" + b.path));
            int at = keys.IndexOf(key);
            if (at < 0)
            {
                keys.Add(key);
                members.Add([action]);
            }
            else members[at].Add(action);
        }
        return members.Select(m => new BindingGroup(m)).ToList();
    }

    private void AddRows(BindingGroup group)
    {
        InputAction first = group.actions[0];
        IReadOnlyList<InputBinding> bindings = first.bindings;
        bool vector = first.expectedValue == InputValueKind.Vector2;
        if (!vector)
        {
            AddRow(group.label, group, Enumerable.Range(0, bindings.Count).Where(i => !bindings[i].isComposite));
            return;
        }
        // A composite's controls come after its own entry; a binding's modifier belongs to the binding.
        var partOf = new string?[bindings.Count];
        bool inComposite = false;
        for (int i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].isComposite) inComposite = true;
            else if (!bindings[i].isPartOfComposite) inComposite = false;
            else if (inComposite && bindings[i].name != "modifier") partOf[i] = bindings[i].name;
        }
        foreach (string part in s_partOrder)
        {
            IEnumerable<int> indices = Enumerable.Range(0, bindings.Count).Where(i => partOf[i] == part);
            if (indices.Any()) AddRow(group.actions.Count == 1 ? ActionLabels.OfPart(first.name, part) : group.label + " " + part, group, indices);
        }
        AddRow(group.label, group, Enumerable.Range(0, bindings.Count).Where(i => !bindings[i].isComposite && partOf[i] is null));
    }

    private void AddRow(string label, BindingGroup group, IEnumerable<int> indices)
    {
        var keyboardMouse = new List<BindingSlot>();
        var gamepad = new List<BindingSlot>();
        InputAction first = group.actions[0];
        foreach (int i in indices)
        {
            InputBinding b = first.bindings[i];
            // The pointer's own motion and position are not controls a player presses.
            if (BindingSlot.DeviceOf(b.path) is not { } device || (!b.isButton && device == BindingDevice.KeyboardMouse)) continue;
            var slot = new BindingSlot(group, i, device, label);
            (device == BindingDevice.KeyboardMouse ? keyboardMouse : gamepad).Add(slot);
            m_slots.Add(slot);
        }
        if (keyboardMouse.Count + gamepad.Count > 0) m_rows.Add(new BindingRow(label, keyboardMouse, gamepad));
    }
}
