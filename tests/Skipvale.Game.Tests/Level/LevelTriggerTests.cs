/*
 * Checks that a LevelTrigger reacts to a player entering its box and to nothing else. Trigger
 * builds the box and counts its events in m_entries, while the tests move bodies into the box and
 * run frames so that the contacts are noticed.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.LevelObjects;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

public sealed class LevelTriggerTests
{
    /// <summary>
    /// Starts at 0 for each case, since xUnit creates a new instance every time.
    /// </summary>
    private int m_entries;

    private LevelTrigger Trigger(bool once)
    {
        GameObject box = LevelObjectScene.TriggerBox("Goal", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 2f));
        LevelTrigger trigger = box.AddComponent<LevelTrigger>();
        trigger.once = once;
        trigger.OnPlayerEnter.AddListener(() => m_entries++);
        return trigger;
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void Each_entry_of_the_player_raises_the_event_unless_only_the_first_counts(bool once, int expected)
    {
        LevelObjectScene.Fresh();
        Trigger(once);
        Player player = LevelObjectScene.PlayerOnFloor(Vector3.Zero);
        // Each pass goes in and fully out again, so three passes are three separate entries; with
        // once set, only the first is counted.
        for (int pass = 0; pass < 3; pass++)
        {
            LevelObjectScene.Teleport(player, new Vector3(0f, 0f, 5f));
            EntityScene.Frames(4);
            LevelObjectScene.Teleport(player, Vector3.Zero);
            EntityScene.Frames(4);
        }
        Assert.Equal(expected, m_entries);
    }

    [Fact]
    public void Other_bodies_do_not_trigger_it()
    {
        LevelObjectScene.Fresh();
        EntityScene.Floor();
        LevelTrigger trigger = Trigger(false);
        // The crate carries the player's tag but has no Player component, so the tag alone must
        // not be enough to trigger.
        var crate = new GameObject("Crate") { tag = GameTags.Player };
        crate.transform.position = new Vector3(0f, 3f, 5f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        EntityScene.Frames(60);
        Assert.Equal(0, m_entries);
        Assert.False(trigger.triggered);
        Assert.True(trigger.GetComponent<Collider>()!.isTrigger);
    }
}
