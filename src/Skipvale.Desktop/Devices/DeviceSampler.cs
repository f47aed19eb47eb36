using System.Numerics;
using Raylib_cs;
using Skipvale.Engine;
using EngineGamepadButton = Skipvale.Engine.GamepadButton;
using EngineMouseButton = Skipvale.Engine.MouseButton;
using RayGamepadButton = Raylib_cs.GamepadButton;
using RayMouseButton = Raylib_cs.MouseButton;

namespace Skipvale.Desktop.Devices;

/// <summary>
/// Copies the window's keyboard, mouse and first gamepad into the engine's devices at the start of
/// each frame. The mouse also stands in for a finger: the on-screen controls read the pointer.
/// </summary>
internal static class DeviceSampler
{
    private static readonly (Key key, KeyboardKey ray)[] s_keys = BuildKeys();

    private static readonly (EngineGamepadButton button, RayGamepadButton ray)[] s_buttons =
    [
        (EngineGamepadButton.South, RayGamepadButton.RightFaceDown),
        (EngineGamepadButton.East, RayGamepadButton.RightFaceRight),
        (EngineGamepadButton.West, RayGamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, RayGamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, RayGamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, RayGamepadButton.RightTrigger1),
        (EngineGamepadButton.Start, RayGamepadButton.MiddleRight),
        (EngineGamepadButton.Select, RayGamepadButton.MiddleLeft),
        (EngineGamepadButton.LeftStickPress, RayGamepadButton.LeftThumb),
        (EngineGamepadButton.RightStickPress, RayGamepadButton.RightThumb),
        (EngineGamepadButton.DpadUp, RayGamepadButton.LeftFaceUp),
        (EngineGamepadButton.DpadDown, RayGamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, RayGamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DpadRight, RayGamepadButton.LeftFaceRight),
    ];

    private static readonly Action s_sample = Sample;

    // Wheel turns of drawn frames that ran no game frame wait for the next one.
    private static Vector2 s_scroll;

    /// <summary>Samples the devices before every frame's input update from now on (until the engine is reset).</summary>
    public static void Attach()
    {
        FrameLoop.beforeInput -= s_sample;
        FrameLoop.beforeInput += s_sample;
    }

    /// <summary>Takes the window's input of a drawn frame that only counts once (the wheel); call once per drawn frame.</summary>
    public static void CollectDrawnFrame() => s_scroll += Raylib.GetMouseWheelMoveV();

    private static void Sample()
    {
        Keyboard keyboard = Keyboard.current;
        for (int i = 0; i < s_keys.Length; i++) keyboard.SetKey(s_keys[i].key, Raylib.IsKeyDown(s_keys[i].ray));

        Mouse mouse = Mouse.current;
        mouse.SetPosition(Raylib.GetMousePosition());
        mouse.SetButton(EngineMouseButton.Left, Raylib.IsMouseButtonDown(RayMouseButton.Left));
        mouse.SetButton(EngineMouseButton.Right, Raylib.IsMouseButtonDown(RayMouseButton.Right));
        mouse.SetButton(EngineMouseButton.Middle, Raylib.IsMouseButtonDown(RayMouseButton.Middle));
        mouse.SetScroll(s_scroll);
        s_scroll = Vector2.Zero;

        if (Raylib.IsGamepadAvailable(0))
        {
            Gamepad pad = Gamepad.current ?? Gamepad.Connect();
            pad.SetStick(true, Stick(GamepadAxis.LeftX, GamepadAxis.LeftY));
            pad.SetStick(false, Stick(GamepadAxis.RightX, GamepadAxis.RightY));
            for (int i = 0; i < s_buttons.Length; i++) pad.SetButton(s_buttons[i].button, Raylib.IsGamepadButtonDown(0, s_buttons[i].ray));
            pad.SetTrigger(true, Trigger(GamepadAxis.LeftTrigger));
            pad.SetTrigger(false, Trigger(GamepadAxis.RightTrigger));
        }
        else if (Gamepad.current is not null)
        {
            Gamepad.Disconnect();
        }
    }

    /// <summary>A stick with y up (the library's y points down).</summary>
    private static Vector2 Stick(GamepadAxis x, GamepadAxis y) =>
        new(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));

    /// <summary>A trigger from 0 (released) to 1; the library reports −1 to 1.</summary>
    private static float Trigger(GamepadAxis axis) => Math.Clamp((Raylib.GetGamepadAxisMovement(0, axis) + 1f) * 0.5f, 0f, 1f);

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) keys.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) keys.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
        ]);
        return keys.ToArray();
    }
}
