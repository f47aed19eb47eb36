/*
 * Supplies the recording behaviour and the set-up helpers that the engine tests share. Probe
 * writes "objectName.message" into one static journal, so messages from several objects keep their
 * relative order, and EngineTest.Fresh must run before each test to empty it.
 */
using System.Collections;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle message it gets into a shared journal.</summary>
internal sealed class Probe : MonoBehaviour
{
    public static readonly List<string> journal = new();
    public Action<Probe>? onUpdate;

    private void Note(string what) => journal.Add($"{gameObject.name}.{what}");

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        Note("Update");
        // The hook runs after the note, so a hook that throws still leaves its Update entry in the
        // journal.
        onUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping");

    public void PingWith(int value) => Note("PingWith");

    public IEnumerator Routine(IEnumerable<object?> waits)
    {
        Note("R0");
        int step = 1;
        foreach (object? wait in waits)
        {
            yield return wait;
            // R0 is written on start; R1 follows the first wait, with the frame in which the
            // routine resumed, as in "p.R1@2".
            Note($"R{step++}@{Time.frameCount}");
        }
    }
}

internal static class EngineTest
{
    public static void Fresh()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Probe.journal.Clear();
    }

    public static Probe MakeProbe(string label, GameObject? on = null)
    {
        // When an object is passed in, the label is not used: journal entries carry that object's
        // own name.
        GameObject go = on ?? new GameObject(label);
        var probe = go.AddComponent<Probe>();
        return probe;
    }
}
