using Skipvale.Engine;

/// <summary>
/// A switch of the game's own stages, recognised by its own tag: red buttons, doors, a valve, a
/// lever, lever chains and a fridge button are operated through the stage's press button
/// (<see cref="RedBtn"/>); a plank acts by itself when the player walks into it. Each shows, hides
/// or starts the animation of the fixed slots of <see cref="obj"/>. The valve, lever, chains, fridge
/// button and plank then switch their own collision volume off (so they work once) and play their sound.
/// </summary>
public class Actions : MonoBehaviour
{
    private const string k_owner = "Actions";

    /// <summary>The objects the switch drives; what each slot means depends on the switch's tag.</summary>
    public GameObject[] obj = [];

    /// <summary>Operates the switch according to its own tag.</summary>
    public void RedBtn()
    {
        switch (tag)
        {
            case "RedBtn":
            {
                GameObject? lasers = GameObject.Find("Lasers (4)");
                if (!StageLog.Has(lasers, k_owner, "the object named \"Lasers (4)\"")) return;
                lasers!.SetActive(false);
                GameObject? box = GameObject.Find("BoxButtoon");
                GameObject? up = StageLog.Child(box, 0, k_owner, "the object named \"BoxButtoon\"");
                if (up is null) return;
                up.SetActive(false);
                StageLog.Child(box, 1, k_owner, "the object named \"BoxButtoon\"")?.SetActive(true);
                break;
            }
            case "Door1":
                StageLog.Get<Animator>(Slot(0), k_owner, "slot 0")?.SetBool("open", true);
                break;
            case "RedBtn1":
            case "RedBtn2":
            {
                GameObject? first = Slot(0);
                GameObject? off = StageLog.Child(first, 1, k_owner, "slot 0");
                if (off is null) return;
                off.SetActive(false);
                GameObject? on = StageLog.Child(first, 2, k_owner, "slot 0");
                if (on is null) return;
                on.SetActive(true);
                StageLog.Get<Animator>(Slot(1), k_owner, "slot 1")?.SetBool("play", true);
                break;
            }
            case "Valve":
                if (obj.Length > 0)
                {
                    if (!Enable(0) || !Show(1, false)) return;
                }
                UseUp();
                break;
            case "Lever":
                if (obj.Length > 0)
                {
                    if (!Enable(0) || !Show(1, false) || !Show(2, true)) return;
                }
                UseUp();
                break;
            case "LeverChains":
                if (obj.Length > 0)
                {
                    if (!Show(0, false) || !Show(1, true)) return;
                }
                UseUp();
                break;
            case "FridgeBtn":
                if (obj.Length > 0)
                {
                    if (!Show(0, true)) return;
                }
                UseUp();
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CompareTag("Plank") || !other.CompareTag("Player")) return;
        for (int i = 0; i < obj.Length; i++)
            if (!Enable(i)) return;
        UseUp();
    }

    /// <summary>Slot <paramref name="index"/> of <see cref="obj"/>, or null (warned) when the array is shorter or the slot empty.</summary>
    private GameObject? Slot(int index)
    {
        if (index < obj.Length && obj[index]) return obj[index];
        Debug.LogWarning($"{k_owner} on '{name}' ({tag}): slot {index} of obj is empty or missing; the rest of this step is skipped.");
        return null;
    }

    private bool Enable(int index)
    {
        Animator? animation = StageLog.Get<Animator>(Slot(index), k_owner, $"slot {index}");
        if (animation is null) return false;
        animation.enabled = true;
        return true;
    }

    private bool Show(int index, bool shown)
    {
        GameObject? target = Slot(index);
        if (target is null) return false;
        target.SetActive(shown);
        return true;
    }

    /// <summary>The switch has done its work: its collision volume goes off (no more press button) and it plays its sound.</summary>
    private void UseUp()
    {
        BoxCollider? box = StageLog.Get<BoxCollider>(gameObject, k_owner, "the switch");
        if (box is null) return;
        box.enabled = false;
        StageLog.Get<AudioSource>(gameObject, k_owner, "the switch")?.Play();
    }
}
