using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// One save slot of the save menu: a filled slot shows the save's retries, total stars, total coins
/// and its two dates in local time and offers load and delete; an empty slot offers a new game.
/// </summary>
public class UISaveCard : MonoBehaviour
{
    /// <summary>The scene loaded once the slot's save is the game's progress.</summary>
    public string nextScene;

    public string retriesFormat = "00";
    public string starsFormat = "00";
    public string coinsFormat = "000";

    /// <summary>Month/day/year within its century, then the hour on the 12-hour clock and the minutes.</summary>
    public string dateFormat = "MM/dd/y hh:mm";

    /// <summary>Shown when the slot holds a save.</summary>
    public GameObject dataContainer;

    /// <summary>Shown when the slot is empty.</summary>
    public GameObject emptyContainer;

    public Text retries;
    public Text stars;
    public Text coins;
    public Text createdAt;
    public Text updatedAt;

    public Button loadButton;
    public Button deleteButton;
    public Button newGameButton;

    /// <summary>The device's time zone, in which the dates are shown; tests put another in its place.</summary>
    internal static TimeZoneInfo? s_timeZone;

    protected int m_index;
    protected GameData? m_data;

    public bool isFilled { get; protected set; }

    /// <summary>The slot shown.</summary>
    public int index => m_index;

    protected override void Start()
    {
        loadButton.onClick.AddListener(Load);
        deleteButton.onClick.AddListener(Delete);
        newGameButton.onClick.AddListener(Create);
    }

    /// <summary>Shows slot <paramref name="index"/> holding <paramref name="data"/>, or empty when it is null.</summary>
    public virtual void Fill(int index, GameData? data)
    {
        m_index = index;
        isFilled = data is not null;
        dataContainer.SetActive(isFilled);
        emptyContainer.SetActive(!isFilled);
        loadButton.interactable = isFilled;
        deleteButton.interactable = isFilled;
        newGameButton.interactable = !isFilled;
        if (data is null) return;

        m_data = data;
        retries.text = data.retries.ToString(retriesFormat, CultureInfo.InvariantCulture);
        stars.text = data.TotalStars().ToString(starsFormat, CultureInfo.InvariantCulture);
        coins.text = data.TotalCoins().ToString(coinsFormat, CultureInfo.InvariantCulture);
        createdAt.text = LocalDate(data.createdAt);
        updatedAt.text = LocalDate(data.updatedAt);
    }

    /// <summary>Makes the slot's save the game's progress and moves on to <see cref="nextScene"/>.</summary>
    public virtual void Load()
    {
        Game.instance.LoadState(m_index, m_data!);
        GameLoader.instance.Load(nextScene);
    }

    public virtual void Delete()
    {
        GameSaver.instance.Delete(m_index);
        Fill(m_index, null);
        newGameButton.Select();
    }

    /// <summary>Stores a new game in the slot at once, before it is played.</summary>
    public virtual void Create()
    {
        GameData data = GameData.Create();
        GameSaver.instance.Save(data, m_index);
        Fill(m_index, data);
        loadButton.Select();
    }

    private string LocalDate(string utcText)
    {
        DateTime utc = DateTime.SpecifyKind(SaveDateText.Parse(utcText), DateTimeKind.Utc);
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(utc, s_timeZone ?? TimeZoneInfo.Local);
        return local.ToString(dateFormat, CultureInfo.InvariantCulture);
    }
}
