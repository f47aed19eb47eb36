using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The save menu's row of cards: one copy of <see cref="card"/> per save slot, built once when created.</summary>
public class UISaveList : MonoBehaviour
{
    /// <summary>Select a control of the first card after building, for keyboard and gamepad navigation.</summary>
    public bool focusFirstElement = true;

    /// <summary>The template copied once per slot.</summary>
    public UISaveCard card;

    /// <summary>The parent of the cards, which are appended in slot order.</summary>
    public RectTransform container;

    protected List<UISaveCard> m_cardList = new();

    /// <summary>The cards made, in slot order.</summary>
    public IReadOnlyList<UISaveCard> cards => m_cardList;

    protected override void Awake()
    {
        GameData?[] slots = GameSaver.instance.LoadList();
        for (int i = 0; i < GameSaver.TotalSlots; i++)
        {
            UISaveCard copy = Instantiate(card, container.transform);
            m_cardList.Add(copy);
            copy.Fill(i, slots[i]);
        }
        if (focusFirstElement) MenuSelection.Select(m_cardList[0].isFilled ? m_cardList[0].loadButton : m_cardList[0].newGameButton);
    }
}
