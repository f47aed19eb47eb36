using System.Globalization;
using System.Numerics;
using Skipvale.Engine;

/// <summary>
/// The navigation-mesh enemy of the game's own stages: it wanders to random nearby points, chases
/// the player within sight range and, within attack range, catches the player: it stops, plays
/// "CatchPlayer", and one second later the stage is lost (the player's <see cref="CharacterControls.gameOver"/>).
/// Another catch can start <see cref="timeBetweenAttacks"/> seconds after one.
/// </summary>
public class EnemyAiTutorial : MonoBehaviour
{
    public Animator Animator;
    public NavMeshAgent agent;
    /// <summary>What it chases and turns to.</summary>
    public Transform player;
    /// <summary>The player object it catches (found by the tag "Player").</summary>
    public GameObject PL;
    /// <summary>Ground layers a walk point must lie over.</summary>
    public LayerMask whatIsGround;
    /// <summary>Layers whose colliders count as the player.</summary>
    public LayerMask whatIsPlayer;
    public Vector3 walkPoint;
    public bool walkPointSet;
    /// <summary>Half-width of the square in which walk points are drawn.</summary>
    public float walkPointRange;
    public float timeBetweenAttacks;
    public bool alreadyAttacked;
    public float sightRange;
    public float attackRange;
    public bool playerInSightRange;
    public bool playerInAttackRange;
    public AudioClip ScarySound;
    public AudioSource audioSource;
    public bool checkPlayer = true;
    public int health = 100;

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>()!;
        Animator = GetComponent<Animator>()!;
        PL = GameObject.FindGameObjectWithTag("Player")!;
        audioSource = GetComponent<AudioSource>()!;
    }

    protected override void Update()
    {
        Vector3 here = transform.position;
        playerInSightRange = Physics.CheckSphere(here, sightRange, whatIsPlayer);
        playerInAttackRange = Physics.CheckSphere(here, attackRange, whatIsPlayer);
        if (!playerInSightRange && !playerInAttackRange) Patroling();
        if (playerInSightRange && !playerInAttackRange) ChasePlayer();
        if (playerInAttackRange && playerInSightRange) AttackPlayer();
    }

    public void Patroling()
    {
        if (!walkPointSet) SearchWalkPoint();
        if (walkPointSet)
        {
            if (agent) agent.SetDestination(walkPoint);
            // Asked every frame; a state that is already playing is not started over.
            if (Animator && Animator.currentState != "walk") Animator.Play("walk");
        }
        if ((transform.position - walkPoint).Length() < 1f) walkPointSet = false;
    }

    public void SearchWalkPoint()
    {
        float a = GameRandom.Range(-walkPointRange, walkPointRange);
        float b = GameRandom.Range(-walkPointRange, walkPointRange);
        Vector3 here = transform.position;
        walkPoint = new Vector3(here.X + b, here.Y, here.Z + a);
        if (Physics.Raycast(walkPoint, -transform.up, 2f, whatIsGround)) walkPointSet = true;
    }

    public void ChasePlayer()
    {
        if (agent && player) agent.SetDestination(player.position);
    }

    public void AttackPlayer()
    {
        if (agent) agent.SetDestination(transform.position);
        if (player) transform.LookAt(player);
        if (alreadyAttacked) return;
        if (PL) PL.transform.LookAt(transform);
        if (Animator) Animator.Play("CatchPlayer");
        Invoke(nameof(Gameover), 1f);
        if (audioSource) audioSource.enabled = true;
        alreadyAttacked = true;
        Invoke(nameof(ResetAttack), timeBetweenAttacks);
    }

    public void ResetAttack() => alreadyAttacked = false;

    public void DestroyEnemy() => Destroy(gameObject);

    /// <summary>Ends the stage through the player's stage script.</summary>
    public void Gameover()
    {
        CharacterControls? controls = StageLog.Get<CharacterControls>(PL, "EnemyAiTutorial", "the player object");
        controls?.gameOver();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Missile")) Debug.Log(health.ToString(CultureInfo.InvariantCulture));
    }
}
