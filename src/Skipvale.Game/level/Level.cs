using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The level scene's service through which the other level services reach the level's player.</summary>
public class Level : Singleton<Level>
{
    protected Player? m_player;

    /// <summary>The player of the loaded scenes, found on first use and again once the cached one is destroyed; null without one.</summary>
    public Player? player
    {
        get
        {
            if (!m_player) m_player = FindObjectOfType<Player>();
            return m_player;
        }
    }
}
