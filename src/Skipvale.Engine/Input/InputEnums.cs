namespace Skipvale.Engine;

/// <summary>Keyboard keys. Control paths name them with a lower-case first letter: "&lt;Keyboard&gt;/space", "&lt;Keyboard&gt;/leftShift".</summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftCtrl, RightCtrl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Start,
    Select,
    LeftStickPress,
    RightStickPress,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>How an action turns its bindings into one value.</summary>
public enum InputActionType
{
    /// <summary>A press: the strongest binding counts; pressed once it reaches the press point.</summary>
    Button,

    /// <summary>A continuous value: the binding with the largest magnitude drives it.</summary>
    Value,

    /// <summary>A continuous value that follows whichever binding changed most recently.</summary>
    PassThrough,
}

/// <summary>The shape of an action's value.</summary>
public enum InputValueKind
{
    Button,
    Axis,
    Vector2,
}
