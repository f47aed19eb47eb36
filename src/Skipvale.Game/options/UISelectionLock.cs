using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Makes a panel modal for the keyboard and gamepad: while locked, every live control outside the
/// panel cannot be used (nor navigated to); unlocking gives back exactly the controls it took.
/// </summary>
public sealed class UISelectionLock
{
    private readonly List<Selectable> m_taken = new();

    public bool locked { get; private set; }

    /// <summary>Takes every usable control that is not below <paramref name="keep"/>.</summary>
    public void Lock(GameObject keep)
    {
        if (locked) return;
        locked = true;
        Transform root = keep.transform;
        foreach (Selectable s in Selectable.allSelectablesArray.ToArray())
        {
            if (!s.interactable || s.transform.IsChildOf(root)) continue;
            s.interactable = false;
            m_taken.Add(s);
        }
    }

    public void Unlock()
    {
        if (!locked) return;
        locked = false;
        foreach (Selectable s in m_taken)
            if (s) s.interactable = true;
        m_taken.Clear();
    }
}
