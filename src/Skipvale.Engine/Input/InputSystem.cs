using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Turns device states into the values of the enabled input actions, once per frame: the scripted
/// input due this frame is applied, every device takes the state written since the last frame, and
/// every enabled action of every enabled asset is refreshed.
/// </summary>
public static class InputSystem
{
    private static readonly List<InputActionAsset> s_assets = new();
    private static readonly Dictionary<string, ScriptedValue> s_scripted = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, InputControl> s_scriptControls = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, HeldWrite> s_heldWrites = new(StringComparer.OrdinalIgnoreCase);
    private static readonly InputDevice[] s_fixedDevices = [Keyboard.current, Mouse.current, OnScreenControls.current];
    private static InputScript? s_script;
    private static int s_scriptCursor;
    private static Gamepad? s_sampledGamepad;

    /// <summary>
    /// Changes whenever what an action reads may differ from the previous input update: a device's
    /// sampled state, the gamepad connected or gone, a setting, a binding's control, a scripted value.
    /// An action refreshed at this same number reads exactly what it read then.
    /// </summary>
    internal static int stateVersion { get; private set; }

    internal static void StateChanged() => stateVersion++;

    /// <summary>Whether a scripted value overrides the devices for some action this frame.</summary>
    internal static bool hasScriptedValues => s_scripted.Count > 0;

    public static InputSettings settings { get; } = new();

    /// <summary>
    /// Scripted input that overrides the devices for the actions it names, from each entry's frame
    /// on. Setting it starts the script over; null stops scripting.
    /// </summary>
    public static InputScript? script
    {
        get => s_script;
        set
        {
            s_script = value;
            s_scriptCursor = 0;
            if (s_scripted.Count > 0) StateChanged();
            s_scripted.Clear();
            s_heldWrites.Clear();
        }
    }

    /// <summary>The devices present: keyboard, mouse, on-screen controls and, when connected, the gamepad.</summary>
    public static IReadOnlyList<InputDevice> devices
    {
        get
        {
            List<InputDevice> list = new(s_fixedDevices);
            if (Gamepad.current is { } gamepad) list.Add(gamepad);
            return list;
        }
    }

    /// <summary>Assets with at least one enabled action: the ones refreshed each frame.</summary>
    internal static IReadOnlyList<InputActionAsset> registeredAssets => s_assets;

    internal static void Update()
    {
        ApplyScript();
        bool changed = false;
        for (int i = 0; i < s_fixedDevices.Length; i++) changed |= s_fixedDevices[i].Sample();
        Gamepad? gamepad = Gamepad.current;
        if (gamepad is not null) changed |= gamepad.Sample();
        if (!ReferenceEquals(gamepad, s_sampledGamepad))
        {
            s_sampledGamepad = gamepad;
            changed = true;
        }
        if (changed) StateChanged();
        for (int i = 0; i < s_assets.Count; i++) s_assets[i].Refresh();
    }

    internal static void ResetState()
    {
        for (int i = s_assets.Count - 1; i >= 0; i--) s_assets[i].Disable();
        s_assets.Clear();
        for (int i = 0; i < s_fixedDevices.Length; i++) s_fixedDevices[i].Clear();
        Gamepad.Disconnect();
        settings.Reset();
        script = null;
        StateChanged();
    }

    internal static void Register(InputActionAsset asset)
    {
        if (!s_assets.Contains(asset)) s_assets.Add(asset);
    }

    /// <summary>Called when the last enabled action of an asset is disabled.</summary>
    internal static void Unregister(InputActionAsset asset) => s_assets.Remove(asset);

    internal static bool TryGetScriptedValue(InputAction action, out Vector2 value, out InputControl control)
    {
        if (s_scripted.Count > 0
            && (s_scripted.TryGetValue(action.fullName, out ScriptedValue scripted) || s_scripted.TryGetValue(action.name, out scripted)))
        {
            value = scripted.value;
            control = scripted.control;
            return true;
        }
        value = Vector2.Zero;
        control = null!;
        return false;
    }

    /// <summary>
    /// Makes the action named <paramref name="action"/> ("Jump" or "Map/Jump") read
    /// <paramref name="value"/> from this frame's input update on, exactly as a script entry of this
    /// frame would: until it is driven again, zero releasing it to the devices. For tools that steer
    /// the game live; call it before the input update (<see cref="FrameLoop.beforeInput"/>). Setting
    /// <see cref="script"/> forgets what was driven.
    /// </summary>
    internal static void Drive(string action, Vector2 value, string device = InputScript.k_defaultDevice)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        ArgumentException.ThrowIfNullOrEmpty(device);
        s_scripted[action] = new ScriptedValue(value, ScriptControl(device));
    }

    private static void ApplyScript()
    {
        InputScript? current = s_script;
        if (current is null) return;
        IReadOnlyList<InputScriptEntry> entries = current.entries;
        int frame = Time.frameCount;
        while (s_scriptCursor < entries.Count && entries[s_scriptCursor].frame <= frame)
        {
            InputScriptEntry entry = entries[s_scriptCursor];
            if (current.ControlOf(s_scriptCursor) is { } control)
            {
                control.Write(entry.value, entry.isVector);
                if (entry.value == Vector2.Zero) s_heldWrites.Remove(control.path);
                else s_heldWrites[control.path] = new HeldWrite(control, entry.value, entry.isVector);
            }
            else
            {
                s_scripted[entry.action] = new ScriptedValue(entry.value, ScriptControl(entry.device));
            }
            s_scriptCursor++;
        }
        // Held controls are written again every frame: motion and scroll last one frame per write.
        foreach (HeldWrite held in s_heldWrites.Values) held.control.Write(held.value, held.isVector);
    }

    private static InputControl ScriptControl(string deviceName)
    {
        if (!s_scriptControls.TryGetValue(deviceName, out InputControl? control))
        {
            control = new ScriptedDevice(deviceName).controls[0];
            s_scriptControls.Add(deviceName, control);
        }
        return control;
    }

    private readonly record struct ScriptedValue(Vector2 value, InputControl control);

    private readonly record struct HeldWrite(ControlRef control, Vector2 value, bool isVector);
}
