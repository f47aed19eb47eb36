using System.Globalization;
using System.Numerics;
using Skipvale.Engine;

/// <summary>
/// The stage script on the character of the game's own stages: taps on scene objects (buttons,
/// doors, machines, a can to drink), the stage's trigger areas (win, lose, wind, a falling lid,
/// a bus chair that carries the character, switches offered through the press button), the win,
/// game-over and pause panels, the checkpoint recall, continuing after a loss, stepping through
/// the scene list and an interstitial advert on request. Everything is recognised by tag.
/// </summary>
public class CharacterControls : MonoBehaviour
{
    /// <summary>The preference key of the stored checkpoint index.</summary>
    public const string k_pointKey = "point";

    private const string k_owner = "CharacterControls";

    /// <summary>The object whose animation controller gets the "Drinking" trigger.</summary>
    public GameObject animator;
    /// <summary>The on-screen "press" button, shown while the character stands at a switch.</summary>
    public GameObject Press_Btn;
    /// <summary>Where <see cref="LoadCheckPoint"/> puts the character.</summary>
    public Vector3 checkPoint;
    public GameObject Winpanel;
    public GameObject Gameoverpanel;
    /// <summary>The checkpoint markers, by stored checkpoint index.</summary>
    public GameObject[] CheckPoints = [];
    public GameObject PausePanel;
    /// <summary>The stage countdown in seconds.</summary>
    public float timeRemaining = 10f;
    public bool timerIsRunning;
    public Text timeText;
    /// <summary>Where <see cref="Continue"/> puts the object named "cat".</summary>
    public Vector3 initialPosition;
    public bool InwindZone;
    /// <summary>The last wind area entered.</summary>
    public GameObject windzone;
    /// <summary>The switch whose area the character is in (kept after leaving it): what <see cref="Press"/> operates.</summary>
    public GameObject Other;
    /// <summary>The last tapped ball.</summary>
    public GameObject ball;

    private bool m_continued;

    /// <summary>Whether the stage was continued after a loss.</summary>
    public bool continued => m_continued;

    protected override void Awake() => Time.timeScale = 1f;

    protected override void Start()
    {
        Debug.Log(PlayerPrefs.GetInt(k_pointKey, 0).ToString(CultureInfo.InvariantCulture));
        timerIsRunning = true;
    }

    protected override void Update()
    {
        if (!Mouse.current.WasPressedThisFrame(MouseButton.Left)) return;
        Camera? view = Camera.main;
        if (!StageLog.Has(view, k_owner, "the main camera")) return;
        Ray ray = view!.ScreenPointToRay(Mouse.current.position);
        if (!Physics.Raycast(ray.origin, ray.direction, out RaycastHit hit, 100f)) return;
        HandleTap(hit.collider!.gameObject);
    }

    protected override void FixedUpdate()
    {
        if (InwindZone) Debug.Log("waaaaaa3");
    }

    /// <summary>What a tap on <paramref name="tapped"/> does, by its tag.</summary>
    protected virtual void HandleTap(GameObject tapped)
    {
        switch (tapped.tag)
        {
            case "Btn1":
            {
                Animator? button = StageLog.Get<Animator>(tapped, k_owner, "the tapped button");
                if (button is null) return;
                button.SetBool("play", true);
                Animator? garage = StageLog.Get<Animator>(GameObject.Find("GarageParent"), k_owner, "the object named \"GarageParent\"");
                if (garage is not null) garage.enabled = true;
                break;
            }
            case "btn2":
            case "btn3":
                StageLog.Get<Animator>(tapped, k_owner, "the tapped button")?.SetBool("play", true);
                break;
            case "elevator2":
            {
                Animator? button = StageLog.Get<Animator>(tapped, k_owner, "the tapped elevator button");
                if (button is null) return;
                button.SetBool("press", true);
                GameObject? elevator = tapped.transform.parent?.gameObject;
                Animator? lift = StageLog.Get<Animator>(elevator, k_owner, "the elevator (the button's parent)");
                if (lift is null) return;
                lift.SetBool("play", true);
                StageLog.Get<AudioSource>(elevator, k_owner, "the elevator")?.Play();
                break;
            }
            case "Cannet":
            {
                Animator? drinker = StageLog.Get<Animator>(animator, k_owner, "the drinking animation object");
                if (drinker is null) return;
                drinker.SetTrigger("Drinking");
                MeshRenderer? can = StageLog.Get<MeshRenderer>(tapped, k_owner, "the tapped can");
                if (can is not null) can.enabled = false;
                break;
            }
            case "Door":
            {
                Animator? door = StageLog.Get<Animator>(tapped, k_owner, "the tapped door");
                if (door is null) return;
                door.enabled = true;
                StageLog.Get<AudioSource>(tapped, k_owner, "the tapped door")?.Play();
                break;
            }
            case "ball":
                ball = tapped;
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject area = other.gameObject;
        switch (area.tag)
        {
            case "windarea":
                windzone = area;
                InwindZone = true;
                break;
            case "Finish":
                if (!StageLog.Has(Winpanel, k_owner, "the win panel")) return;
                Winpanel.SetActive(true);
                Time.timeScale = 0f;
                PlayerPrefs.DeleteKey(k_pointKey);
                break;
            case "PassageLid":
            {
                Rigidbody? lid = StageLog.Get<Rigidbody>(other.transform.parent?.gameObject, k_owner, "the lid (the area's parent)");
                if (lid is not null) lid.isKinematic = false;
                break;
            }
            case "Enemy":
                Invoke(nameof(Gameover), 0f);
                break;
            case "End":
                Invoke(nameof(Gameover), 1f);
                break;
            case "Door1":
            case "RedBtn1":
            case "RedBtn2":
            case "LeverChains":
            case "Valve":
            case "Lever":
            case "FridgeBtn":
            case "RedBtn":
                Other = area;
                if (StageLog.Has(Press_Btn, k_owner, "the press button")) Press_Btn.SetActive(true);
                break;
            case "BusChair":
            {
                Animator? bus = StageLog.Get<Animator>(other.transform.parent?.gameObject, k_owner, "the bus (the chair's parent)");
                if (bus is null) return;
                bus.SetBool("Close", true);
                transform.SetParent(other.transform);
                break;
            }
            case "Action":
            {
                GameObject? machine = other.transform.parent?.gameObject;
                Animator? motion = StageLog.Get<Animator>(machine, k_owner, "the machine (the area's parent)");
                if (motion is null) return;
                motion.enabled = true;
                BoxCollider? box = StageLog.Get<BoxCollider>(area, k_owner, "the action area");
                if (box is null) return;
                box.enabled = false;
                StageLog.Get<AudioSource>(machine, k_owner, "the machine")?.Play();
                break;
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        switch (other.tag)
        {
            case "RedBtn":
            case "Door1":
            case "RedBtn1":
            case "RedBtn2":
            case "LeverChains":
            case "Lever":
            case "FridgeBtn":
            case "Valve":
                if (StageLog.Has(Press_Btn, k_owner, "the press button")) Press_Btn.SetActive(false);
                break;
            case "windarea":
                InwindZone = false;
                break;
        }
    }

    /// <summary>Operates the switch the character last stood at, and hides the press button.</summary>
    public void Press()
    {
        Actions? actions = StageLog.Get<Actions>(Other, k_owner, "the switch");
        if (actions is null) return;
        actions.RedBtn();
        if (StageLog.Has(Press_Btn, k_owner, "the press button")) Press_Btn.SetActive(false);
    }

    public void Pause()
    {
        if (!StageLog.Has(PausePanel, k_owner, "the pause panel")) return;
        PausePanel.SetActive(true);
        Time.timeScale = 0f;
    }

    public void Resume()
    {
        Time.timeScale = 1f;
        if (StageLog.Has(PausePanel, k_owner, "the pause panel")) PausePanel.SetActive(false);
    }

    /// <summary>The stage is lost: the game-over panel, the game frozen, the character back at its checkpoint.</summary>
    public void gameOver()
    {
        if (!StageLog.Has(Gameoverpanel, k_owner, "the game-over panel")) return;
        Gameoverpanel.SetActive(true);
        Time.timeScale = 0f;
        LoadCheckPoint();
    }

    public void LoadCheckPoint() => transform.position = checkPoint;

    public void lastCheckPoint() => LoadCheckPoint();

    /// <summary>Goes on after a loss: the cat back at its place, the panel hidden, 30 seconds on the clock.</summary>
    public void Continue()
    {
        GameObject? cat = GameObject.Find("cat");
        if (!StageLog.Has(cat, k_owner, "the object named \"cat\"")) return;
        cat!.transform.position = initialPosition;
        if (!StageLog.Has(Gameoverpanel, k_owner, "the game-over panel")) return;
        Gameoverpanel.SetActive(false);
        Time.timeScale = 1f;
        m_continued = true;
        timeRemaining = 30f;
    }

    /// <summary>Loads the scene after this one in the scene list.</summary>
    public void Next() => LoadByPosition(SceneManager.GetActiveScene().buildIndex + 1);

    /// <summary>Loads the scene before this one in the scene list.</summary>
    public void Home() => LoadByPosition(SceneManager.GetActiveScene().buildIndex - 1);

    /// <summary>Hides the game-over panel, takes the stored checkpoint's marker position and reloads this stage.</summary>
    public void restart()
    {
        if (!StageLog.Has(Gameoverpanel, k_owner, "the game-over panel")) return;
        Gameoverpanel.SetActive(false);
        int point = PlayerPrefs.GetInt(k_pointKey, 0);
        for (int i = 0; i < CheckPoints.Length; i++)
        {
            if (i != point) continue;
            if (!StageLog.Has(CheckPoints[i], k_owner, $"checkpoint marker {i}")) return;
            checkPoint = CheckPoints[i].transform.localPosition;
            Debug.Log(i.ToString(CultureInfo.InvariantCulture));
            Debug.Log(point.ToString(CultureInfo.InvariantCulture));
        }
        LoadByPosition(SceneManager.GetActiveScene().buildIndex);
    }

    public void ShowInter() => Advertising.ShowInterstitial();

    public void OpenURL(string URL) => Application.OpenURL(URL);

    public void Shoot() { }

    /// <summary>Shows a time as minutes and seconds, one second up: 59 shows 01:00, 0 shows 00:01.</summary>
    public void DisplayTime(float timeToDisplay)
    {
        if (!StageLog.Has(timeText, k_owner, "the time text")) return;
        timeText.text = FormatTime(timeToDisplay);
    }

    /// <summary>The text <see cref="DisplayTime"/> shows.</summary>
    public static string FormatTime(float timeToDisplay)
    {
        float t = timeToDisplay + 1f;
        float minutes = MathF.Floor(t / 60f);
        float seconds = MathF.Floor(t % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>The stage is lost: the game-over panel and the game frozen (run by name after a delay).</summary>
    public void Gameover()
    {
        if (!StageLog.Has(Gameoverpanel, k_owner, "the game-over panel")) return;
        Gameoverpanel.SetActive(true);
        Time.timeScale = 0f;
    }

    public void videocomplet(bool complet) { }

    /// <summary>Loads a scene by its position; the game runs again at full speed there, whatever froze this stage.</summary>
    private static void LoadByPosition(int buildIndex)
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(buildIndex);
    }
}
