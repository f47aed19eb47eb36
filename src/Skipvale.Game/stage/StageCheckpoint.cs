using System.Globalization;
using Skipvale.Engine;

/// <summary>
/// A checkpoint marker of a stage: the player walking into its trigger stores its number under the
/// "point" key and makes it the place a lost stage sends the character back to; and when the
/// stage starts with its number stored (after a restart, or on a later launch, until the stage is
/// won), the character starts there.
/// </summary>
public class StageCheckpoint : MonoBehaviour
{
    /// <summary>The number stored under "point": this marker's place in <see cref="CharacterControls.CheckPoints"/>.</summary>
    public int index;

    public CharacterControls controls;

    protected override void Start()
    {
        if (!controls) controls = FindObjectOfType<CharacterControls>()!;
        if (!controls || !PlayerPrefs.HasKey(CharacterControls.k_pointKey)) return;
        if (PlayerPrefs.GetInt(CharacterControls.k_pointKey, 0) != index) return;
        controls.checkPoint = transform.position;
        controls.LoadCheckPoint();
        Debug.Log($"Stage: starting at checkpoint {index.ToString(CultureInfo.InvariantCulture)}.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (!controls) controls = FindObjectOfType<CharacterControls>()!;
        PlayerPrefs.SetInt(CharacterControls.k_pointKey, index);
        if (controls) controls.checkPoint = transform.position;
    }
}
