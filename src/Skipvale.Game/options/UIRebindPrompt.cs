using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The overlay shown while the options wait for a new control for a slot: the next key or mouse
/// button (for a keyboard-and-mouse slot), gamepad button (for a gamepad slot) or stick pushed
/// from rest (for a stick slot) is the answer. A click on the overlay (the left mouse button is the
/// pointer, never a binding), a control of the other devices, or <see cref="timeout"/> seconds of
/// waiting give up; the window's own keys (F11, F12) do their work and the prompt waits on.
/// </summary>
public class UIRebindPrompt : MonoBehaviour, IPointerClickHandler
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] s_buttons = Enum.GetValues<GamepadButton>();

    public Text message;
    public Text hint;

    /// <summary>Seconds of real time after which the prompt gives up.</summary>
    public float timeout = 5f;

    protected BindingSlot? m_slot;
    protected Action<InputControl>? m_chosen;
    protected Action? m_cancelled;
    protected float m_waited;
    protected int m_startFrame;
    protected bool m_leftStickRested;
    protected bool m_rightStickRested;

    public bool listening => m_slot is not null;

    /// <summary>Shows the prompt for <paramref name="slot"/>; one of the two calls follows, from a later frame.</summary>
    public virtual void Listen(BindingSlot slot, Action<InputControl> chosen, Action cancelled)
    {
        m_slot = slot;
        m_chosen = chosen;
        m_cancelled = cancelled;
        m_waited = 0f;
        m_startFrame = Time.frameCount;
        m_leftStickRested = m_rightStickRested = false;
        string now = slot.path.Length == 0 ? "nothing yet" : slot.displayName;
        message.text = slot.device == BindingDevice.KeyboardMouse
            ? $"Press a key or mouse button for {slot.label}"
            : slot.takesButton ? $"Press a gamepad button for {slot.label}" : $"Move a stick or press the d-pad for {slot.label}";
        hint.text = slot.device == BindingDevice.KeyboardMouse
            ? $"Now: {now}. A click or a gamepad button cancels, and so does waiting {timeout:0} seconds."
            : $"Now: {now}. Esc or a click cancels, and so does waiting {timeout:0} seconds.";
        gameObject.SetActive(true);
    }

    /// <summary>Gives up without a new control.</summary>
    public virtual void Cancel()
    {
        if (!listening) return;
        Action? cancelled = m_cancelled;
        Stop();
        cancelled?.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Cancel();

    protected override void Update()
    {
        if (m_slot is null || Time.frameCount == m_startFrame) return;
        WatchSticks();
        if (Pressed(m_slot) is { } control)
        {
            Action<InputControl>? chosen = m_chosen;
            Stop();
            chosen?.Invoke(control);
            return;
        }
        m_waited += Time.unscaledDeltaTime;
        if (m_waited >= timeout || OtherDevicePressed(m_slot.device)) Cancel();
    }

    /// <summary>The control the player gives the slot this frame, or null.</summary>
    protected virtual InputControl? Pressed(BindingSlot slot)
    {
        if (slot.device == BindingDevice.KeyboardMouse)
        {
            Keyboard keyboard = Keyboard.current;
            foreach (Key key in s_keys)
                if (keyboard.WasPressedThisFrame(key) && ControlBindings.Accepts(slot, keyboard[key])) return keyboard[key];
            Mouse mouse = Mouse.current;
            if (mouse.WasPressedThisFrame(MouseButton.Right)) return mouse[MouseButton.Right];
            if (mouse.WasPressedThisFrame(MouseButton.Middle)) return mouse[MouseButton.Middle];
            return null;
        }
        if (Gamepad.current is not { } pad) return null;
        if (slot.takesButton)
        {
            foreach (GamepadButton button in s_buttons)
                if (pad.WasPressedThisFrame(button)) return pad[button];
            return null;
        }
        if (m_leftStickRested && pad.leftStick.Length() > 0.5f) return pad.FindControl("leftStick");
        if (m_rightStickRested && pad.rightStick.Length() > 0.5f) return pad.FindControl("rightStick");
        foreach (GamepadButton button in (GamepadButton[])[GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight])
            if (pad.WasPressedThisFrame(button)) return pad.FindControl("dpad");
        return null;
    }

    // A stick held while the prompt opened (the one that navigated here) counts only once it has come back to rest.
    private void WatchSticks()
    {
        if (Gamepad.current is not { } pad) return;
        if (pad.leftStick.Length() < 0.3f) m_leftStickRested = true;
        if (pad.rightStick.Length() < 0.3f) m_rightStickRested = true;
    }

    private static bool OtherDevicePressed(BindingDevice device)
    {
        if (device == BindingDevice.Gamepad) return Keyboard.current.WasPressedThisFrame(Key.Escape);
        if (Gamepad.current is not { } pad) return false;
        foreach (GamepadButton button in s_buttons)
            if (pad.WasPressedThisFrame(button)) return true;
        return false;
    }

    private void Stop()
    {
        m_slot = null;
        m_chosen = null;
        m_cancelled = null;
        gameObject.SetActive(false);
    }
}
