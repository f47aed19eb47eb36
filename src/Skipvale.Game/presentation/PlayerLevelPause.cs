using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The pause button: each press of the player's pause input pauses the level or resumes it.</summary>
public class PlayerLevelPause : MonoBehaviour
{
    protected Player m_player;
    protected LevelPauser? m_pauser;

    protected override void Start()
    {
        if (RequiredPart.PlayerOf(this) is null) return;
        m_player = GetComponent<Player>()!;
        m_pauser = LevelPauser.instance;
    }

    protected override void Update()
    {
        if (m_pauser && m_player.inputs.GetPauseDown()) m_pauser!.Pause(!m_pauser.paused);
    }
}
