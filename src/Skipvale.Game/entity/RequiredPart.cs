using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// For components that cannot work without a collaborator: when it is missing, say so once in the
/// log and switch the component off, instead of failing on every frame.
/// </summary>
public static class RequiredPart
{
    /// <summary>True when <paramref name="present"/>; otherwise logs what <paramref name="owner"/> needs and switches it off.</summary>
    public static bool Check(Behaviour owner, bool present, string needs)
    {
        if (present) return true;
        Debug.LogError($"{owner.name}: {owner.GetType().Name} needs {needs}; it switches itself off.");
        owner.enabled = false;
        return false;
    }

    /// <summary>The player on <paramref name="owner"/>'s object with every part it moves by, or null after logging it once.</summary>
    public static Player? PlayerOf(Behaviour owner)
    {
        Player? player = owner.GetComponent<Player>();
        return Check(owner, player && player!.hasEveryPart, "a Player with its state manager, input, stats and health on its object")
            ? player
            : null;
    }
}
