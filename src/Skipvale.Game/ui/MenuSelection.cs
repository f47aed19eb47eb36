using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Selects a menu's first control while the menu's scene is still being created.</summary>
internal static class MenuSelection
{
    /// <summary>
    /// Selects <paramref name="target"/> now when the event system is live; otherwise (its scene's
    /// objects are still waking up) makes it the control the event system selects when it starts.
    /// </summary>
    public static void Select(Selectable target)
    {
        EventSystem? system = EventSystem.current ?? EngineObject.FindObjectOfType<EventSystem>();
        if (system is null) return;
        if (system.isActiveAndEnabled) system.SetSelectedGameObject(target.gameObject);
        else system.firstSelectedGameObject = target.gameObject;
    }
}
