using Skipvale.Engine;

// The stage scripts keep the names their scenes know them by, lower case included.
#pragma warning disable CS8981
/// <summary>Menu buttons that open a scene and ask for an interstitial advert.</summary>
public class openscene : MonoBehaviour
{
    protected override void Start() => Advertising.Initialize();

    /// <summary>Opens the named scene, then asks for an interstitial advert.</summary>
    public void loadScene(string scene)
    {
        SceneManager.LoadScene(scene);
        Advertising.ShowInterstitial();
    }
}
