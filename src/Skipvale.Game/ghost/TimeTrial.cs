using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Races a level run against the best finished run of that level. The best run is the shortest
/// finish time of the level in this data folder, whichever save slot it was played in, kept in
/// <c>ghost_&lt;scene&gt;.ghost</c> beside the saves. Before the first frame the best run is read and
/// shown as a translucent copy of the player's figure (<see cref="ghostFigure"/>); the run being
/// played is recorded; at every checkpoint the best run also reached, and at the goal, the
/// difference in time is raised through <see cref="OnSplit"/>; at the finish (the level clock
/// stopping with the player alive) a run faster than the best takes its place. A ghost file that
/// cannot be read is ignored with a line in the log, and moved aside before a new best replaces it.
/// </summary>
public class TimeTrial : MonoBehaviour
{
    /// <summary>Raised with this run's time minus the best run's (negative: ahead) at a checkpoint and at the goal.</summary>
    public GameEvent<float> OnSplit = new();

    /// <summary>The player's figure, copied for the ghost.</summary>
    public GameObject? ghostFigure;

    /// <summary>The ghost's colour, blended into its materials; its alpha is how opaque the ghost is.</summary>
    public Color ghostTint = new(0.6f, 0.85f, 1f, 0.4f);

    protected LevelScore? m_score;
    protected Player? m_player;
    protected GhostRecorder? m_recorder;
    protected GhostRun? m_best;
    protected GhostFigure? m_ghost;
    protected string m_levelName = "";
    protected bool m_bestUnreadable;
    protected bool m_clockRan;
    protected bool m_finished;
    protected readonly Dictionary<string, int> m_checkpointsReached = new(16, StringComparer.Ordinal);

    /// <summary>The best run read at the start; null when there was none (or it could not be read).</summary>
    public GhostRun? best => m_best;

    /// <summary>The ghost shown; null without a best run.</summary>
    public GhostFigure? ghost => m_ghost;

    /// <summary>Whether the run being played has finished.</summary>
    public bool finished => m_finished;

    /// <summary>Where the level's ghost lives: the data folder, beside the saves.</summary>
    public virtual string ghostPath => DataFolder.PathOf(GhostFile.NameFor(m_levelName));

    protected override void Start()
    {
        m_score = LevelScore.instance;
        Level? level = Level.instance;
        m_player = level ? level!.player : null;
        m_levelName = gameObject.scene.name;
        if (!m_score || !m_player) return;
        Animator? animator = m_player!.GetComponent<PlayerAnimator>() is { } presentation ? presentation.animator : null;
        m_recorder = new GhostRecorder(m_player, animator);
        foreach (Checkpoint checkpoint in FindObjectsOfType<Checkpoint>())
        {
            string key = CheckpointKey(checkpoint);
            checkpoint.OnActivate.AddListener(() => ReachCheckpoint(key));
        }
        m_best = LoadBest();
        if (m_best is not null) ShowGhost(m_best);
    }

    protected override void LateUpdate()
    {
        if (m_recorder is null || m_finished) return;
        m_recorder.Sample(m_score!.time);
        if (!m_score.stopTime) m_clockRan = true;
        // Only the finisher and a game over stop the clock once it has run, and a game over comes with the player dead.
        else if (m_clockRan && m_player && m_player!.isAlive) Finish();
    }

    /// <summary>The split at the goal, and the run kept when it beats the best.</summary>
    protected virtual void Finish()
    {
        m_finished = true;
        float time = m_score!.time;
        if (m_best is not null) OnSplit.Invoke(time - m_best.time);
        if (m_best is not null && time >= m_best.time) return;
        GhostRun? run = m_recorder!.Finish(m_levelName, time);
        if (run is null)
        {
            Debug.LogWarning($"TimeTrial: the run of {m_levelName} lasted longer than a ghost keeps; it is not kept as the best.");
            return;
        }
        SaveBest(run);
    }

    /// <summary>Notes the checkpoint known as <paramref name="checkpoint"/> (<see cref="CheckpointKey"/>) and raises the split when the best run reached it too.</summary>
    protected virtual void ReachCheckpoint(string checkpoint)
    {
        if (m_recorder is null || m_finished) return;
        float time = m_score!.time;
        m_recorder.Split(checkpoint, time);
        int occurrence = m_checkpointsReached.GetValueOrDefault(checkpoint);
        m_checkpointsReached[checkpoint] = occurrence + 1;
        if (m_best?.SplitTime(checkpoint, occurrence) is float bestTime) OnSplit.Invoke(time - bestTime);
    }

    protected virtual GhostRun? LoadBest()
    {
        string path;
        try
        {
            path = ghostPath;
            if (!File.Exists(path)) return null;
            long length = new FileInfo(path).Length;
            if (length > GhostFile.k_maxBytes) throw new FormatException($"it holds {length} bytes, more than a ghost can ({GhostFile.k_maxBytes})");
            return GhostFile.Read(DataFolder.ReadAllBytes(GhostFile.NameFor(m_levelName)), m_levelName);
        }
        catch (FormatException e)
        {
            m_bestUnreadable = true;
            Debug.LogWarning($"TimeTrial: {GhostFile.NameFor(m_levelName)} is not a ghost of {m_levelName} that this game reads ({e.Message}); it is ignored.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            m_bestUnreadable = true;
            Debug.LogWarning($"TimeTrial: {GhostFile.NameFor(m_levelName)} could not be read ({e.Message}); it is ignored.");
        }
        return null;
    }

    protected virtual void SaveBest(GhostRun run)
    {
        try
        {
            string path = ghostPath;
            // What could not be read may be a newer game's ghost, or worth a look: it is kept beside.
            if (m_bestUnreadable && File.Exists(path))
                Debug.Log($"TimeTrial: the unreadable ghost was moved to {SlotFiles.SetAside(path)}.");
            m_bestUnreadable = false;
            AtomicFile.WriteAllBytes(path, GhostFile.Write(run));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError($"TimeTrial: the best run of {m_levelName} could not be kept ({e.Message}).");
        }
    }

    protected virtual void ShowGhost(GhostRun run)
    {
        if (!ghostFigure) return;
        var root = new GameObject("Ghost");
        root.SetActive(false);
        GameObject figure = Instantiate(ghostFigure!, root.transform);
        figure.name = "Figure";
        GhostLook.Apply(figure, ghostTint);
        figure.SetActive(true);
        m_ghost = root.AddComponent<GhostFigure>();
        root.SetActive(true);
        m_ghost.Show(run, figure.transform, m_score);
    }

    /// <summary>
    /// How a checkpoint is known in a ghost: its name and where it stands, to the tenth, since a level's
    /// checkpoints placed from one prefab may share a name.
    /// </summary>
    public static string CheckpointKey(Checkpoint checkpoint)
    {
        System.Numerics.Vector3 p = checkpoint.transform.position;
        return string.Create(CultureInfo.InvariantCulture, $"{checkpoint.name} ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
    }

    /// <summary>A split as the HUD shows it: "-1.24" ahead, "+0.80" behind, "0.00" level, in seconds to the hundredth.</summary>
    public static string SplitText(float difference)
    {
        double rounded = Math.Round(difference, 2, MidpointRounding.AwayFromZero);
        if (rounded == 0.0) return "0.00";
        return (rounded < 0.0 ? "-" : "+") + Math.Abs(rounded).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
