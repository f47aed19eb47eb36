using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Shows a recorded run as a translucent copy of the player's figure: after every frame's update it
/// takes the level clock, puts the figure where the run's figure was at that time (blended between
/// two recorded frames), feeds its animator the run's parameters and, where the animation playing
/// differs from the recorded one, fades it over. It stays at its finish for
/// <see cref="lingerAfterFinish"/> seconds, then goes.
/// </summary>
public class GhostFigure : MonoBehaviour
{
    public const float k_crossFade = 0.1f;

    /// <summary>Seconds of the level clock the figure stays at the goal after the run's finish.</summary>
    public float lingerAfterFinish = 0.5f;

    protected GhostRun? m_run;
    protected LevelScore? m_score;
    protected Transform? m_figure;
    protected Animator? m_animator;
    protected int[] m_hashes = [];
    protected bool[] m_known = [];
    protected int m_lastFrame = -1;

    public GhostRun? run => m_run;

    /// <summary>The figure it moves (a child of its own object).</summary>
    public Transform? figure => m_figure;

    /// <summary>Starts showing <paramref name="run"/> on <paramref name="figure"/> by the clock of <paramref name="score"/>.</summary>
    public virtual void Show(GhostRun run, Transform figure, LevelScore? score)
    {
        m_run = run;
        m_figure = figure;
        m_score = score;
        m_animator = figure.GetComponent<Animator>();
        m_hashes = run.parameters.Select(p => Animator.StringToHash(p.name)).ToArray();
        AnimatorController? controller = m_animator ? m_animator!.controller : null;
        m_known = m_hashes.Select(h => controller is not null && controller.IndexOfParameter(h) >= 0).ToArray();
        m_lastFrame = -1;
        Apply(score ? score!.time : 0f);
    }

    protected override void LateUpdate()
    {
        if (m_run is not null) Apply(m_score ? m_score!.time : 0f);
    }

    /// <summary>Shows the run as it was at <paramref name="clock"/> seconds of the level clock.</summary>
    public virtual void Apply(float clock)
    {
        if (m_run is null || !m_figure) return;
        bool shown = clock <= m_run.time + lingerAfterFinish;
        if (m_figure!.gameObject.activeSelf != shown) m_figure.gameObject.SetActive(shown);
        if (!shown) return;

        (System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) = m_run.PoseAt(clock);
        m_figure.SetPositionAndRotation(position, rotation);
        if (!m_animator) return;
        int index = m_run.FrameAt(clock, out float blend);
        GhostFrame a = m_run.frames[index];
        GhostFrame b = blend > 0f ? m_run.frames[index + 1] : a;
        GhostFrame near = blend < 0.5f ? a : b;
        for (int i = 0; i < m_hashes.Length; i++)
        {
            if (!m_known[i]) continue;
            switch (m_run.parameters[i].type)
            {
                case AnimatorControllerParameterType.Float:
                    m_animator!.SetFloat(m_hashes[i], a.values[i] + (b.values[i] - a.values[i]) * blend);
                    break;
                case AnimatorControllerParameterType.Int:
                    m_animator!.SetInteger(m_hashes[i], (int)MathF.Round(near.values[i]));
                    break;
                default:
                    m_animator!.SetBool(m_hashes[i], near.values[i] >= 0.5f);
                    break;
            }
        }
        if (index != m_lastFrame) FollowAnimation(a, jumped: m_lastFrame < 0 || Math.Abs(index - m_lastFrame) > 1);
        m_lastFrame = index;
    }

    /// <summary>Brings the first layer to the recorded animation when it plays another: at once after a jump in time, else by a short fade.</summary>
    protected virtual void FollowAnimation(GhostFrame frame, bool jumped)
    {
        string name = m_run!.names[frame.animation];
        AnimatorController? controller = m_animator!.controller;
        if (name.Length == 0 || controller is null || controller.layers.Count == 0 || controller.layers[0].IndexOfState(name) < 0) return;
        if (m_animator.IsInTransition(0) ? m_animator.GetNextAnimatorStateInfo(0).name == name : m_animator.currentState == name) return;
        if (jumped) m_animator.Play(name, 0, frame.animationTime);
        else m_animator.CrossFade(name, k_crossFade, 0, frame.animationTime);
    }
}
