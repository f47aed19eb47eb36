using Raylib_cs;

namespace Skipvale.Desktop.Rendering;

/// <summary>Saves what has been drawn this frame, before it is shown, as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call after drawing and before the frame ends; false, with the reason logged, when the file cannot be written.</summary>
    public static bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) Skipvale.Engine.Debug.Log($"Screenshot saved to {full}.");
            else Skipvale.Engine.Debug.LogError($"The screenshot could not be written to {full}.");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Skipvale.Engine.Debug.LogError($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Where F12 puts a screenshot: a time-stamped file in the data folder's Screenshots folder.</summary>
    public static string NextPlayPath()
    {
        string folder = Path.Combine(Skipvale.Engine.Application.persistentDataPath, "Screenshots");
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"skipvale-{stamp}.png");
    }
}
