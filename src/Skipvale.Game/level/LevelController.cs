using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The front through which a scene's own objects (goals, coins, buttons) drive the level: each
/// operation forwards to the level service that does the work, looked up on every call.
/// </summary>
public class LevelController : MonoBehaviour
{
    protected LevelFinisher m_finisher => LevelFinisher.instance;
    protected LevelRespawner m_respawner => LevelRespawner.instance;
    protected LevelScore m_score => LevelScore.instance;
    protected LevelPauser m_pauser => LevelPauser.instance;

    public virtual void Finish() => m_finisher.Finish();

    public virtual void Exit() => m_finisher.Exit();

    public virtual void Respawn(bool consumeRetries) => m_respawner.Respawn(consumeRetries);

    public virtual void Restart() => m_respawner.Restart();

    /// <summary>Adds <paramref name="amount"/> (any sign) to the run's coins through the score's property, so its event fires.</summary>
    public virtual void AddCoins(int amount) => m_score.coins += amount;

    public virtual void CollectStar(int index) => m_score.CollectStar(index);

    public virtual void ConsolidateScore() => m_score.Consolidate();

    public virtual void Pause(bool value) => m_pauser.Pause(value);
}
