using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A platform that flips half a turn about its local Z axis each time the player jumps, alternating
/// between upside-down and upright. A jump during a turn restarts it from the current angle toward
/// the next target.
/// </summary>
public class GridPlatform : MonoBehaviour
{
    /// <summary>The object that turns.</summary>
    public Transform platform;

    public float rotationDuration = 0.5f;

    /// <summary>Whether the next turn goes to upside-down.</summary>
    protected bool m_clockwise = true;

    private Coroutine? m_turn;

    protected override void Start()
    {
        Player? player = FindObjectOfType<Player>();
        if (!player)
        {
            Debug.LogWarning($"GridPlatform on '{name}' found no player to follow; it does not turn by itself.");
            return;
        }
        player!.playerEvents.OnJump.AddListener(Move);
    }

    /// <summary>Starts the next half turn, cutting off the one still running.</summary>
    public virtual void Move()
    {
        if (!platform || !isActiveAndEnabled) return;
        if (m_turn is not null) StopCoroutine(m_turn);
        m_turn = StartCoroutine(MoveRoutine());
    }

    protected virtual IEnumerator MoveRoutine()
    {
        Quaternion from = platform.localRotation;
        Quaternion to = m_clockwise ? Quaternion.Euler(0f, 0f, 180f) : Quaternion.identity;
        m_clockwise = !m_clockwise;

        float elapsed = 0f;
        while (elapsed < rotationDuration)
        {
            elapsed += Time.deltaTime;
            platform.localRotation = Quaternion.Lerp(from, to, Mathf.Clamp01(elapsed / rotationDuration));
            yield return null;
        }
        platform.localRotation = to;
    }
}
