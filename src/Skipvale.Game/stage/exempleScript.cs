/*
 * Copies stored preference strings into text widgets once, at Start, through one helper; later
 * changes to the preferences do not reach the screen.
 */
using Skipvale.Engine;

/// <summary>A diagnostic screen: before its first frame each text shows the identifier stored under its key ("" when there is none).</summary>
public class exempleScript : MonoBehaviour
{
    public Text admobinter;
    public Text admobanner;
    public Text admobreward;
    public Text FcbInter;
    public Text Fcbbanner;
    public Text Fcbreward;
    public Text UnityAppIdtxt;
    public Text UnityIntertxt;
    public Text unityBannertxt;
    public Text unityrewardtxt;
    public Text IronId;
    public Text ironBanner;
    public Text IronInter;
    public Text IronReward;
    public Text version;

    protected override void Start()
    {
        Show(admobinter, "admobinter");
        Show(admobanner, "admobanner");
        Show(admobreward, "admobreward");
        Show(FcbInter, "FcbInter");
        Show(Fcbbanner, "Fcbbanner");
        Show(Fcbreward, "Fcbreward");
        // The keys are literals that need not match the field names: UnityAppIdtxt reads
        // "UnityAppId" and IronId reads "ironId", so renaming a field must leave its key alone.
        Show(UnityAppIdtxt, "UnityAppId");
        Show(UnityIntertxt, "UnityInter");
        Show(unityBannertxt, "Unitybanner");
        Show(unityrewardtxt, "unityreward");
        Show(IronId, "ironId");
        Show(ironBanner, "ironBanner");
        Show(IronInter, "IronInter");
        Show(IronReward, "IronReward");
        Show(version, "version");
    }

    private static void Show(Text widget, string key)
    {
        // The widget is tested first, so a missing one costs a warning and its own row only, and
        // Start goes on to the next. An absent key gives no warning and blanks whatever text the
        // scene had put there.
        if (StageLog.Has(widget, nameof(exempleScript), $"the text for \"{key}\"")) widget.text = PlayerPrefs.GetString(key, "");
    }
}
