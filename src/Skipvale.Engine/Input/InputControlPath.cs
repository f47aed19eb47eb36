namespace Skipvale.Engine;

/// <summary>Control paths as a player reads them.</summary>
public static class InputControlPath
{
    private static readonly Dictionary<string, string> s_keyboard = new(StringComparer.OrdinalIgnoreCase)
    {
        ["space"] = "Space", ["enter"] = "Enter", ["escape"] = "Esc", ["tab"] = "Tab", ["backspace"] = "Backspace",
        ["leftShift"] = "Left Shift", ["rightShift"] = "Right Shift", ["leftCtrl"] = "Left Ctrl", ["rightCtrl"] = "Right Ctrl",
        ["leftAlt"] = "Left Alt", ["rightAlt"] = "Right Alt",
        ["upArrow"] = "↑", ["downArrow"] = "↓", ["leftArrow"] = "←", ["rightArrow"] = "→",
    };

    private static readonly Dictionary<string, string> s_mouse = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftButton"] = "Left Mouse", ["press"] = "Left Mouse", ["rightButton"] = "Right Mouse", ["middleButton"] = "Middle Mouse",
        ["position"] = "Pointer", ["delta"] = "Mouse Motion", ["scroll"] = "Mouse Wheel",
    };

    // Named as on the most common pad: South is A, East B, West X, North Y.
    private static readonly Dictionary<string, string> s_gamepad = new(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = "A", ["buttonEast"] = "B", ["buttonWest"] = "X", ["buttonNorth"] = "Y",
        ["leftShoulder"] = "LB", ["rightShoulder"] = "RB", ["leftTrigger"] = "LT", ["rightTrigger"] = "RT",
        ["start"] = "Start", ["select"] = "Select", ["leftStickPress"] = "L3", ["rightStickPress"] = "R3",
        ["dpad/up"] = "D-pad ↑", ["dpad/down"] = "D-pad ↓", ["dpad/left"] = "D-pad ←", ["dpad/right"] = "D-pad →",
        ["dpad"] = "D-pad", ["leftStick"] = "Left Stick", ["rightStick"] = "Right Stick",
    };

    private static readonly Dictionary<string, string> s_parts = new(StringComparer.OrdinalIgnoreCase)
    {
        ["up"] = "↑", ["down"] = "↓", ["left"] = "←", ["right"] = "→", ["x"] = "X", ["y"] = "Y",
    };

    /// <summary>
    /// "Space", "Left Shift", "W", "Right Mouse", "A", "LT", "Left Stick ↑" for a control path; ""
    /// for "" (a binding switched off); a path that names no known control comes back as it is.
    /// </summary>
    public static string ToHumanReadableString(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) return "";
        int close = path.IndexOf('>', StringComparison.Ordinal);
        if (path[0] != '<' || close < 0 || close + 2 > path.Length || path[close + 1] != '/') return path;
        string device = path[1..close];
        string control = path[(close + 2)..];
        switch (device.ToLowerInvariant())
        {
            case "keyboard":
                if (s_keyboard.TryGetValue(control, out string? key)) return key;
                if (control.Length == 1) return control.ToUpperInvariant();
                if (control.StartsWith("digit", StringComparison.OrdinalIgnoreCase) && control.Length == 6) return control[5..];
                if (control.Length is 2 or 3 && char.ToLowerInvariant(control[0]) == 'f' && char.IsDigit(control[1])) return control.ToUpperInvariant();
                return path;
            case "mouse" or "pointer" or "touchscreen":
                return Named(s_mouse, control, path);
            case "gamepad":
                return Named(s_gamepad, control, path);
            case "onscreen":
                return "On-screen " + control;
            default:
                return path;
        }
    }

    /// <summary>A control of the table, or a vector control of it followed by a part ("leftStick/up").</summary>
    private static string Named(Dictionary<string, string> table, string control, string path)
    {
        if (table.TryGetValue(control, out string? name)) return name;
        int slash = control.LastIndexOf('/');
        if (slash > 0 && table.TryGetValue(control[..slash], out string? whole) && s_parts.TryGetValue(control[(slash + 1)..], out string? part))
            return whole + " " + part;
        return path;
    }
}
