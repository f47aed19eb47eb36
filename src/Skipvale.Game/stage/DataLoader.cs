using System.Collections;
using System.Text.Json;
using Skipvale.Engine;

/// <summary>
/// The start-up flow: when created it checks the connection (a blocking GET of <see cref="probeUrl"/>,
/// at most 3 seconds). Offline, it shows <see cref="Errorwindow"/>, whose buttons launch or quit.
/// Online, it downloads the configuration document from <see cref="OriginalJsonSite"/>, copies its
/// advert identifiers and version into the preference store, waits 5 seconds, saves the store, and
/// a second later opens <see cref="SceneToLoad"/>.
/// </summary>
public class DataLoader : MonoBehaviour
{
    /// <summary>Document members and the preference keys they are stored under, in the order they are copied.</summary>
    public static readonly (string member, string key)[] k_members =
    [
        ("version", "version"),
        ("ironId", "ironId"),
        ("ironBanner", "ironBanner"),
        ("ironInter", "IronInter"),
        ("ironReward", "IronReward"),
        ("AdmobAppId", "admoobid"),
        ("interId", "admobinter"),
        ("bannerId", "admobanner"),
        ("rewardadmob", "admobreward"),
        ("FanInter", "FcbInter"),
        ("FanBanner", "Fcbbanner"),
        ("FanReward", "Fcbreward"),
        ("UnityAppId", "UnityAppId"),
        ("UnityInter", "UnityInter"),
        ("Unitybanner", "Unitybanner"),
        ("unityreward", "unityreward"),
    ];

    /// <summary>How many characters of the probe page count.</summary>
    public const int k_probeCharacters = 80;

    /// <summary>The downloaded configuration text.</summary>
    public string JsonDataString;
    /// <summary>The address of the configuration document.</summary>
    public string OriginalJsonSite = "";
    /// <summary>Shows the configuration's version; may be unset.</summary>
    public Text version;
    /// <summary>The scene opened after start-up.</summary>
    public string SceneToLoad = "";
    /// <summary>False once the device was found offline or the address was empty.</summary>
    public bool checkInternet = true;
    /// <summary>The window shown when the device is offline.</summary>
    public GameObject Errorwindow;
    /// <summary>The page fetched to tell whether the device is online.</summary>
    public string probeUrl = StageAddresses.connectivityProbe;
    /// <summary>Seconds the connectivity test may take; at most 3.</summary>
    public float probeTimeout = Http.maxBlockingTimeout;

    protected override void Awake()
    {
        if (GetHtmlFromUri(probeUrl) == "")
        {
            Debug.Log("no internet ");
            checkInternet = false;
            if (StageLog.Has(Errorwindow, nameof(DataLoader), "the error window")) Errorwindow.SetActive(true);
            return;
        }
        StartCoroutine(LoadData());
    }

    /// <summary>Opens <see cref="SceneToLoad"/>.</summary>
    public void LaunchGame() => SceneManager.LoadScene(SceneToLoad);

    public void QuitGame()
    {
        Application.Quit();
        Debug.Log("Quit Game");
    }

    /// <summary>Up to 80 characters of the body of a GET of <paramref name="resource"/> when its status is 200 to 298; otherwise, or on any failure, "".</summary>
    public string GetHtmlFromUri(string resource)
    {
        using HttpResponse response = Http.Get(resource, probeTimeout);
        if (response.statusCode < 200 || response.statusCode >= 299) return "";
        try
        {
            using var reader = new StreamReader(response.body);
            var buffer = new char[k_probeCharacters];
            int count = 0;
            while (count < buffer.Length)
            {
                int n = reader.Read(buffer, count, buffer.Length - count);
                if (n == 0) break;
                count += n;
            }
            return new string(buffer, 0, count);
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>The load routine: download, copy the identifiers, wait, save, then the scene routine.</summary>
    public IEnumerator LoadData()
    {
        WebRequest download = WebRequest.Get(OriginalJsonSite);
        yield return download.SendWebRequest();
        Debug.Log(download.ToString());
        if (string.IsNullOrEmpty(download.url))
        {
            Debug.Log(" ads empty");
            SceneManager.LoadScene(SceneToLoad);
            checkInternet = false;
        }
        if (checkInternet)
        {
            JsonDataString = download.text;
            CopyMembers(JsonDataString);
        }
        download.Dispose();
        yield return new WaitForSeconds(5f);
        PlayerPrefs.Save();
        StartCoroutine(LoadScene());
    }

    /// <summary>The scene routine: one second, then <see cref="SceneToLoad"/>.</summary>
    public IEnumerator LoadScene()
    {
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(SceneToLoad);
    }

    /// <summary>
    /// Copies the document's members into their preference keys, in table order. A member that is
    /// missing leaves its key as it was; text that is not a JSON object copies nothing (logged).
    /// </summary>
    public void CopyMembers(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json ?? "");
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"DataLoader: the configuration is not JSON ({LogText.Quote(e.Message)}); no identifiers are stored.");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"DataLoader: the configuration is not a JSON object but {document.RootElement.ValueKind}; no identifiers are stored.");
                return;
            }
            foreach ((string member, string key) in k_members)
            {
                if (!document.RootElement.TryGetProperty(member, out JsonElement value)) continue;
                string? text = value.ValueKind switch
                {
                    JsonValueKind.String => value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
                    _ => null,
                };
                if (text is null)
                {
                    Debug.LogWarning($"DataLoader: the configuration's \"{member}\" is {value.ValueKind}, not text; \"{key}\" is left as it was.");
                    continue;
                }
                PlayerPrefs.SetString(key, text);
                if (member == "version" && version) version.text = text;
            }
        }
    }
}
