/*
 * Checks when a trigger volume reports something entering or leaving, and which sounds go with it.
 * Pool builds the volume and an event log; a walking player or a crate then supplies the contacts
 * as the scene is stepped.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class VolumeTests
{
    private static (Volume volume, List<string> events) Pool()
    {
        var events = new List<string>();
        // The box spans x and z from -2 to 2 and y from 0 to 3, so the player starting at x = -5
        // is outside it.
        Volume volume = ObjectsWorld.Trigger<Volume>(new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 4f), v =>
        {
            v.enterClip = ObjectsWorld.Clip("in");
            v.exitClip = ObjectsWorld.Clip("out");
        });
        volume.onEnter.AddListener(() => events.Add("enter"));
        volume.onExit.AddListener(() => events.Add("exit"));
        return (volume, events);
    }

    [Fact]
    public void A_player_walking_through_it_enters_once_and_leaves_once_with_a_sound_each_time()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-5f, 0f, 0f));
        (Volume volume, List<string> events) = Pool();
        s.pad.Stick(1f, 0f);
        var heard = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            heard.AddRange(ObjectsWorld.Heard(volume.GetComponent<AudioSource>()!));
        }

        Assert.True(s.player.position.X > 4f);
        Assert.Equal(["enter", "exit"], events);
        Assert.Equal(["in", "out"], heard);
        Assert.Equal(0.5f, volume.GetComponent<AudioSource>()!.spatialBlend);
    }

    [Fact]
    public void Something_created_inside_does_not_enter_and_something_switched_off_inside_does_not_leave()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-8f, 0f, 0f));
        (Volume volume, List<string> events) = Pool();
        // This step runs the volume once before the crate exists, so the crate really appears
        // inside a live volume.
        s.Step();
        GameObject inside = Crate(new Vector3(0f, 0.5f, 0f));
        s.Step(30);
        // Switching off the collider ends the contact without any movement out, and that must not
        // count as leaving.
        inside.GetComponent<BoxCollider>()!.enabled = false;
        s.Step(5);
        Assert.Empty(events);

        // One that falls in from above does enter.
        Crate(new Vector3(1f, 4f, 1f));
        // The crate's underside starts at 4 - 0.3 = 3.7, above the volume's top at 3, so it
        // crosses the boundary while falling.
        s.Step(60);
        Assert.Equal(["enter"], events);
        _ = volume;
    }

    private static GameObject Crate(Vector3 center)
    {
        var crate = new GameObject("Crate");
        crate.transform.position = center;
        crate.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        crate.AddComponent<Rigidbody>();
        return crate;
    }
}
