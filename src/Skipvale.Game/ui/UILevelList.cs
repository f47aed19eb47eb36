using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The level menu's row of cards: one copy of <see cref="card"/> per level of the game, in order, built once when created.</summary>
public class UILevelList : MonoBehaviour
{
    /// <summary>Select the first card's play button after building, for keyboard and gamepad navigation.</summary>
    public bool focusFirstElement = true;

    /// <summary>The template copied once per level.</summary>
    public UILevelCard card;

    /// <summary>The parent of the cards, which are appended in level order.</summary>
    public RectTransform container;

    protected List<UILevelCard> m_cardList = new();

    /// <summary>The cards made, in level order.</summary>
    public IReadOnlyList<UILevelCard> cards => m_cardList;

    protected override void Awake()
    {
        foreach (GameLevel level in Game.instance.levels)
        {
            UILevelCard copy = Instantiate(card, container.transform);
            m_cardList.Add(copy);
            copy.Fill(level);
        }
        if (!focusFirstElement) return;
        if (m_cardList.Count == 0)
        {
            Debug.LogWarning($"UILevelList on '{name}': the game has no levels, so there is no card to select.");
            return;
        }
        MenuSelection.Select(m_cardList[0].play);
    }
}
