namespace Skipvale.Engine;

/// <summary>The running program: where data lives, quitting, opening addresses.</summary>
public static class Application
{
    private static string? s_persistentDataPath;
    private static bool s_persistentDataPathMade;

    /// <summary>Raised when game code asks to quit; the front closes the window or the headless run ends.</summary>
    public static event Action? quitRequested;

    /// <summary>Raised with an address the game asks to open; the front hands it to the system browser.</summary>
    public static event Action<string>? urlOpened;

    public static bool isQuitting { get; private set; }

    public static string productName => "Skipvale";

    public static string version { get; set; } = "1.0";

    public static int targetFrameRate { get; set; } = -1;

    public static bool isMobilePlatform { get; set; }

    /// <summary>Whether the machine has a connection; the front may update it; true by default.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// The folder for saves and preferences: set by <c>--data-dir</c>, else the user's data folder for
    /// the game. It is made when first asked for; when it cannot be made (the path is a file, or on a
    /// read-only or special file system) the path is still given and what writes into it reports the failure.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            if (s_persistentDataPath is null)
            {
                string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                    Environment.SpecialFolderOption.Create);
                if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "skipvale-user");
                s_persistentDataPath = Path.Combine(root, "Tarnwick", "Skipvale");
            }
            if (!s_persistentDataPathMade)
            {
                s_persistentDataPathMade = true;
                try
                {
                    Directory.CreateDirectory(s_persistentDataPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // Left to the users of the folder, which say what they could not keep.
                }
            }
            return s_persistentDataPath;
        }
        set
        {
            s_persistentDataPath = Path.GetFullPath(value);
            s_persistentDataPathMade = false;
        }
    }

    public static void Quit()
    {
        isQuitting = true;
        quitRequested?.Invoke();
    }

    /// <summary>Asks the front to open a web address; anything but http and https is refused.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"OpenURL refused an address that is not an absolute http or https address: {LogText.Quote(url)}.");
            return;
        }
        Debug.Log($"OpenURL: {LogText.Quote(uri.AbsoluteUri)}");
        urlOpened?.Invoke(uri.AbsoluteUri);
    }

    internal static void ResetState()
    {
        isQuitting = false;
        quitRequested = null;
        urlOpened = null;
    }
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
