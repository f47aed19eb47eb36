namespace Skipvale.Desktop.Headless;

/// <summary>Feeds a scripted input file into the engine's input actions.</summary>
internal static class ScriptedInput
{
    public static bool Attach(string path)
    {
        Skipvale.Engine.Debug.LogError($"Scripted input is not available in this build: '{path}'.");
        return false;
    }
}
