/*
 * Copies the motion and health of the Enemy on the same object into animator parameters in
 * LateUpdate, once Start has found that enemy.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Feeds the enemy's speeds and hit points to its animation controller after every frame.</summary>
public class EnemyAnimator : MonoBehaviour
{
    public Animator animator;

    protected Enemy m_enemy;

    /// <summary>
    /// Hashed once for the type; the strings must match the controller's parameter names.
    /// </summary>
    private static readonly int s_lateralSpeed = Animator.StringToHash("Lateral Speed");
    private static readonly int s_verticalSpeed = Animator.StringToHash("Vertical Speed");
    private static readonly int s_health = Animator.StringToHash("Health");

    protected override void Start() => m_enemy = GetComponent<Enemy>()!;

    protected override void LateUpdate()
    {
        if (animator == null || m_enemy == null) return;
        animator.SetFloat(s_lateralSpeed, m_enemy.lateralVelocity.magnitude);
        // Keeps its sign, so falling gives a negative value, unlike the lateral magnitude.
        animator.SetFloat(s_verticalSpeed, m_enemy.velocity.Y);
        animator.SetInteger(s_health, m_enemy.health.current);
    }
}
