using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The devices behind the event system on the same object: the pointer is the mouse (standing in
/// for one finger); navigation is the arrow keys or WASD, the gamepad's d-pad or left stick;
/// submit is Enter, Space or the gamepad's South button; cancel is Escape or its East button.
/// Without this component the event system uses these settings as they stand.
/// </summary>
public sealed class InputSystemUIInputModule : Behaviour
{
    /// <summary>Seconds a navigation direction is held before it repeats.</summary>
    public float moveRepeatDelay = 0.5f;

    /// <summary>Seconds between repeated navigation steps.</summary>
    public float moveRepeatRate = 0.1f;

    /// <summary>How far a stick must be pushed to count as a navigation step.</summary>
    public float moveDeadzone = 0.5f;

    /// <summary>This frame's navigation input, each axis -1 to 1 (x right, y up).</summary>
    public Vector2 move => ReadMove();

    internal static Vector2 ReadMove()
    {
        Keyboard k = Keyboard.current;
        float x = Axis(k.IsDown(Key.RightArrow) || k.IsDown(Key.D), k.IsDown(Key.LeftArrow) || k.IsDown(Key.A));
        float y = Axis(k.IsDown(Key.UpArrow) || k.IsDown(Key.W), k.IsDown(Key.DownArrow) || k.IsDown(Key.S));
        var value = new Vector2(x, y);
        Gamepad? pad = Gamepad.current;
        if (pad is not null)
        {
            var dpad = new Vector2(Axis(pad.IsDown(GamepadButton.DpadRight), pad.IsDown(GamepadButton.DpadLeft)),
                Axis(pad.IsDown(GamepadButton.DpadUp), pad.IsDown(GamepadButton.DpadDown)));
            if (dpad.LengthSquared() > value.LengthSquared()) value = dpad;
            Vector2 stick = pad.leftStick;
            if (stick.LengthSquared() > value.LengthSquared()) value = stick;
        }
        return value;
    }

    internal static bool SubmitPressed()
    {
        Keyboard k = Keyboard.current;
        if (k.WasPressedThisFrame(Key.Enter) || k.WasPressedThisFrame(Key.Space)) return true;
        Gamepad? pad = Gamepad.current;
        return pad is not null && pad.WasPressedThisFrame(GamepadButton.South);
    }

    internal static bool CancelPressed()
    {
        if (Keyboard.current.WasPressedThisFrame(Key.Escape)) return true;
        Gamepad? pad = Gamepad.current;
        return pad is not null && pad.WasPressedThisFrame(GamepadButton.East);
    }

    private static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
