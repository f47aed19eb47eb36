using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Pauses the level by stopping game time and showing the pause panel, and resumes it. Pausing is
/// accepted only while <see cref="canPause"/> is set: not before the level starter lets the
/// player go, nor during a finish, exit, respawn or restart.
/// </summary>
public class LevelPauser : Singleton<LevelPauser>
{
    public GameEvent OnPause = new();
    public GameEvent OnUnpause = new();

    /// <summary>The pause panel.</summary>
    public UIAnimator pauseScreen;

    public bool canPause { get; set; }

    public bool paused { get; protected set; }

    /// <summary>Pauses (true) when allowed, or resumes (false); asking for the current state does nothing.</summary>
    public virtual void Pause(bool value)
    {
        if (value == paused) return;
        if (!value)
        {
            paused = false;
            // Always exactly 1, whatever had changed the scale before the pause.
            Time.timeScale = 1f;
            if (pauseScreen) pauseScreen.Hide();
            OnUnpause.Invoke();
            return;
        }
        if (!canPause) return;
        paused = true;
        Time.timeScale = 0f;
        if (pauseScreen)
        {
            pauseScreen.SetActive(true);
            pauseScreen.Show();
        }
        else Debug.LogWarning($"LevelPauser on '{name}' has no pause screen to show.");
        OnPause.Invoke();
        Debug.Log("pause");
    }

    // Game-time waits (the loader's among them) would never end in a scene that inherits a paused clock.
    protected override void OnDestroy()
    {
        if (paused) Time.timeScale = 1f;
    }
}
