using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Changes scenes behind a loading screen: shows it, waits <see cref="startDelay"/>, loads the
/// scene in the background while tracking its progress, waits <see cref="finishDelay"/> once the
/// scene is in, and hides the screen. Every accepted <see cref="Load"/> also asks for an
/// interstitial advert. Lives on the game's persistent object, since its routine outlives the
/// scene it replaces.
/// </summary>
public class GameLoader : Singleton<GameLoader>
{
    /// <summary>Invoked when a load begins.</summary>
    public GameEvent OnLoadStart = new();

    /// <summary>Invoked when a load has ended and the loading screen is hidden.</summary>
    public GameEvent OnLoadFinish = new();

    /// <summary>The loading screen panel.</summary>
    public UIAnimator loadingScreen;

    public float startDelay = 1f;
    public float finishDelay = 1f;

    /// <summary>A load routine is running.</summary>
    public bool isLoading { get; protected set; }

    /// <summary>Progress of the running load, 0 to 1.</summary>
    public float loadingProgress { get; protected set; }

    /// <summary>The name of the active scene.</summary>
    public string currentScene => SceneManager.GetActiveScene().name;

    /// <summary>Loads <paramref name="scene"/> unless a load is running or it is the active scene; then asks for an advert.</summary>
    public virtual void Load(string scene)
    {
        if (isLoading || scene == currentScene) return;
        StartCoroutine(LoadRoutine(scene));
        Advertising.ShowInterstitial();
    }

    /// <summary>Loads the active scene again, whether or not a load is running; no advert.</summary>
    public virtual void Reload() => StartCoroutine(LoadRoutine(currentScene));

    public virtual IEnumerator LoadRoutine(string scene)
    {
        OnLoadStart.Invoke();
        isLoading = true;
        // A new load starts from nothing, not from where the last one ended.
        loadingProgress = 0f;
        if (loadingScreen)
        {
            loadingScreen.SetActive(true);
            loadingScreen.Show();
        }
        yield return new WaitForSeconds(startDelay);

        AsyncOperation? operation = SceneManager.LoadSceneAsync(scene);
        loadingProgress = 0f;
        // An unknown scene is logged by the scene manager; the loader steps out of its loading state at once.
        if (operation is not null)
        {
            while (!operation.isDone)
            {
                loadingProgress = operation.progress;
                yield return null;
            }
            loadingProgress = 1f;
            yield return new WaitForSeconds(finishDelay);
        }

        isLoading = false;
        if (loadingScreen) loadingScreen.Hide();
        OnLoadFinish.Invoke();
    }
}
