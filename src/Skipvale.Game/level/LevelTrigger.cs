using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A trigger volume that raises <see cref="OnPlayerEnter"/> when the player walks into it: the
/// scene binds it to the level, as a goal to <see cref="LevelController.Finish"/> or a coin to
/// <see cref="LevelController.AddCoins"/>. With <see cref="once"/> only the first entry counts.
/// </summary>
public class LevelTrigger : MonoBehaviour
{
    public GameEvent OnPlayerEnter = new();

    public bool once;

    protected Collider? m_collider;

    public bool triggered { get; protected set; }

    protected override void Awake()
    {
        m_collider = GetComponent<Collider>();
        if (m_collider) m_collider!.isTrigger = true;
        else Debug.LogWarning($"LevelTrigger on '{name}' has no collider and is never entered.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (once && triggered) return;
        if (!other.CompareTag(GameTags.Player) || !other.TryGetComponent(out Player _)) return;
        triggered = true;
        OnPlayerEnter.Invoke();
    }
}
