/*
 * Supplies components, assets and records whose fields a scene can set, along with a shared list
 * in which some of them leave a trace. The event sink and the awake probe add a line to
 * SceneProbes.journal as their methods run, so a test can check which calls came and in what
 * order. The journal is static, so its entries outlive a single scene and a test must start from a
 * known state.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes;

public enum ProbeMode
{
    Once,
    Loop,
    PingPong,
}

/// <summary>
/// Each colour has its own bit, so values combine: Red | Blue is 1 + 4 = 5.
/// </summary>
[Flags]
public enum ProbeFlags
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
}

[Serializable]
public class ProbeRecord
{
    public int level;
    public string name = "";
    public List<float> times = new();
}

[Serializable]
public struct ProbePair
{
    public int a;
    public float b;
}

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class SceneFieldProbe : MonoBehaviour
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool flag;
    /// <summary>
    /// Starts as something other than null, so a test can tell an untouched field from one that was
    /// set.
    /// </summary>
    public string label = "default";
    public ProbeMode mode;
    public ProbeFlags flags;
    public Vector2 size;
    public Vector3 offset;
    /// <summary>
    /// default(Quaternion) is all zeros, which is no rotation, so the field starts at the identity.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color hexTint;
    public List<int> numbers = new();
    public string[] states = [];
    public ProbeRecord record = new();
    public ProbePair pair;
    public GameObject? target;
    public Transform? targetTransform;
    public SceneEventSink? sink;
    public GameObject? self;
    public GameObject? below;
    public List<Transform> waypoints = new();
    public SceneStats? stats;
    public GameObject? coinPrefab;
    public SceneCollectable? coinComponent;
    public int? maybe;

    /// <summary>
    /// Private, so only code that honours SerializeField can set it. It is read back through
    /// hidden, where -1 means that nothing has.
    /// </summary>
    [SerializeField] private int m_hidden = -1;

    public int hidden => m_hidden;
}

public sealed class SceneStats : DataAsset
{
    public float runSpeed = 1f;
    public int lives = 3;
    public ProbeRecord extra = new();
}

public sealed class SceneCollectable : MonoBehaviour
{
    public int value = 1;
    public string label = "";
    public GameObject? mesh;
}

/// <summary>Records the calls that event bindings make.</summary>
public sealed class SceneEventSink : MonoBehaviour
{
    public string id = "";

    public void Ping() => SceneProbes.journal.Add($"{id}.Ping");

    public void Say(string text) => SceneProbes.journal.Add($"{id}.Say({text})");

    public void Count(int n) => SceneProbes.journal.Add($"{id}.Count({n})");

    /// <summary>
    /// The invariant culture keeps 0.5 written as 0.5 on a machine whose culture uses a decimal
    /// comma.
    /// </summary>
    public void Scale(float f) => SceneProbes.journal.Add(FormattableString.Invariant($"{id}.Scale({f})"));

    public void Show(GameObject panel) => SceneProbes.journal.Add($"{id}.Show({panel.name})");
}

public sealed class SceneEventSource : MonoBehaviour
{
    public GameEvent onFire = new();
    public GameEvent<int> onValue = new();
}

/// <summary>Needs at least one part once a file has set its fields.</summary>
public sealed class SceneCheckedProbe : MonoBehaviour, ICheckedFields
{
    public List<string> parts = new();

    /// <summary>
    /// Null means there is nothing to report. One entry is enough, even an empty string, because
    /// only the count is checked.
    /// </summary>
    public (string field, string problem)? CheckFields() => parts.Count == 0 ? ("parts", "needs at least one part") : null;
}

/// <summary>Writes what it sees of its fields when it wakes.</summary>
public sealed class SceneAwakeProbe : MonoBehaviour
{
    public SceneFieldProbe? other;
    public int myCount;

    /// <summary>
    /// Reads other.count during Awake, so the line shows whether the referenced component already
    /// had its fields by then: a count still at 0 means it did not.
    /// </summary>
    protected internal override void Awake() =>
        SceneProbes.journal.Add($"Awake {name}: myCount={myCount}, other={(other is null ? "null" : other.count.ToString(System.Globalization.CultureInfo.InvariantCulture))}");

    protected internal override void Update() => SceneProbes.journal.Add($"Update {name}");
}

[RequireComponent(typeof(AudioSource))]
public sealed class SceneNeedsAudio : MonoBehaviour
{
}

internal static class SceneProbes
{
    /// <summary>
    /// readonly fixes the reference and not the contents. List does not support concurrent writers,
    /// so tests that use it must not run at the same time.
    /// </summary>
    public static readonly List<string> journal = new();
}
