using Skipvale.Engine;

/// <summary>
/// The stage scripts' presence tests: a missing reference ends the handling of the event at that
/// point, with a warning that names what was missing, instead of an exception.
/// </summary>
internal static class StageLog
{
    /// <summary>True when <paramref name="thing"/> is there (and, for an engine object, not destroyed); otherwise warns and returns false.</summary>
    public static bool Has(object? thing, string owner, string what)
    {
        bool present = thing is EngineObject engineObject ? engineObject : thing is not null;
        if (!present) Debug.LogWarning($"{owner}: {what} is missing; the rest of this step is skipped.");
        return present;
    }

    /// <summary>The component of type T on the object, warning (and null) when there is none.</summary>
    public static T? Get<T>(GameObject? gameObject, string owner, string what) where T : Component
    {
        if (!Has(gameObject, owner, what)) return null;
        T? found = gameObject!.GetComponent<T>();
        if (found is null) Debug.LogWarning($"{owner}: {what} '{gameObject.name}' has no {typeof(T).Name}; the rest of this step is skipped.");
        return found;
    }

    /// <summary>Child <paramref name="index"/> of the object, warning (and null) when there is no such child.</summary>
    public static GameObject? Child(GameObject? gameObject, int index, string owner, string what)
    {
        if (!Has(gameObject, owner, what)) return null;
        if (index < gameObject!.transform.childCount) return gameObject.transform.GetChild(index).gameObject;
        Debug.LogWarning($"{owner}: {what} '{gameObject.name}' has no child {index}; the rest of this step is skipped.");
        return null;
    }
}
