using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Holds the player still for <see cref="enablePlayerDelay"/> seconds when the level scene begins,
/// then hands over control, starts the level clock and allows pausing.
/// </summary>
public class LevelStarter : Singleton<LevelStarter>
{
    /// <summary>Raised when the player gets control.</summary>
    public GameEvent OnStart = new();

    public float enablePlayerDelay = 1f;

    protected Level m_level => Level.instance;
    protected LevelScore m_score => LevelScore.instance;
    protected LevelPauser m_pauser => LevelPauser.instance;

    protected override void Start() => StartCoroutine(Routine());

    protected virtual IEnumerator Routine()
    {
        Game.LockCursor(true);
        Player player = m_level.player!;
        player.controller.enabled = false;
        player.inputs.enabled = false;
        yield return new WaitForSeconds(enablePlayerDelay);
        m_score.stopTime = false;
        player.controller.enabled = true;
        player.inputs.enabled = true;
        m_pauser.canPause = true;
        OnStart.Invoke();
    }
}
