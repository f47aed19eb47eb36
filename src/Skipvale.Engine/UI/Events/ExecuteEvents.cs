/*
 * Routes an event to handler components by scanning an object's component list for those that
 * implement the wanted handler interface. Execute targets one object alone, while ExecuteHierarchy
 * first asks GetEventHandler to climb the transform parents and then runs Execute on the object
 * found. The static delegates adapt each interface method to one common signature, so EventSystem
 * picks the event by picking the delegate. Execute gathers its handlers in a per-thread list that
 * nested deliveries share as a stack.
 */
namespace Skipvale.Engine;

/// <summary>Delivers interface events to the handler components of an object or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// Created on first use in Execute, because a field initializer on a thread-static field would
    /// run for one thread only.
    /// </summary>
    [ThreadStatic] private static List<Component>? s_components;

    /// <summary>
    /// The pointer delegates need a PointerEventData; any other event data fails the cast, which
    /// Execute logs for each handler.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// Passed on uncast, so selection can carry plain data or the pointer data that a press hands
    /// over.
    /// </summary>
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IMoveHandler> moveHandler = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly EventFunction<ISubmitHandler> submitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> cancelHandler = static (h, d) => h.OnCancel(d);

    /// <summary>Calls <paramref name="function"/> on every live <typeparamref name="T"/> of the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || target.m_destroyed) return false;
        List<Component> components = s_components ??= new List<Component>(8);
        int start = components.Count;
        // Handlers may raise further events; the list is used as a stack.
        List<Component> own = target.m_components;
        // Handlers are copied out before any runs, so one that adds or removes components cannot
        // disturb the loop below.
        for (int i = 0; i < own.Count; i++)
            if (own[i] is T && IsLive(own[i])) components.Add(own[i]);
        int end = components.Count;
        // Indexes stay valid across nested calls: if this call holds 0 to 1, a nested one starts
        // at 2 and trims back to 2 before returning.
        for (int i = start; i < end; i++)
        {
            // Caught per handler, so one failure neither stops the remaining handlers nor skips
            // the trimming of the stack.
            try
            {
                function((T)(object)components[i], eventData);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        components.RemoveRange(start, end - start);
        return end > start;
    }

    /// <summary>Delivers to the nearest object from <paramref name="root"/> up its parents that handles <typeparamref name="T"/>; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        // Delivery stops at this object even if its handler throws; parents further up are not
        // tried.
        GameObject? handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> up its parents with a live <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null) return null;
        for (Transform? t = root.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        // An inactive object is passed over, and the climb goes on to its parent.
        if (go.m_destroyed || !go.activeInHierarchy) return false;
        List<Component> own = go.m_components;
        for (int i = 0; i < own.Count; i++)
            if (own[i] is T && IsLive(own[i])) return true;
        return false;
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state, so not being destroyed is enough.
    /// </summary>
    private static bool IsLive(Component c) => !c.m_destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
