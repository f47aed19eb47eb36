using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Pauses the level by stopping game time and showing the pause panel, and resumes it. Pausing is
/// accepted only while <see cref="canPause"/> is set: not before the level starter lets the
/// player go, nor during a finish, exit, respawn or restart. While the level runs, game time goes
/// at the game speed of the options (100 % unless the player slows it); outside levels at 100 %.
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
            // Always exactly the game speed, whatever had changed the scale before the pause.
            Time.timeScale = GameOptions.current.timeScale;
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

    protected override void Start()
    {
        Time.timeScale = GameOptions.current.timeScale;
        GameOptions? options = GameOptions.instance;
        if (options) options!.OnChanged.AddListener(ApplyGameSpeed);
    }

    /// <summary>A new game speed applies at once while the level runs, and when it resumes while it is paused.</summary>
    protected virtual void ApplyGameSpeed()
    {
        if (!paused) Time.timeScale = GameOptions.current.timeScale;
    }

    // Game-time waits (the loader's among them) would never end in a scene that inherits a paused
    // clock, and the game speed is the level's: the scenes after it start at the normal speed.
    protected override void OnDestroy()
    {
        Time.timeScale = 1f;
        GameOptions? options = GameOptions.instance;
        if (options) options!.OnChanged.RemoveListener(ApplyGameSpeed);
    }
}
