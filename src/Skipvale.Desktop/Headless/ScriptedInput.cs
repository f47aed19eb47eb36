using Skipvale.Engine;

namespace Skipvale.Desktop.Headless;

/// <summary>Feeds a scripted input file into the engine's input actions.</summary>
internal static class ScriptedInput
{
    /// <summary>Loads the file and makes it drive the input from the next frame on; false (logged) when it cannot be read.</summary>
    public static bool Attach(string path)
    {
        if (!InputScript.TryLoad(path, out InputScript? script)) return false;
        InputSystem.script = script;
        return true;
    }
}
