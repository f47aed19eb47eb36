using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skipvale.Engine;

/// <summary>
/// A named action bound to device controls. While enabled it is refreshed once per frame, before
/// any behaviour runs, and its queries answer for that frame; while disabled it reads idle.
/// </summary>
public sealed class InputAction
{
    private readonly InputBindingSource[] m_bindings;

    // Parallel to the binding list: the slot of each entry, null for a composite's own entry.
    private readonly ControlSlot?[] m_slots;
    private readonly InputBinding[] m_bindingList;
    private bool m_enabled;
    private Vector2 m_value;
    private bool m_pressed;
    private bool m_pressedThisFrame;
    private bool m_releasedThisFrame;
    private bool m_changedThisFrame;
    private InputControl? m_activeControl;
    private int m_followedBinding = -1;
    private int m_refreshedVersion = -1;

    internal InputAction(InputActionMap map, string name, InputActionType type, InputValueKind expectedValue, InputBindingSource[] bindings)
    {
        actionMap = map;
        this.name = name;
        this.type = type;
        this.expectedValue = expectedValue;
        m_bindings = bindings;
        fullName = map.name + "/" + name;
        var slots = new List<ControlSlot?>();
        var entries = new List<InputBinding>();
        var parts = new List<ControlSlot>();
        foreach (InputBindingSource binding in bindings)
        {
            bool composite = binding.compositeName is not null;
            if (composite)
            {
                slots.Add(null);
                entries.Add(new InputBinding(binding.compositeName!, null, "", true, false, false));
            }
            parts.Clear();
            binding.CollectSlots(parts);
            foreach (ControlSlot slot in parts)
            {
                slots.Add(slot);
                entries.Add(Describe(slot, composite));
            }
        }
        m_slots = slots.ToArray();
        m_bindingList = entries.ToArray();
    }

    public string name { get; }

    /// <summary>"Map/Action".</summary>
    public string fullName { get; }

    public InputActionMap actionMap { get; }

    public InputActionAsset asset => actionMap.asset;

    public InputActionType type { get; }

    public InputValueKind expectedValue { get; }

    public bool enabled => m_enabled;

    /// <summary>The control that last moved this action (its device tells mouse from gamepad); null until one has, and while disabled.</summary>
    public InputControl? activeControl => m_activeControl;

    /// <summary>For a button, pressed this frame; for a value, changed to a non-zero value this frame; for a pass-through, changed this frame.</summary>
    public bool triggered => type switch
    {
        InputActionType.Button => m_pressedThisFrame,
        InputActionType.Value => m_changedThisFrame && m_value != Vector2.Zero,
        _ => m_changedThisFrame,
    };

    /// <summary>The binding paths, for messages and tools.</summary>
    public IEnumerable<string> bindingDescriptions => m_bindings.Select(b => b.description);

    /// <summary>Every control path of the action, composites followed by their parts, with their overrides.</summary>
    public IReadOnlyList<InputBinding> bindings => m_bindingList;

    /// <summary>
    /// Reads <paramref name="path"/> in place of the asset's control at binding
    /// <paramref name="bindingIndex"/> from the next input update on; "" switches that control off.
    /// The path must read the way the asset's control does (<see cref="InputBinding.isButton"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No such binding.</exception>
    /// <exception cref="ArgumentException">A composite's own entry, a path that is not a control, or one that reads otherwise.</exception>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ControlSlot slot = SlotAt(bindingIndex);
        if (path.Length == 0)
        {
            slot.Override("", null);
        }
        else
        {
            if (!ControlRef.TryParse(path, out ControlRef control, out string error)) throw new ArgumentException(error, nameof(path));
            if (control.readsAsButton != slot.defaultControl.readsAsButton)
            {
                string wanted = slot.defaultControl.readsAsButton ? "a button" : "a stick or other 2-vector control";
                throw new ArgumentException($"binding {bindingIndex} of '{fullName}' takes {wanted}, and '{path}' is not one.", nameof(path));
            }
            slot.Override(path, control);
        }
        m_bindingList[bindingIndex] = Describe(slot, m_bindingList[bindingIndex].isPartOfComposite);
    }

    /// <summary>Binding <paramref name="bindingIndex"/> reads the asset's control again.</summary>
    public void RemoveBindingOverride(int bindingIndex)
    {
        ControlSlot slot = SlotAt(bindingIndex);
        slot.Override(null, null);
        m_bindingList[bindingIndex] = Describe(slot, m_bindingList[bindingIndex].isPartOfComposite);
    }

    public void RemoveAllBindingOverrides()
    {
        for (int i = 0; i < m_slots.Length; i++)
            if (m_slots[i] is { overridePath: not null }) RemoveBindingOverride(i);
    }

    /// <summary>The control of binding <paramref name="bindingIndex"/> as a player reads it ("Space", "Left Shift", "A"); "" when switched off.</summary>
    public string GetBindingDisplayString(int bindingIndex) =>
        InputControlPath.ToHumanReadableString(SlotAt(bindingIndex).effectivePath);

    public void Enable()
    {
        if (m_enabled) return;
        m_enabled = true;
        InputSystem.Register(asset);
    }

    public void Disable()
    {
        if (!m_enabled) return;
        m_enabled = false;
        ResetState();
        if (!asset.enabled) InputSystem.Unregister(asset);
    }

    /// <summary>Held: the action's magnitude has reached the press point.</summary>
    public bool IsPressed() => m_pressed;

    public bool WasPressedThisFrame() => m_pressedThisFrame;

    public bool WasReleasedThisFrame() => m_releasedThisFrame;

    /// <summary>
    /// This frame's value as a <see cref="Vector2"/>, a float (a button's press amount, an axis, or a
    /// vector's length) or a bool (held).
    /// </summary>
    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            Vector2 v = m_value;
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(float))
        {
            float f = expectedValue == InputValueKind.Vector2 ? m_value.Length() : m_value.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = m_pressed;
            return Unsafe.As<bool, T>(ref b);
        }
        throw new InvalidOperationException($"Input action '{fullName}' reads as Vector2, float or bool, not {typeof(T).Name}.");
    }

    public override string ToString() => fullName;

    private ControlSlot SlotAt(int bindingIndex)
    {
        if ((uint)bindingIndex >= (uint)m_slots.Length)
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), bindingIndex, $"'{fullName}' has {m_slots.Length} bindings.");
        return m_slots[bindingIndex] ??
               throw new ArgumentException($"binding {bindingIndex} of '{fullName}' is a composite; override its parts.", nameof(bindingIndex));
    }

    private static InputBinding Describe(ControlSlot slot, bool isPart) =>
        new(slot.defaultControl.path, slot.overridePath, slot.part, false, isPart || slot.part == "modifier", slot.defaultControl.readsAsButton);

    internal void ResetState()
    {
        m_value = Vector2.Zero;
        m_pressed = m_pressedThisFrame = m_releasedThisFrame = m_changedThisFrame = false;
        m_activeControl = null;
        m_followedBinding = -1;
        m_refreshedVersion = -1;
        for (int i = 0; i < m_bindings.Length; i++) m_bindings[i].lastValue = Vector2.Zero;
    }

    /// <summary>Reads the bindings (or the scripted value, while it is not zero) into this frame's state.</summary>
    internal void Refresh()
    {
        // Nothing it reads has changed since its last refresh: the same value, held as it was.
        if (m_refreshedVersion == InputSystem.stateVersion && !InputSystem.hasScriptedValues)
        {
            m_pressedThisFrame = m_releasedThisFrame = m_changedThisFrame = false;
            return;
        }
        m_refreshedVersion = InputSystem.stateVersion;
        Vector2 value;
        InputControl? control;
        if (InputSystem.TryGetScriptedValue(this, out Vector2 scripted, out InputControl scriptControl) && scripted != Vector2.Zero)
        {
            value = scripted;
            control = scriptControl;
        }
        else
        {
            value = type == InputActionType.PassThrough ? ReadLatestChange(out control) : ReadStrongest(out control);
        }

        value = expectedValue switch
        {
            InputValueKind.Vector2 => value,
            InputValueKind.Axis => new Vector2(value.X, 0f),
            _ => new Vector2(value.Length(), 0f),
        };

        bool wasPressed = m_pressed;
        m_pressed = value.Length() >= InputSystem.settings.defaultButtonPressPoint;
        m_pressedThisFrame = m_pressed && !wasPressed;
        m_releasedThisFrame = !m_pressed && wasPressed;
        m_changedThisFrame = value != m_value;
        m_value = value;
        if (control is not null && value != Vector2.Zero) m_activeControl = control;
    }

    private Vector2 ReadStrongest(out InputControl? control)
    {
        Vector2 best = Vector2.Zero;
        float bestLength = 0f;
        control = null;
        for (int i = 0; i < m_bindings.Length; i++)
        {
            Vector2 v = m_bindings[i].Evaluate(out InputControl? c);
            m_bindings[i].lastValue = v;
            float length = v.Length();
            if (length > bestLength)
            {
                best = v;
                bestLength = length;
                control = c;
            }
        }
        return best;
    }

    private Vector2 ReadLatestChange(out InputControl? control)
    {
        control = null;
        int changed = -1;
        float changedLength = -1f;
        InputControl? followedControl = null;
        Vector2 followedValue = Vector2.Zero;
        for (int i = 0; i < m_bindings.Length; i++)
        {
            InputBindingSource binding = m_bindings[i];
            Vector2 v = binding.Evaluate(out InputControl? c);
            if (v != binding.lastValue && v.Length() > changedLength)
            {
                changed = i;
                changedLength = v.Length();
                control = c;
            }
            if (i == m_followedBinding)
            {
                followedValue = v;
                followedControl = c;
            }
            binding.lastValue = v;
        }
        if (changed >= 0)
        {
            m_followedBinding = changed;
            return m_bindings[changed].lastValue;
        }
        control = followedControl;
        return followedValue;
    }
}
