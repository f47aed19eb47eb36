using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The in-level display of retries, the run's coins, the player's health, the level clock and the
/// collected stars. Filled once the level score has loaded, then kept current by the events of the
/// score, the game and the player's health; the clock text is rewritten every
/// <see cref="timerRefreshRate"/> seconds of game time. In a time trial it also shows, for
/// <see cref="splitDuration"/> seconds, the split against the best run at each checkpoint and at the goal.
/// </summary>
public class HUD : MonoBehaviour
{
    /// <summary>Seconds of game time between two rewrites of the clock text.</summary>
    public static float timerRefreshRate = 0.1f;

    public string retriesFormat = "00";
    public string coinsFormat = "000";
    public string healthFormat = "0";

    public Text retries;
    public Text coins;
    public Text health;
    public Text timer;

    /// <summary>One picture per star slot, in slot order, drawn while its star is collected.</summary>
    public Image[] starsImages = [];

    /// <summary>Shows the split against the best run ("-1.24", "+0.80"); optional.</summary>
    public Text? split;

    /// <summary>Shown and hidden with the split (its box); optional.</summary>
    public GameObject? splitPanel;

    public Color splitAheadColor = new(0.4f, 0.95f, 0.45f);
    public Color splitBehindColor = new(1f, 0.4f, 0.35f);
    public Color splitEvenColor = Color.white;

    /// <summary>Seconds of game time a split stays on show.</summary>
    public float splitDuration = 3f;

    protected Game? m_game;
    protected LevelScore? m_score;
    protected Player? m_player;

    /// <summary>Game time since the clock text was last written.</summary>
    protected float timerStep;

    protected TimeTrial? m_timeTrial;

    /// <summary>Game time left before the split on show is hidden.</summary>
    protected float m_splitLeft;

    protected override void Awake()
    {
        m_game = Game.instance;
        m_score = LevelScore.instance;
        m_player = FindObjectOfType<Player>();
        m_timeTrial = FindObjectOfType<TimeTrial>();
        if (m_score) m_score!.OnScoreLoaded.AddListener(OnScoreLoaded);
        ShowSplit(false);
    }

    private void OnScoreLoaded()
    {
        m_score!.OnCoinsSet.AddListener(UpdateCoins);
        m_score.OnStarsSet.AddListener(UpdateStars);
        if (m_game) m_game!.OnRetriesSet.AddListener(UpdateRetries);
        if (m_player) m_player!.health.onChange.AddListener(UpdateHealth);
        if (m_timeTrial) m_timeTrial!.OnSplit.AddListener(UpdateSplit);
        Refresh();
    }

    protected override void Update()
    {
        UpdateTimer();
        UpdateSplitTimer();
    }

    // The game outlives the level's interface.
    protected override void OnDestroy()
    {
        if (m_game) m_game!.OnRetriesSet.RemoveListener(UpdateRetries);
    }

    public virtual void UpdateCoins(int value) => SetNumber(coins, value, coinsFormat);

    public virtual void UpdateRetries(int value) => SetNumber(retries, value, retriesFormat);

    public virtual void UpdateHealth()
    {
        if (m_player) SetNumber(health, m_player!.health.current, healthFormat);
    }

    /// <summary>Shows <paramref name="value"/> in <paramref name="format"/>, written in place so a changing counter makes no string.</summary>
    protected static void SetNumber(Text text, int value, string format)
    {
        Span<char> chars = stackalloc char[64];
        if (value.TryFormat(chars, out int written, format, CultureInfo.InvariantCulture)) text.SetText(chars[..written]);
        else text.text = value.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>Draws picture i exactly when star i is collected; pictures beyond the flags are hidden.</summary>
    public virtual void UpdateStars(bool[] value)
    {
        for (int i = 0; i < starsImages.Length; i++)
            if (starsImages[i]) starsImages[i].enabled = i < value.Length && value[i];
    }

    /// <summary>Shows <paramref name="difference"/> (this run minus the best, in seconds): green when ahead, red when behind.</summary>
    public virtual void UpdateSplit(float difference)
    {
        if (!split) return;
        string text = TimeTrial.SplitText(difference);
        split!.text = text;
        split.color = text[0] switch
        {
            '-' => splitAheadColor,
            '+' => splitBehindColor,
            _ => splitEvenColor,
        };
        m_splitLeft = splitDuration;
        ShowSplit(true);
    }

    /// <summary>Hides the split once its time on show has passed.</summary>
    protected virtual void UpdateSplitTimer()
    {
        if (m_splitLeft <= 0f) return;
        m_splitLeft -= Time.deltaTime;
        if (m_splitLeft <= 0f) ShowSplit(false);
    }

    protected virtual void ShowSplit(bool shown)
    {
        GameObject? shownObject = splitPanel ? splitPanel : split ? split!.gameObject : null;
        if (shownObject && shownObject!.activeSelf != shown) shownObject.SetActive(shown);
    }

    public virtual void UpdateTimer()
    {
        timerStep += Time.deltaTime;
        if (timerStep < timerRefreshRate) return;
        if (m_score)
        {
            Span<char> chars = stackalloc char[GameLevel.k_formattedTimeLength];
            timer.SetText(chars[..GameLevel.FormatTime(m_score!.time, chars)]);
        }
        timerStep = 0f;
    }

    public virtual void Refresh()
    {
        if (m_score) UpdateCoins(m_score!.coins);
        if (m_game) UpdateRetries(m_game!.retries);
        UpdateHealth();
        if (m_score) UpdateStars(m_score!.stars);
    }
}
