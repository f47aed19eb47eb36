using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// One of the level's stars: a collectable that records itself in the level score under its
/// <see cref="index"/>, and that takes itself out of the scene when the level's record says it was
/// collected in an earlier visit.
/// </summary>
public class Star : Collectable
{
    /// <summary>The star's slot in the level's star list.</summary>
    public int index;

    protected LevelScore? m_score;

    protected override void Awake()
    {
        base.Awake();
        m_score = LevelScore.instance;
        if (m_score) m_score!.OnScoreLoaded.AddListener(OnScoreLoaded);
    }

    private void OnScoreLoaded()
    {
        bool[] stars = m_score!.stars;
        if (index >= 0 && index < stars.Length && stars[index]) Disable();
    }

    /// <summary>
    /// Tells the score, then collects. A star that refuses the collect (still ghosting, or gone) is not
    /// recorded, so the score never counts a star that is still there to be taken.
    /// </summary>
    public override void Collect(Player player)
    {
        if (m_vanished || m_ghosting) return;
        if (m_score) m_score!.CollectStar(index);
        base.Collect(player);
    }

    /// <summary>Switches the star's whole object off.</summary>
    public virtual void Disable() => gameObject.SetActive(false);
}
