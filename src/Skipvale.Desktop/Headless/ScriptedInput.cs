using Skipvale.Engine;

namespace Skipvale.Desktop.Headless;

/// <summary>Feeds a scripted input file into the engine's input actions.</summary>
internal static class ScriptedInput
{
    /// <summary>
    /// Loads the file and makes it drive the input from the next frame on; false (logged) when it
    /// cannot be read or names an action that none of the game's input assets has.
    /// </summary>
    public static bool Attach(string path)
    {
        if (!InputScript.TryLoad(path, out InputScript? script)) return false;
        if (!script!.TryCheckActions(KnownAssets(), path)) return false;
        InputSystem.script = script;
        return true;
    }

    /// <summary>The input assets in use, and every one in the content folder's <c>input/</c>, which a later scene may use.</summary>
    internal static List<InputActionAsset> KnownAssets()
    {
        var assets = new List<InputActionAsset>(InputSystem.registeredAssets);
        string folder = Content.PathOf("input");
        if (!Directory.Exists(folder)) return assets;
        foreach (string file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (Assets.Load<InputActionAsset>("input/" + Path.GetFileNameWithoutExtension(file)) is { } asset && !assets.Contains(asset))
                assets.Add(asset);
        }
        return assets;
    }
}
