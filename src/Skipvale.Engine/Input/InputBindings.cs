using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// One binding of an action: a source of a 2-vector each frame (buttons give (amount, 0)), with an
/// optional modifier button that must be held and a scale applied last.
/// </summary>
internal abstract class InputBindingSource
{
    public ControlRef? modifier;
    public Vector2 scale = Vector2.One;

    /// <summary>The value last read; an action that follows the latest change compares against it.</summary>
    public Vector2 lastValue;

    public abstract string description { get; }

    public Vector2 Evaluate(out InputControl? control)
    {
        if (modifier is { } m && m.Read(false).Length() < InputSystem.settings.defaultButtonPressPoint)
        {
            control = null;
            return Vector2.Zero;
        }
        return ReadSource(out control) * scale;
    }

    protected abstract Vector2 ReadSource(out InputControl? control);

    protected static string Describe(ControlRef[] part) => string.Join(", ", part.Select(p => p.path));

    /// <summary>The strongest of several alternative controls for one part of a composite.</summary>
    protected static float ReadPart(ControlRef[] part, bool digital, ref float strongest, ref InputControl? control)
    {
        float best = 0f;
        for (int i = 0; i < part.Length; i++)
        {
            float amount = part[i].Read(null).Length();
            if (amount > best) best = amount;
            if (amount > strongest)
            {
                strongest = amount;
                control = part[i].control;
            }
        }
        if (digital) return best >= InputSystem.settings.defaultButtonPressPoint ? 1f : 0f;
        return best;
    }
}

/// <summary>A single control path.</summary>
internal sealed class ControlBinding : InputBindingSource
{
    public ControlBinding(ControlRef source, bool? deadzone)
    {
        this.source = source;
        this.deadzone = deadzone;
    }

    public ControlRef source { get; }

    /// <summary>Whether the radial dead zone applies; unset means "for sticks".</summary>
    public bool? deadzone { get; }

    public override string description => source.path;

    protected override Vector2 ReadSource(out InputControl? control)
    {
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
    public ControlRef[] up = [];
    public ControlRef[] down = [];
    public ControlRef[] left = [];
    public ControlRef[] right = [];
    public CompositeMode mode = CompositeMode.DigitalNormalized;

    public override string description =>
        $"2DVector(up: {Describe(up)}; down: {Describe(down)}; left: {Describe(left)}; right: {Describe(right)})";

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
    public ControlRef[] negative = [];
    public ControlRef[] positive = [];

    public override string description => $"1DAxis(negative: {Describe(negative)}; positive: {Describe(positive)})";

    protected override Vector2 ReadSource(out InputControl? control)
    {
        control = null;
        float strongest = 0f;
        float value = ReadPart(positive, false, ref strongest, ref control) - ReadPart(negative, false, ref strongest, ref control);
        if (value == 0f) control = null;
        return new Vector2(value, 0f);
    }
}
