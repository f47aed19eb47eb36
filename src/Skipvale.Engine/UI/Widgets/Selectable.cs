using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A control that the pointer, the keyboard and the gamepad can use: it tints its target graphic
/// for its state (normal, highlighted, pressed, selected, disabled) and moves the selection to its
/// neighbours on navigation steps. It cannot be used while <see cref="interactable"/> is off or an
/// enclosing <see cref="CanvasGroup"/> is not interactable.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition
    {
        None,
        ColorTint,
    }

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted for the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;
    public Navigation navigation = new();

    private bool m_pointerInside;
    private bool m_pointerDown;
    private bool m_hasSelection;
    private Color m_tintFrom = Color.white;
    private Color m_tintTo = Color.white;
    private float m_tintElapsed;
    private float m_tintDuration;
    private bool m_tintStarted;

    /// <summary>The live controls of the loaded scenes.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => World.current.ui.selectables;

    public RectTransform rectTransform => UiElement.RectOf(gameObject);

    public bool isPointerInside => m_pointerInside;

    public bool isPointerDown => m_pointerDown;

    public bool hasSelection => m_hasSelection;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (m_pointerDown) return SelectionState.Pressed;
            if (m_hasSelection) return SelectionState.Selected;
            if (m_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Usable: interactable itself and under no group that forbids it.</summary>
    public bool IsInteractable() => interactable && GroupState.Of(gameObject).interactable;

    /// <summary>Whether the control is live (enabled on an active object).</summary>
    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Makes this the selected control of the current event system.</summary>
    public void Select()
    {
        EventSystem? system = EventSystem.current;
        if (system is null || system.alreadySelecting) return;
        system.SetSelectedGameObject(gameObject);
    }

    protected internal override void Awake()
    {
        if (targetGraphic is null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        UiRegistry.Add(World.current.ui.selectables, this);
        EventSystem? system = EventSystem.current;
        m_hasSelection = system is not null && system.currentSelectedGameObject == gameObject;
        ApplyTint(true);
    }

    protected internal override void OnDisable()
    {
        World.current.ui.selectables.Remove(this);
        m_pointerInside = false;
        m_pointerDown = false;
        m_hasSelection = false;
        ApplyTint(true);
    }

    protected internal override void Update()
    {
        m_tintElapsed += Time.unscaledDeltaTime;
        ApplyTint(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && navigation.mode != Navigation.Mode.None) eventData.currentEventSystem?.SetSelectedGameObject(gameObject, eventData);
        m_pointerDown = true;
        ApplyTint(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        m_pointerDown = false;
        ApplyTint(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_pointerInside = true;
        ApplyTint(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_pointerInside = false;
        ApplyTint(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        m_hasSelection = true;
        ApplyTint(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        m_hasSelection = false;
        ApplyTint(false);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        Selectable? next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is null || eventData.currentEventSystem is null) return;
        eventData.currentEventSystem.SetSelectedGameObject(next.gameObject, eventData);
        eventData.Use();
    }

    public virtual Selectable? FindSelectableOnLeft() => FindInDirection(navigation.selectOnLeft, Navigation.Mode.Horizontal, new Vector2(-1f, 0f));

    public virtual Selectable? FindSelectableOnRight() => FindInDirection(navigation.selectOnRight, Navigation.Mode.Horizontal, new Vector2(1f, 0f));

    public virtual Selectable? FindSelectableOnUp() => FindInDirection(navigation.selectOnUp, Navigation.Mode.Vertical, new Vector2(0f, 1f));

    public virtual Selectable? FindSelectableOnDown() => FindInDirection(navigation.selectOnDown, Navigation.Mode.Vertical, new Vector2(0f, -1f));

    private Selectable? FindInDirection(Selectable? explicitTarget, Navigation.Mode axis, Vector2 direction)
    {
        if (navigation.mode == Navigation.Mode.Explicit) return explicitTarget is not null && explicitTarget.m_live ? explicitTarget : null;
        if ((navigation.mode & axis) == 0) return null;
        return FindSelectable(direction);
    }

    /// <summary>
    /// The nearest usable control in a screen direction (x right, y up): among the controls whose
    /// centre lies ahead of this control's edge in that direction, the one that is most nearly in
    /// line and closest.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        direction = direction.normalized;
        if (direction == Vector2.Zero) return null;
        Rect own = ScreenRectYUp(this);
        Vector2 from = EdgePoint(own, direction);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        List<Selectable> all = World.current.ui.selectables;
        for (int i = 0; i < all.Count; i++)
        {
            Selectable other = all[i];
            if (ReferenceEquals(other, this) || !other.m_live || other.navigation.mode == Navigation.Mode.None || !other.IsInteractable()) continue;
            Vector2 to = ScreenRectYUp(other).center - from;
            float along = Vector2.Dot(direction, to);
            if (along <= 0f) continue;
            // Favour targets straight ahead: the score falls with distance and with the sideways offset.
            float score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    private static Rect ScreenRectYUp(Selectable s)
    {
        Rect r = s.rectTransform.GetScreenRect();
        return new Rect(r.x, -r.yMax, r.width, r.height);
    }

    private static Vector2 EdgePoint(Rect r, Vector2 direction)
    {
        Vector2 half = r.size * 0.5f;
        // Scale the direction so it reaches the border of the rectangle.
        float sx = direction.X != 0f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        float sy = direction.Y != 0f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        float k = MathF.Min(sx, sy);
        return float.IsInfinity(k) ? r.center : r.center + direction * k;
    }

    /// <summary>The tint of the control's state.</summary>
    internal Color StateTint()
    {
        if (transition != Transition.ColorTint) return Color.white;
        ColorBlock c = colors;
        Color tint = currentSelectionState switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Selected => c.selectedColor,
            SelectionState.Highlighted => c.highlightedColor,
            _ => c.normalColor,
        };
        return tint * c.colorMultiplier;
    }

    /// <summary>Moves the target graphic's tint towards the state's; with <paramref name="instant"/> or no fade it is there at once.</summary>
    private void ApplyTint(bool instant)
    {
        Graphic? graphic = targetGraphic;
        if (graphic is null || graphic.m_destroyed) return;
        Color target = StateTint();
        if (!m_tintStarted || instant || colors.fadeDuration <= 0f)
        {
            m_tintStarted = true;
            m_tintFrom = m_tintTo = target;
            m_tintElapsed = m_tintDuration = 0f;
            graphic.m_tint = target;
            return;
        }
        if (target != m_tintTo)
        {
            m_tintFrom = graphic.m_tint;
            m_tintTo = target;
            m_tintElapsed = 0f;
            m_tintDuration = colors.fadeDuration;
        }
        graphic.m_tint = m_tintDuration <= 0f ? m_tintTo : Color.Lerp(m_tintFrom, m_tintTo, m_tintElapsed / m_tintDuration);
    }
}
