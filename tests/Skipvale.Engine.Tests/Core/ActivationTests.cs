/*
 * Checks that activating a parent wakes its children even when some detach themselves in Awake,
 * which changes the child list while activation is walking it. Leavers record themselves in a
 * static list and the other children are probes that write to Probe.journal, so the test clears
 * both before reading them.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

/// <summary>Leaves its parent as it wakes, as things placed on a holder that should stay in the world do.</summary>
internal sealed class LeavesParentOnAwake : MonoBehaviour
{
    public static readonly List<string> woken = new();

    protected internal override void Awake()
    {
        woken.Add(gameObject.name);
        transform.SetParent(null, true);
    }
}

public class ActivationTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row starts from a fresh engine
    /// state.
    /// </summary>
    public ActivationTests() => EngineTest.Fresh();

    // Which of four children leaves its parent while the parent's activation wakes them.
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 1, 2 })]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3 })]
    public void Activating_a_parent_wakes_every_child_even_when_some_leave_the_parent_as_they_wake(int[] leaving)
    {
        LeavesParentOnAwake.woken.Clear();
        var holder = new GameObject("Holder");
        // The holder is switched off before children and components are added, which delays their
        // Awake until the activation under test.
        holder.SetActive(false);
        var children = new GameObject[4];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = new GameObject($"Child {i}");
            children[i].transform.SetParent(holder.transform, false);
            if (Array.IndexOf(leaving, i) >= 0) children[i].AddComponent<LeavesParentOnAwake>();
            else EngineTest.MakeProbe($"Child {i}", children[i]);
        }
        Probe.journal.Clear();

        holder.SetActive(true);

        foreach (GameObject child in children) Assert.True(child.activeInHierarchy, $"{child.name} is not active");
        // Leavers must wake once each and in child order. If child 0 leaves, child 1 moves into
        // its place, so a plain index walk over the live list would skip it.
        Assert.Equal(Array.ConvertAll(leaving, i => $"Child {i}"), LeavesParentOnAwake.woken);
        Assert.Equal(4 - leaving.Length, Probe.journal.Count(j => j.EndsWith(".Awake", StringComparison.Ordinal)));
        for (int i = 0; i < children.Length; i++)
            Assert.Equal(Array.IndexOf(leaving, i) >= 0 ? null : holder.transform, children[i].transform.parent);
    }
}
