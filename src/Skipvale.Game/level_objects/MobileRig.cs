using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The parent of the on-screen touch controls: switches them all on whenever it is enabled.</summary>
public class MobileRig : MonoBehaviour
{
    protected override void OnEnable() => CheckEnable();

    public virtual void CheckEnable() => EnableRig(true);

    /// <summary>Switches every direct child object on, or off with false.</summary>
    public virtual void EnableRig(bool value)
    {
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(value);
    }
}
