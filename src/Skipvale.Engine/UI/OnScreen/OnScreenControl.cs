namespace Skipvale.Engine;

/// <summary>A widget that feeds one control of <see cref="OnScreenControls"/>, named by <see cref="controlPath"/>.</summary>
public abstract class OnScreenControl : Behaviour
{
    /// <summary>The control written: a name ("stick", "buttonSouth"), optionally after a device ("&lt;OnScreen&gt;/stick").</summary>
    public string controlPath = "";

    /// <summary><see cref="controlPath"/> without the device part.</summary>
    public string controlName
    {
        get
        {
            string path = controlPath ?? "";
            if (path.StartsWith('<'))
            {
                int close = path.IndexOf('>', StringComparison.Ordinal);
                if (close >= 0) path = path[(close + 1)..];
            }
            return path.TrimStart('/');
        }
    }

    public RectTransform rectTransform => UiElement.RectOf(gameObject);
}
