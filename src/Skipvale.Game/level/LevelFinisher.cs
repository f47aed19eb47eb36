using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Ends a level run. A finish freezes the player and the clock, unlocks the next level when asked
/// to, records the run, saves and loads <see cref="nextScene"/>; an exit freezes the player and
/// loads <see cref="exitScene"/> without recording anything. Only the last request completes.
/// </summary>
public class LevelFinisher : Singleton<LevelFinisher>
{
    /// <summary>Raised at the end of a finish, after the next scene's load was requested.</summary>
    public GameEvent OnFinish = new();

    /// <summary>Raised at the end of an exit, after the exit scene's load was requested.</summary>
    public GameEvent OnExit = new();

    public bool unlockNextLevel;
    public string nextScene;
    public string exitScene;

    /// <summary>Seconds of game time between freezing the level and loading the next scene.</summary>
    public float loadingDelay = 1f;

    protected Level m_level => Level.instance;
    protected LevelScore m_score => LevelScore.instance;
    protected LevelPauser m_pauser => LevelPauser.instance;
    protected Game m_game => Game.instance;
    protected GameLoader m_loader => GameLoader.instance;

    public virtual void Finish()
    {
        StopAllCoroutines();
        StartCoroutine(FinishRoutine());
    }

    public virtual void Exit()
    {
        StopAllCoroutines();
        StartCoroutine(ExitRoutine());
    }

    protected virtual IEnumerator FinishRoutine()
    {
        // Resumed first, so a finish from the pause menu still sees its delay elapse.
        m_pauser.Pause(false);
        m_pauser.canPause = false;
        m_score.stopTime = true;
        m_level.player!.inputs.enabled = false;
        yield return new WaitForSeconds(loadingDelay);
        if (unlockNextLevel) m_game.UnlockNextLevel();
        Game.LockCursor(false);
        // After the unlock, so the save already holds the unlocked level.
        m_score.Consolidate();
        m_loader.Load(nextScene);
        OnFinish.Invoke();
    }

    protected virtual IEnumerator ExitRoutine()
    {
        m_pauser.Pause(false);
        m_pauser.canPause = false;
        m_level.player!.inputs.enabled = false;
        yield return new WaitForSeconds(loadingDelay);
        Game.LockCursor(false);
        m_loader.Load(exitScene);
        OnExit.Invoke();
    }
}
