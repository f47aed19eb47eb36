/*
 * Keeps the up or down state of the keys, with a key's enum value doubling as its control index.
 * SetKey and WriteControl both write to m_keys; InputSystem calls Sample once per update, before
 * it refreshes the actions, so that they see the new state. Names matter only in TryFindControl,
 * which turns them into an index.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>The keyboard. Its controls are the keys, named as <see cref="Key"/> with a lower-case first letter.</summary>
public sealed class Keyboard : InputDevice
{
    /// <summary>
    /// Must stay above current: static initializers run in textual order, and the constructor sizes
    /// its arrays from this count. Key must number its members from 0 without gaps.
    /// </summary>
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly ButtonStates m_keys = new(s_keyCount);
    private readonly InputControl[] m_controls;

    private Keyboard() : base("Keyboard")
    {
        m_controls = new InputControl[s_keyCount];
        foreach (Key key in Enum.GetValues<Key>())
        {
            string keyName = key.ToString();
            m_controls[(int)key] = new InputControl(this, char.ToLowerInvariant(keyName[0]) + keyName[1..], (int)key, true);
        }
    }

    /// <summary>The one keyboard; always present.</summary>
    public static Keyboard current { get; } = new();

    public override IReadOnlyList<InputControl> controls => m_controls;

    public InputControl this[Key key] => m_controls[(int)key];

    /// <summary>Writes a key's state; the change is seen from the next input update.</summary>
    public void SetKey(Key key, bool down) => m_keys.Set(Index(key), down);

    public bool IsDown(Key key) => m_keys.IsDown(Index(key));

    public bool WasPressedThisFrame(Key key) => m_keys.WasPressed(Index(key));

    public bool WasReleasedThisFrame(Key key) => m_keys.WasReleased(Index(key));

    internal override Vector2 ReadControl(int index) => new(m_keys.IsDown(index) ? 1f : 0f, 0f);

    internal override bool TryFindControl(string controlName, out int index)
    {
        for (int i = 0; i < m_controls.Length; i++)
        {
            if (NameEquals(m_controls[i].name, controlName))
            {
                index = i;
                return true;
            }
        }
        // "<Keyboard>/1" names the digit key, as well as "<Keyboard>/digit1".
        if (controlName.Length == 1 && controlName[0] is >= '0' and <= '9')
        {
            // Relies on Digit0 to Digit9 being consecutive in Key: "7" gives Digit0 + 7, which is
            // Digit7.
            index = (int)Key.Digit0 + (controlName[0] - '0');
            return true;
        }
        index = -1;
        return false;
    }

    internal override bool Sample() => m_keys.Sample();

    /// <summary>
    /// The value's length decides: at the default press point of 0.5, 0.4 releases the key.
    /// </summary>
    internal override void WriteControl(int index, Vector2 value, bool vector) => m_keys.Set(index, IsPress(value));

    internal override void Clear() => m_keys.Clear();

    private static int Index(Key key)
    {
        int index = (int)key;
        // The unsigned cast makes a negative value huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)s_keyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return index;
    }
}
