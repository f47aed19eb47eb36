using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Brings the player back after a death behind a fade, spending one of the game's retries; with
/// none left the level ends in a game over and loads again. Also restarts the level on request.
/// Every death of the level's player asks for a consuming respawn, unless the player is invulnerable
/// (an assist option), whose falls spend no retry.
/// </summary>
public class LevelRespawner : Singleton<LevelRespawner>
{
    /// <summary>Raised when the player has been put back, while the screen is dark.</summary>
    public GameEvent OnRespawn = new();

    /// <summary>Raised once the game-over reload has been requested.</summary>
    public GameEvent OnGameOver = new();

    public float respawnFadeOutDelay = 1f;
    public float respawnFadeInDelay = 0.5f;
    public float gameOverFadeOutDelay = 5f;
    public float restartFadeOutDelay = 0.5f;

    protected List<PlayerCamera> m_cameras = new();

    protected Level m_level => Level.instance;
    protected LevelScore m_score => LevelScore.instance;
    protected LevelPauser m_pauser => LevelPauser.instance;
    protected Game m_game => Game.instance;
    protected Fader m_fader => Fader.instance;

    // From a respawn request until the player is back (and through a game over or restart), the
    // player is already dead or about to be replaced: a further death there is the same death.
    private bool m_handlingDeath;

    // Counts requests, so the completion of a fade started by a replaced request does nothing.
    private int m_request;

    /// <summary>Whether a respawn, game over or restart is under way and the player's deaths are ignored.</summary>
    public bool handlingDeath => m_handlingDeath;

    protected override void Start()
    {
        m_cameras = new List<PlayerCamera>(FindObjectsOfType<PlayerCamera>());
        m_level.player!.playerEvents.OnDie.AddListener(OnPlayerDeath);
    }

    private void OnPlayerDeath()
    {
        if (m_handlingDeath) return;
        // Only a fall can end an invulnerable player: it brings the player back without spending a retry.
        Respawn(!GameOptions.current.invulnerable);
    }

    /// <summary>Starts over with a respawn; <paramref name="consumeRetries"/> false neither spends nor checks retries.</summary>
    public virtual void Respawn(bool consumeRetries)
    {
        StopAllCoroutines();
        m_request++;
        StartCoroutine(Routine(consumeRetries));
    }

    /// <summary>Starts over with a reload of the level that spends no retry and records nothing.</summary>
    public virtual void Restart()
    {
        StopAllCoroutines();
        m_request++;
        StartCoroutine(RestartRoutine());
    }

    protected virtual IEnumerator Routine(bool consumeRetries)
    {
        m_handlingDeath = true;
        m_pauser.Pause(false);
        m_pauser.canPause = false;
        m_level.player!.inputs.enabled = false;
        // The check comes before the decrement: at 0 the death is a game over, never a retry below 0.
        if (consumeRetries && m_game.retries == 0)
        {
            StartCoroutine(GameOverRoutine());
            yield break;
        }
        yield return new WaitForSeconds(respawnFadeOutDelay);
        int request = m_request;
        m_fader.FadeOut(() =>
        {
            if (request == m_request) StartCoroutine(RespawnRoutine(consumeRetries));
        });
    }

    /// <summary>Runs when the screen is fully dark.</summary>
    protected virtual IEnumerator RespawnRoutine(bool consumeRetries)
    {
        if (consumeRetries) m_game.retries -= 1;
        Player player = m_level.player!;
        player.Respawn();
        m_handlingDeath = false;
        // Stars of the run and the clock stay as they are.
        m_score.coins = 0;
        ResetCameras();
        OnRespawn.Invoke();
        yield return new WaitForSeconds(respawnFadeInDelay);
        int request = m_request;
        m_fader.FadeIn(() =>
        {
            if (request != m_request) return;
            m_pauser.canPause = true;
            player.inputs.enabled = true;
        });
    }

    protected virtual IEnumerator GameOverRoutine()
    {
        m_score.stopTime = true;
        yield return new WaitForSeconds(gameOverFadeOutDelay);
        GameLoader.instance.Reload();
        // The old scene is still there: the loader waits before it starts loading.
        OnGameOver.Invoke();
    }

    protected virtual IEnumerator RestartRoutine()
    {
        m_handlingDeath = true;
        m_pauser.Pause(false);
        m_pauser.canPause = false;
        m_level.player!.inputs.enabled = false;
        yield return new WaitForSeconds(restartFadeOutDelay);
        GameLoader.instance.Reload();
    }

    /// <summary>Puts every player camera of the level behind the player at its default view, at once.</summary>
    protected virtual void ResetCameras()
    {
        foreach (PlayerCamera camera in m_cameras)
            if (camera) camera.Reset();
    }
}
