using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// One level of the level menu: name, description, picture, best time, best coin count and stars,
/// and a play button that cannot be pressed while the level is locked.
/// </summary>
public class UILevelCard : MonoBehaviour
{
    public Text title;
    public Text description;
    public Text coins;
    public Text time;
    public Image image;
    public Button play;

    /// <summary>One picture per star slot, drawn while its star is collected.</summary>
    public Image[] starsImages = [];

    /// <summary>Shown while the level is locked (a padlock over the card); optional.</summary>
    public GameObject? lockedMark;

    protected bool m_locked;

    /// <summary>The scene the play button loads.</summary>
    public string scene { get; set; }

    /// <summary>A locked card's play button is not interactable.</summary>
    public bool locked
    {
        get => m_locked;
        set
        {
            m_locked = value;
            play.interactable = !value;
            if (lockedMark) lockedMark!.SetActive(value);
        }
    }

    protected override void Start() => play.onClick.AddListener(Play);

    public virtual void Fill(GameLevel? level)
    {
        if (level is null) return;
        locked = level.locked;
        scene = level.scene;
        title.text = level.name;
        description.text = level.description;
        // A level never finished shows the formatted zero.
        time.text = GameLevel.FormattedTime(level.time);
        coins.text = level.coins.ToString("000", CultureInfo.InvariantCulture);
        image.sprite = level.image;
        bool[] stars = level.stars;
        for (int i = 0; i < starsImages.Length; i++)
            if (starsImages[i]) starsImages[i].enabled = i < stars.Length && stars[i];
    }

    public virtual void Play() => GameLoader.instance.Load(scene);
}
