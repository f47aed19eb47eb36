using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Recording;

/// <summary>
/// Records the input of a run as an input script that replays it (docs/input-format.md). After every
/// frame's input update it takes the value of every enabled action of every input asset in use,
/// whatever drove it (keyboard, mouse, gamepad, on-screen controls, a script, the autopilot), with
/// the device the action reports as its active control; and every control of the keyboard, the
/// mouse and the gamepad, for what reads the devices itself (the pointer of taps, clicks, drags and
/// the on-screen controls, the keys and buttons of the menus, a control pressed to rebind an
/// action). Each is written on the frames where it changed.
/// </summary>
internal sealed class InputRecorder
{
    private readonly List<RecordedInput> m_entries = new();
    private readonly Dictionary<string, (Vector2 value, string? device)> m_actions = new(StringComparer.Ordinal);
    private readonly ControlRef[] m_controls;
    private readonly RecordedForm[] m_controlForms;
    private readonly Vector2[] m_controlValues;
    private Action? m_capture;

    public InputRecorder()
    {
        // The whole d-pad reads its four buttons, which are recorded themselves.
        IEnumerable<InputControl> controls = Keyboard.current.controls.Concat(Mouse.current.controls)
            .Concat(Gamepad.s_instanceForBinding.controls.Where(c => c.name != "dpad"));
        var refs = new List<ControlRef>();
        var forms = new List<RecordedForm>();
        foreach (InputControl control in controls)
        {
            string path = $"<{control.device.name}>/{control.name}";
            if (!ControlRef.TryParse(path, out ControlRef resolved, out string error)) throw new InvalidOperationException(error);
            refs.Add(resolved);
            forms.Add(control.isButton ? RecordedForm.Button : RecordedForm.Vector);
        }
        m_controls = refs.ToArray();
        m_controlForms = forms.ToArray();
        m_controlValues = new Vector2[m_controls.Length];
    }

    /// <summary>What was recorded so far, in frame order (entries of one frame: actions, then controls).</summary>
    public IReadOnlyList<RecordedInput> entries => m_entries;

    /// <summary>Records every frame from now on (until the engine is reset).</summary>
    public void Attach()
    {
        m_capture ??= Capture;
        FrameLoop.afterInput -= m_capture;
        FrameLoop.afterInput += m_capture;
    }

    /// <summary>Takes this frame's input; runs right after the input update.</summary>
    internal void Capture()
    {
        int frame = Time.frameCount;
        IReadOnlyList<InputActionAsset> assets = InputSystem.registeredAssets;
        for (int a = 0; a < assets.Count; a++)
        {
            IReadOnlyList<InputAction> actions = assets[a].actions;
            for (int i = 0; i < actions.Count; i++)
            {
                InputAction action = actions[i];
                // A disabled action reads idle whatever is held, so what it would read is kept as it was.
                if (action.enabled) CaptureAction(frame, action);
            }
        }
        for (int i = 0; i < m_controls.Length; i++)
        {
            Vector2 value = m_controls[i].Read(false);
            if (value == m_controlValues[i]) continue;
            m_controlValues[i] = value;
            m_entries.Add(new RecordedInput(frame, null, m_controls[i].path, value, null, m_controlForms[i]));
        }
    }

    private void CaptureAction(int frame, InputAction action)
    {
        Vector2 value = action.ReadValue<Vector2>();
        // Which device moved it matters only while it reads something (the game tells the mouse from a stick).
        string? device = value == Vector2.Zero ? null : action.activeControl?.device.name;
        if (m_actions.TryGetValue(action.fullName, out var last) && last.value == value && last.device == device) return;
        if (!m_actions.ContainsKey(action.fullName) && value == Vector2.Zero) return;
        m_actions[action.fullName] = (value, device);
        RecordedForm form = action.expectedValue == InputValueKind.Vector2 ? RecordedForm.Vector
            : action.type == InputActionType.Button ? RecordedForm.Button : RecordedForm.Number;
        m_entries.Add(new RecordedInput(frame, action.fullName, null, value, device, form));
    }
}

/// <summary>How a recorded value is written: [x, y], true/false where it is exactly 1 or 0, or a number.</summary>
internal enum RecordedForm
{
    Vector,
    Button,
    Number,
}

/// <summary>One recorded change: an action (by "Map/Action") or a device control (by its path) reads <see cref="value"/> from <see cref="frame"/> on.</summary>
internal readonly record struct RecordedInput(int frame, string? action, string? control, Vector2 value, string? device, RecordedForm form);
