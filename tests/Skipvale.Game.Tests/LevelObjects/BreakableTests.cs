/*
 * Checks that breaking a Breakable takes effect once and completely, both after it has run some
 * frames and before its first one. Crate builds the object under test, and each test starts from
 * EntityScene.Fresh so that nothing is left over from another.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class BreakableTests
{
    /// <summary>A 1-unit crate centred at <paramref name="center"/> with a display child and a break sound; a dynamic rigid body unless told otherwise.</summary>
    internal static Breakable Crate(Vector3 center, bool dynamic = true, bool rigidBody = true)
    {
        // The object stays inactive while its parts are added, so the Breakable wakes only once
        // its collider, body, audio source, display and clip are all in place.
        var go = new GameObject("Crate");
        go.SetActive(false);
        go.transform.position = center;
        go.AddComponent<BoxCollider>();
        if (rigidBody) go.AddComponent<Rigidbody>().isKinematic = !dynamic;
        go.AddComponent<AudioSource>();
        var display = new GameObject("Display");
        display.transform.SetParent(go.transform, false);
        Breakable breakable = go.AddComponent<Breakable>();
        breakable.display = display;
        breakable.clip = LevelObjectScene.Clip("break");
        go.SetActive(true);
        return breakable;
    }

    /// <summary>
    /// The closing ray runs from y = 3 down to 0.5, and the crate filled 0 to 1, so a collider
    /// still in place would be hit.
    /// </summary>
    [Fact]
    public void Breaking_hides_it_removes_its_collider_freezes_its_body_and_sounds_once_however_often_it_is_broken()
    {
        EntityScene.Fresh();
        EntityScene.Floor();
        Breakable crate = Crate(new Vector3(0f, 0.5f, 0f));
        int breaks = 0;
        crate.OnBreak.AddListener(() => breaks++);
        EntityScene.Frames(2);
        var sounds = new List<AudioSource.OneShot>();

        crate.Break();
        // Both drains gather into one list, so a sound from the second Break would make two
        // entries and fail the Single check.
        crate.GetComponent<AudioSource>()!.DrainOneShots(sounds);
        crate.Break();
        crate.GetComponent<AudioSource>()!.DrainOneShots(sounds);

        Assert.True(crate.broken);
        Assert.Equal(1, breaks);
        Assert.Single(sounds);
        Assert.Equal("break", sounds[0].clip.name);
        Assert.False(crate.display.activeSelf);
        Assert.False(crate.GetComponent<BoxCollider>()!.enabled);
        Assert.True(crate.GetComponent<Rigidbody>()!.isKinematic);
        // Its collider is gone: nothing stands on it or hits it any more.
        Assert.False(Physics.Raycast(new Vector3(0f, 3f, 0f), Vector3.down, out RaycastHit hit, 2.5f));
    }

    [Fact]
    public void Broken_by_an_event_before_its_first_frame_it_still_breaks_whole()
    {
        EntityScene.Fresh();
        Breakable crate = Crate(new Vector3(0f, 0.5f, 0f), rigidBody: false);
        // No frame has been stepped yet, so Break cannot rely on anything set up in a first frame;
        // the frames afterwards show that starting up does not undo it.
        crate.Break();
        Assert.True(crate.broken);
        Assert.False(crate.GetComponent<BoxCollider>()!.enabled);
        EntityScene.Frames(2);
        Assert.True(crate.broken);
    }
}
