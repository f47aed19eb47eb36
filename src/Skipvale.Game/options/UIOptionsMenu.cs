using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The options menu, a panel over the save menu or the pause panel with five pages behind tabs:
/// controls (a binding table, the on-screen controls' size and opacity, reset), sound, screen,
/// camera and assist. Every change applies at once through <see cref="GameOptions"/>. It works with
/// the pointer, the keyboard and the gamepad: moving onto a tab shows its page, LB and RB (or Tab)
/// go to the next page, cancel (Escape, B) or Back closes the menu; while it is open the controls
/// beneath cannot be used. A binding cell, pressed, waits for the new control (<see cref="prompt"/>)
/// and asks what to do when another slot has it (<see cref="conflict"/>).
/// </summary>
public partial class UIOptionsMenu : MonoBehaviour, ICancelHandler
{
    private const float k_scrollMargin = 12f;

    public GameEvent OnOpen = new();
    public GameEvent OnClose = new();

    /// <summary>The menu's panel, shown and hidden by its animator.</summary>
    public UIAnimator panel;

    /// <summary>The tabs, in the order of <see cref="pages"/>: controls, sound, screen, camera, assist.</summary>
    public Button[] tabs = [];
    public ScrollRect[] pages = [];
    public Button backButton;
    public UIRebindPrompt prompt;
    public UIBindingConflict conflict;

    // Row templates, copied into the pages when the menu first opens.
    public GameObject headerRow;
    public UIBindingRow bindingRow;
    public UIOptionSlider sliderRow;
    public UIOptionToggle toggleRow;
    public UIOptionStepper stepperRow;

    /// <summary>A row holding one button.</summary>
    public GameObject buttonRow;

    /// <summary>The colour of the current page's tab, and of the others.</summary>
    public Color currentTabColor = new(1f, 1f, 1f, 1f);
    public Color otherTabColor = new(0.55f, 0.6f, 0.72f, 1f);

    /// <summary>Behaviours of the scene beneath that read the controls themselves (a scrolling row of cards): switched off while open.</summary>
    public Behaviour[] disableWhileOpen = [];

    protected readonly UISelectionLock m_lock = new();
    protected readonly List<Action> m_refresh = new();
    protected readonly List<Behaviour> m_disabled = new();
    protected GameOptions? m_options;
    protected GameObject? m_opener;
    protected GameObject? m_lastSelected;
    protected bool m_open;
    protected bool m_built;
    protected int m_page;
    protected int m_closedFrame = -1;
    protected bool m_waitForRelease;

    public bool isOpen => m_open;

    /// <summary>The page shown, by its index in <see cref="pages"/>.</summary>
    public int page => m_page;

    /// <summary>Whether the pause input must leave the level as it is: while open, and in the frame the menu closed (the press that closed it).</summary>
    public bool holdsPause => m_open || m_closedFrame == Time.frameCount;

    /// <summary>Whether the menu is waiting for a new control or asking about a conflict.</summary>
    public bool busy => prompt.listening || conflict.asking;

    protected override void Awake()
    {
        if (backButton) backButton.onClick.AddListener(Close);
        for (int i = 0; i < tabs.Length; i++)
        {
            int index = i;
            tabs[i].onClick.AddListener(() => ShowPage(index));
        }
    }

    /// <summary>Opens the menu at the page it showed last, with that page's tab selected.</summary>
    public virtual void Open()
    {
        if (m_open) return;
        m_options = GameOptions.instance;
        if (!m_options)
        {
            Debug.LogWarning($"{name}: no game options to show.");
            return;
        }
        m_opener = EventSystem.current?.currentSelectedGameObject;
        if (!m_built) Build();
        m_open = true;
        m_lock.Lock(gameObject);
        m_disabled.Clear();
        foreach (Behaviour b in disableWhileOpen)
        {
            if (!b || !b.enabled) continue;
            b.enabled = false;
            m_disabled.Add(b);
        }
        m_options!.OnChanged.AddListener(Refresh);
        panel.SetActive(true);
        panel.Show();
        Refresh();
        tabs[m_page].Select();
        ShowPage(m_page);
        OnOpen.Invoke();
    }

    /// <summary>Closes the menu (giving up a control being waited for) and gives the selection back to what had it.</summary>
    public virtual void Close()
    {
        if (!m_open) return;
        prompt.Cancel();
        if (conflict.asking) conflict.OnCancel(new BaseEventData(EventSystem.current));
        m_open = false;
        m_closedFrame = Time.frameCount;
        if (m_options)
        {
            m_options!.OnChanged.RemoveListener(Refresh);
            m_options.Save();
        }
        panel.Hide();
        m_lock.Unlock();
        foreach (Behaviour b in m_disabled)
            if (b) b.enabled = true;
        m_disabled.Clear();
        SetNavigation(true);
        if (m_opener && m_opener!.activeInHierarchy && m_opener.TryGetComponent(out Selectable opener) && opener.IsInteractable()) opener.Select();
        OnClose.Invoke();
    }

    public virtual void OnCancel(BaseEventData eventData)
    {
        if (!busy) Close();
    }

    /// <summary>Shows page <paramref name="index"/> (kept within the pages), scrolled to its top; a selected tab moves to its tab.</summary>
    public virtual void ShowPage(int index)
    {
        if (pages.Length == 0) return;
        m_page = Math.Clamp(index, 0, pages.Length - 1);
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        if (selected && TabOf(selected!) >= 0 && m_page < tabs.Length) tabs[m_page].Select();
        m_lastSelected = EventSystem.current?.currentSelectedGameObject;
        for (int i = 0; i < pages.Length; i++) pages[i].gameObject.SetActive(i == m_page);
        pages[m_page].verticalNormalizedPosition = 1f;
        Selectable? first = pages[m_page].content?.GetComponentInChildren<Selectable>();
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].targetGraphic is { } g) g.color = i == m_page ? currentTabColor : otherTabColor;
            // Along the tabs, and down into the page shown; the pages' own controls find their neighbours on the screen.
            tabs[i].navigation = new Navigation
            {
                mode = Navigation.Mode.Explicit,
                selectOnLeft = i > 0 ? tabs[i - 1] : null,
                selectOnRight = i + 1 < tabs.Length ? tabs[i + 1] : null,
                selectOnDown = first ?? backButton,
            };
        }
    }

    /// <summary>Shows every row's value as the options stand.</summary>
    public virtual void Refresh()
    {
        foreach (Action refresh in m_refresh) refresh();
    }

    protected override void Update()
    {
        if (!m_open) return;
        if (m_waitForRelease && !AnythingHeld())
        {
            m_waitForRelease = false;
            SetNavigation(true);
        }
        if (busy) return;
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        // With nothing selected (a tap on empty space) no control hears cancel: the menu does.
        if (!selected && CancelPressed())
        {
            Close();
            return;
        }
        // Moving onto a tab shows its page.
        if (!ReferenceEquals(selected, m_lastSelected))
        {
            m_lastSelected = selected;
            int tab = selected ? TabOf(selected!) : -1;
            if (tab >= 0 && tab != m_page) ShowPage(tab);
        }
        int step = PageStep();
        if (step != 0 && pages.Length > 0)
        {
            tabs[m_page].Select();
            ShowPage((m_page + step + pages.Length) % pages.Length);
        }
        if (selected) KeepInView(selected!);
    }

    // A loop, not a lambda: a lambda over the selection would allocate on every frame's update.
    private int TabOf(GameObject control)
    {
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].gameObject == control) return i;
        return -1;
    }

    /// <summary>Waits for a new control for <paramref name="slot"/>, whose cell is <paramref name="cell"/>.</summary>
    public virtual void Listen(BindingSlot slot, Button cell)
    {
        if (!m_open || busy) return;
        SetNavigation(false);
        prompt.Listen(slot, control => Chosen(slot, control, cell), () => Done(cell));
    }

    protected virtual void Chosen(BindingSlot slot, InputControl control, Button cell)
    {
        ControlBindings? table = m_options ? m_options!.bindings : null;
        string path = control.bindingPath;
        if (table is null || !ControlBindings.Accepts(slot, control) || string.Equals(path, slot.path, StringComparison.OrdinalIgnoreCase))
        {
            Done(cell);
            return;
        }
        IReadOnlyList<BindingSlot> conflicts = table.ConflictsOf(slot, path);
        if (conflicts.Count == 0)
        {
            m_options!.ChangeBindings(t => t.Bind(slot, path));
            Done(cell);
            return;
        }
        conflict.Ask(slot, path, conflicts, choice =>
        {
            if (choice == UIBindingConflict.Choice.Swap) m_options!.ChangeBindings(t => t.Swap(slot, path));
            else if (choice == UIBindingConflict.Choice.Replace) m_options!.ChangeBindings(t => t.Replace(slot, path));
            Done(cell);
        });
        // The dialog's buttons answer once the control just pressed has been let go.
        m_waitForRelease = true;
    }

    /// <summary>Back to the cell, once every key and button is let go (so the press that bound a control does not also work the menu).</summary>
    protected virtual void Done(Button cell)
    {
        Refresh();
        if (m_open) cell.Select();
        m_waitForRelease = true;
    }

    /// <summary>Scrolls the page so that the selected control, when it is on it, is in view.</summary>
    private void KeepInView(GameObject selected)
    {
        ScrollRect view = pages[m_page];
        RectTransform? content = view.content;
        if (content is null || !selected.transform.IsChildOf(content.transform)) return;
        Rect shown = (view.viewport ?? view.rectTransform).GetScreenRect();
        Rect control = selected.GetComponent<RectTransform>()!.GetScreenRect();
        Rect whole = content.GetScreenRect();
        float pixelsPerUnit = content.rect.height > 0f ? whole.height / content.rect.height : 1f;
        if (pixelsPerUnit <= 0f) return;
        // Screen rectangles are y down: below the view means a larger yMax.
        float below = control.yMax - (shown.yMax - k_scrollMargin);
        float above = (shown.yMin + k_scrollMargin) - control.yMin;
        if (below > 0f) content.anchoredPosition += new Vector2(0f, below / pixelsPerUnit);
        else if (above > 0f) content.anchoredPosition -= new Vector2(0f, above / pixelsPerUnit);
    }

    private static int PageStep()
    {
        Keyboard keyboard = Keyboard.current;
        if (keyboard.WasPressedThisFrame(Key.Tab)) return keyboard.IsDown(Key.LeftShift) || keyboard.IsDown(Key.RightShift) ? -1 : 1;
        if (Gamepad.current is not { } pad) return 0;
        if (pad.WasPressedThisFrame(GamepadButton.RightShoulder)) return 1;
        return pad.WasPressedThisFrame(GamepadButton.LeftShoulder) ? -1 : 0;
    }

    private static bool CancelPressed() =>
        Keyboard.current.WasPressedThisFrame(Key.Escape) || (Gamepad.current is { } pad && pad.WasPressedThisFrame(GamepadButton.East));

    private static void SetNavigation(bool on)
    {
        if (EventSystem.current is { } system) system.sendNavigationEvents = on;
    }

    private static bool AnythingHeld()
    {
        Keyboard keyboard = Keyboard.current;
        foreach (InputControl key in keyboard.controls)
            if (key.ReadFloat() > 0f) return true;
        Mouse mouse = Mouse.current;
        if (mouse.IsDown(MouseButton.Left) || mouse.IsDown(MouseButton.Right) || mouse.IsDown(MouseButton.Middle)) return true;
        if (Gamepad.current is not { } pad) return false;
        foreach (InputControl c in pad.controls)
            if (c.isButton ? c.ReadFloat() >= 0.5f : c.ReadFloat() > 0.5f) return true;
        return false;
    }
}
