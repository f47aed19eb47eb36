using System.Numerics;

namespace Skipvale.Engine;

/// <summary>Stands in as the device of actions driven by an <see cref="InputScript"/>; it has one control, "value".</summary>
internal sealed class ScriptedDevice : InputDevice
{
    private readonly InputControl[] m_controls;

    public ScriptedDevice(string name) : base(name)
    {
        m_controls = [new InputControl(this, "value", 0, false)];
    }

    public override IReadOnlyList<InputControl> controls => m_controls;

    internal override Vector2 ReadControl(int index) => Vector2.Zero;

    internal override bool TryFindControl(string controlName, out int index)
    {
        index = 0;
        return NameEquals(controlName, "value");
    }

    internal override bool Sample() => false;

    internal override void Clear()
    {
    }

    internal override void WriteControl(int index, Vector2 value, bool vector)
    {
    }
}
