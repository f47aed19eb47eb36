namespace Skipvale.Engine;

/// <summary>
/// Fades and gates the elements below it: their opacity is multiplied by <see cref="alpha"/> (and
/// by the alpha of enclosing groups); with <see cref="blocksRaycasts"/> off the pointer passes
/// through them; with <see cref="interactable"/> off their controls cannot be used.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Stops the groups above this one from applying to the elements below it.</summary>
    public bool ignoreParentGroups;
}

/// <summary>The combined effect of the canvas groups over an element.</summary>
internal struct GroupState
{
    public float alpha;
    public bool interactable;
    public bool blocksRaycasts;

    public static GroupState none => new() { alpha = 1f, interactable = true, blocksRaycasts = true };

    public static GroupState Of(GameObject go)
    {
        GroupState state = none;
        for (Transform? t = go.transform; t is not null; t = t.parent)
        {
            CanvasGroup? group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.enabled) continue;
            state.Apply(group);
            if (group.ignoreParentGroups) break;
        }
        return state;
    }

    public void Apply(CanvasGroup group)
    {
        alpha *= group.alpha;
        interactable &= group.interactable;
        blocksRaycasts &= group.blocksRaycasts;
    }
}
