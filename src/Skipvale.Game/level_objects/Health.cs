using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Hit points with a cool-down: after each accepted hit, further damage is ignored for
/// <see cref="coolDown"/> seconds of game time.
/// </summary>
public class Health : MonoBehaviour
{
    public int initial = 3;
    public int max = 3;
    public float coolDown = 1f;

    /// <summary>Raised whenever the hit points are written with a value other than the stored one.</summary>
    public GameEvent onChange = new();

    /// <summary>Raised after every accepted hit.</summary>
    public GameEvent onDamage = new();

    protected int m_currentHealth;

    // A health that was never hit is not recovering, whenever the game started.
    protected float m_lastDamageTime = float.NegativeInfinity;

    public int current
    {
        get => m_currentHealth;
        protected set
        {
            if (value == m_currentHealth) return;
            m_currentHealth = Mathf.Clamp(value, 0, Math.Max(max, 0));
            onChange.Invoke();
        }
    }

    public virtual bool isEmpty => m_currentHealth == 0;

    public virtual bool recovering => Time.time < m_lastDamageTime + coolDown;

    public virtual void Set(int amount) => current = amount;

    public virtual void Increase(int amount) => current = Saturate((long)m_currentHealth + amount);

    public virtual void Damage(int amount)
    {
        if (recovering) return;
        current = Saturate(m_currentHealth - Math.Abs((long)amount));
        m_lastDamageTime = Time.time;
        onDamage.Invoke();
    }

    public virtual void Reset() => current = initial;

    protected override void Awake() => current = initial;

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
