namespace Skipvale.Engine;

/// <summary>A virtual button: held on its on-screen control while the pointer is down on it.</summary>
public sealed class OnScreenButton : OnScreenControl, IPointerDownHandler, IPointerUpHandler
{
    public OnScreenButton()
    {
        controlPath = "buttonSouth";
    }

    public bool isHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Write(true);

    public void OnPointerUp(PointerEventData eventData) => Write(false);

    protected internal override void OnDisable()
    {
        if (isHeld) Write(false);
    }

    private void Write(bool down)
    {
        isHeld = down;
        string name = controlName;
        if (name.Length > 0) OnScreenControls.current.SetButton(name, down);
    }
}
