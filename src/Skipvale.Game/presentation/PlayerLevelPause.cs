using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The pause button: each press of the player's pause input pauses the level or resumes it, except
/// while the options menu is open over the pause panel (the same key goes back out of it).
/// </summary>
public class PlayerLevelPause : MonoBehaviour
{
    protected Player m_player;
    protected LevelPauser? m_pauser;
    protected UIOptionsMenu? m_options;

    protected override void Start()
    {
        if (RequiredPart.PlayerOf(this) is null) return;
        m_player = GetComponent<Player>()!;
        m_pauser = LevelPauser.instance;
        m_options = FindObjectOfType<UIOptionsMenu>();
    }

    protected override void Update()
    {
        if (m_options && m_options!.holdsPause) return;
        if (m_pauser && m_player.inputs.GetPauseDown()) m_pauser!.Pause(!m_pauser.paused);
    }
}
