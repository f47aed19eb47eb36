using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// One control path of a binding as the asset names it, and the path that overrides it (set by
/// <see cref="InputAction.ApplyBindingOverride"/>): the control read is the override's, or none
/// while the override switches the slot off.
/// </summary>
internal sealed class ControlSlot
{
    public ControlSlot(ControlRef defaultControl, string part)
    {
        this.defaultControl = defaultControl;
        this.part = part;
        control = defaultControl;
    }

    public ControlRef defaultControl { get; }

    /// <summary>"" for a binding's own control; the part name ("up", "negative", "modifier") otherwise.</summary>
    public string part { get; }

    /// <summary>Null without an override; "" when the override switches the slot off.</summary>
    public string? overridePath { get; private set; }

    /// <summary>The control read now; null while switched off.</summary>
    public ControlRef? control { get; private set; }

    public void Override(string? path, ControlRef? control)
    {
        overridePath = path;
        this.control = path is null ? defaultControl : control;
        InputSystem.StateChanged();
    }

    public string effectivePath => overridePath ?? defaultControl.path;
}

/// <summary>
/// One binding of an action: a source of a 2-vector each frame (buttons give (amount, 0)), with an
/// optional modifier button that must be held and a scale applied last.
/// </summary>
internal abstract class InputBindingSource
{
    public ControlSlot? modifier;
    public Vector2 scale = Vector2.One;

    /// <summary>The value last read; an action that follows the latest change compares against it.</summary>
    public Vector2 lastValue;

    public abstract string description { get; }

    /// <summary>"2DVector" or "1DAxis" for a composite, whose parts follow it in the action's binding list; null for a single control.</summary>
    public virtual string? compositeName => null;

    /// <summary>The binding's control slots in the order the action lists them: its own control or its parts, then its modifier.</summary>
    public abstract void CollectSlots(List<ControlSlot> slots);

    public Vector2 Evaluate(out InputControl? control)
    {
        if (modifier is not null && (modifier.control is not { } m || m.Read(false).Length() < InputSystem.settings.defaultButtonPressPoint))
        {
            control = null;
            return Vector2.Zero;
        }
        return ReadSource(out control) * scale;
    }

    protected abstract Vector2 ReadSource(out InputControl? control);

    protected static string Describe(ControlSlot[] part) => string.Join(", ", part.Select(p => p.effectivePath));

    /// <summary>The strongest of several alternative controls for one part of a composite.</summary>
    protected static float ReadPart(ControlSlot[] part, bool digital, ref float strongest, ref InputControl? control)
    {
        float best = 0f;
        for (int i = 0; i < part.Length; i++)
        {
            if (part[i].control is not { } c) continue;
            float amount = c.Read(null).Length();
            if (amount > best) best = amount;
            if (amount > strongest)
            {
                strongest = amount;
                control = c.control;
            }
        }
        if (digital) return best >= InputSystem.settings.defaultButtonPressPoint ? 1f : 0f;
        return best;
    }

    protected void CollectModifier(List<ControlSlot> slots)
    {
        if (modifier is not null) slots.Add(modifier);
    }
}

/// <summary>A single control path.</summary>
internal sealed class ControlBinding : InputBindingSource
{
    public ControlBinding(ControlRef source, bool? deadzone)
    {
        slot = new ControlSlot(source, "");
        this.deadzone = deadzone;
    }

    public ControlSlot slot { get; }

    /// <summary>Whether the radial dead zone applies; unset means "for sticks".</summary>
    public bool? deadzone { get; }

    public override string description => slot.effectivePath;

    public override void CollectSlots(List<ControlSlot> slots)
    {
        slots.Add(slot);
        CollectModifier(slots);
    }

    protected override Vector2 ReadSource(out InputControl? control)
    {
        if (slot.control is not { } source)
        {
            control = null;
            return Vector2.Zero;
        }
        Vector2 v = source.Read(deadzone);
        control = v != Vector2.Zero ? source.control : null;
        return v;
    }
}

internal enum CompositeMode
{
    /// <summary>Parts count as on or off; the result is scaled to length 1 when not zero.</summary>
    DigitalNormalized,

    /// <summary>Parts count as on or off; diagonals read (±1, ±1).</summary>
    Digital,

    /// <summary>Parts keep their analog amounts.</summary>
    Analog,
}

/// <summary>Four parts (up, down, left, right) made into a 2-vector.</summary>
internal sealed class Vector2Composite : InputBindingSource
{
    public ControlSlot[] up = [];
    public ControlSlot[] down = [];
    public ControlSlot[] left = [];
    public ControlSlot[] right = [];
    public CompositeMode mode = CompositeMode.DigitalNormalized;

    public override string description =>
        $"2DVector(up: {Describe(up)}; down: {Describe(down)}; left: {Describe(left)}; right: {Describe(right)})";

    public override string? compositeName => "2DVector";

    public override void CollectSlots(List<ControlSlot> slots)
    {
        slots.AddRange(up);
        slots.AddRange(down);
        slots.AddRange(left);
        slots.AddRange(right);
        CollectModifier(slots);
    }

    protected override Vector2 ReadSource(out InputControl? control)
    {
        control = null;
        float strongest = 0f;
        bool digital = mode != CompositeMode.Analog;
        float u = ReadPart(up, digital, ref strongest, ref control);
        float d = ReadPart(down, digital, ref strongest, ref control);
        float l = ReadPart(left, digital, ref strongest, ref control);
        float r = ReadPart(right, digital, ref strongest, ref control);
        Vector2 v = new(r - l, u - d);
        if (mode == CompositeMode.DigitalNormalized && v != Vector2.Zero) v = Vector2.Normalize(v);
        if (v == Vector2.Zero) control = null;
        return v;
    }
}

/// <summary>Two parts (negative, positive) made into an axis.</summary>
internal sealed class AxisComposite : InputBindingSource
{
    public ControlSlot[] negative = [];
    public ControlSlot[] positive = [];

    public override string description => $"1DAxis(negative: {Describe(negative)}; positive: {Describe(positive)})";

    public override string? compositeName => "1DAxis";

    public override void CollectSlots(List<ControlSlot> slots)
    {
        slots.AddRange(negative);
        slots.AddRange(positive);
        CollectModifier(slots);
    }

    protected override Vector2 ReadSource(out InputControl? control)
    {
        control = null;
        float strongest = 0f;
        float value = ReadPart(positive, false, ref strongest, ref control) - ReadPart(negative, false, ref strongest, ref control);
        if (value == 0f) control = null;
        return new Vector2(value, 0f);
    }
}
