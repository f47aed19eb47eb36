using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Climbing up over a ledge: the body rises by one capsule height, then moves forward by one capsule width.</summary>
public class LedgeClimbingPlayerState : PlayerState
{
    private Coroutine? m_routine;

    protected override void OnEnter(Player player) => m_routine = player.StartCoroutine(SetPositionRoutine(player));

    protected override void OnExit(Player player)
    {
        player.ResetSkinParent();
        if (m_routine is not null)
        {
            player.StopCoroutine(m_routine);
            m_routine = null;
        }
    }

    protected override void OnStep(Player player) { }

    public override void OnContact(Player player, Collider other) { }

    protected virtual IEnumerator SetPositionRoutine(Player player)
    {
        PlayerStats stats = player.stats.current;
        Transform transform = player.transform;
        float elapsed = 0f;
        float half = stats.ledgeClimbingDuration * 0.5f;

        Vector3 start = transform.localPosition;
        Vector3 raised = transform.position + Vector3.up * (player.height + Physics.defaultContactOffset);
        Vector3 end = raised + transform.forward * player.radius * 2f;

        Transform? parent = transform.parent;
        if (parent is not null)
        {
            raised = parent.InverseTransformPoint(raised);
            end = parent.InverseTransformPoint(end);
        }

        player.SetSkinParent(parent);
        PlayerSkin.Shift(player, stats.ledgeClimbingSkinOffset);

        while (elapsed <= half)
        {
            elapsed += Time.deltaTime;
            transform.localPosition = start + (raised - start) * MathF.Min(elapsed / half, 1f);
            yield return null;
        }

        elapsed = 0f;
        transform.localPosition = raised;

        while (elapsed <= half)
        {
            elapsed += Time.deltaTime;
            transform.localPosition = raised + (end - raised) * MathF.Min(elapsed / half, 1f);
            yield return null;
        }

        transform.localPosition = end;
        m_routine = null;
        player.states.Change<IdlePlayerState>();
    }
}
