/*
 * Checks how a checkpoint takes effect when the player enters its trigger box, and what must leave
 * it alone. Build makes a fresh scene with the player 6 units away, a checkpoint with a separate
 * respawn point, and a listener that counts activations. The tests teleport the player in or out
 * and then call Setup.Frames, because the overlap is noticed while frames run, not at the
 * teleport. Creation is tested without Build, on a bare object.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using static Tarnwick.Skipvale.Tests.LevelObjects.LevelObjectScene;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public class CheckpointTests
{
    private sealed class Setup
    {
        public Player player;
        public Checkpoint checkpoint;
        public AudioSource audio;
        public GameObject respawn;
        public int activations;
        public int plays;

        /// <summary>Runs frames, counting the checkpoint's sounds as the front would drain them.</summary>
        public void Frames(int count)
        {
            // The list gathers the sounds of the whole call and is counted after the loop, so
            // plays adds up over several calls to Frames.
            var drained = new List<AudioSource.OneShot>();
            for (int i = 0; i < count; i++)
            {
                EntityScene.Frame();
                audio.DrainOneShots(drained);
            }
            plays += drained.Count;
        }
    }

    private static Setup Build(bool withPanel = false)
    {
        Fresh();
        var s = new Setup { player = PlayerOnFloor(new Vector3(0f, 0f, -6f)) };
        GameObject go = TriggerBox("Checkpoint", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // Kept inactive until the respawn, clip, panel and listener are set, so the checkpoint
        // does not start up half configured.
        go.SetActive(false);
        s.respawn = new GameObject("Respawn");
        s.respawn.transform.SetParent(go.transform, false);
        // This is a world position set after parenting: under a checkpoint at (0, 1, 0) the local
        // offset becomes (3, -0.5, 1).
        s.respawn.transform.position = new Vector3(3f, 0.5f, 1f);
        s.respawn.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        s.checkpoint = go.AddComponent<Checkpoint>();
        s.checkpoint.respawn = s.respawn.transform;
        s.checkpoint.clip = Clip("checkpoint");
        if (withPanel)
        {
            var panel = new GameObject("Continue Panel");
            panel.SetActive(false);
            s.checkpoint.continuePanel = panel;
        }
        s.checkpoint.OnActivate.AddListener(() => s.activations++);
        go.SetActive(true);
        // Fetched after activation, since the checkpoint brings its own audio source when it is
        // created.
        s.audio = go.GetComponent<AudioSource>()!;
        return s;
    }

    [Fact]
    public void Creation_makes_the_collider_a_trigger_and_adds_an_audio_source()
    {
        Fresh();
        var go = new GameObject("Checkpoint");
        go.SetActive(false);
        BoxCollider box = go.AddComponent<BoxCollider>();
        go.AddComponent<Checkpoint>();
        go.SetActive(true);

        Assert.True(box.isTrigger);
        Assert.NotNull(go.GetComponent<AudioSource>());
        Assert.False(go.GetComponent<Checkpoint>()!.activated);
    }

    [Fact]
    public void Reaching_it_sets_the_respawn_pose_plays_the_sound_and_announces_it()
    {
        Setup s = Build();
        s.Frames(2);
        Assert.False(s.checkpoint.activated);

        Teleport(s.player, new Vector3(0f, 0f, 0f));
        s.Frames(3);

        Assert.True(s.checkpoint.activated);
        Assert.Equal(1, s.activations);
        Assert.Equal(1, s.plays);

        // Moved away first, so that standing at the respawn point afterwards can come from Respawn
        // alone.
        Teleport(s.player, new Vector3(-8f, 0f, -8f));
        s.player.Respawn();
        Assert.Equal(new Vector3(3f, 0.5f, 1f), s.player.transform.position);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Euler(0f, 90f, 0f), s.player.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void Passing_it_twice_plays_once_and_sets_the_respawn_pose_once()
    {
        Setup s = Build();
        Teleport(s.player, Vector3.zero);
        s.Frames(3);
        Teleport(s.player, new Vector3(0f, 0f, -6f));
        s.Frames(3);

        // A later checkpoint moved the respawn elsewhere; coming back here must not take it back.
        var later = new Vector3(-5f, 0f, 5f);
        s.player.SetRespawn(later, Quaternion.identity);
        Teleport(s.player, Vector3.zero);
        s.Frames(3);

        Assert.Equal(1, s.activations);
        Assert.Equal(1, s.plays);
        s.player.Respawn();
        Assert.Equal(later, s.player.transform.position);
    }

    [Fact]
    public void Something_other_than_the_player_does_not_activate_it()
    {
        Setup s = Build();
        var box = GameObject.CreatePrimitive(PrimitiveType.Cube);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        // The cube's underside starts at 2.5, above the trigger's top at 2. Sixty frames are one
        // second, time enough to fall into it.
        box.transform.position = new Vector3(0f, 3f, 0f);
        s.Frames(60);

        Assert.False(s.checkpoint.activated);
        Assert.Equal(0, s.activations);
    }

    [Fact]
    public void Reaching_it_switches_the_continue_panel_on()
    {
        Setup s = Build(withPanel: true);
        Assert.False(s.checkpoint.continuePanel!.activeSelf);
        Teleport(s.player, Vector3.zero);
        s.Frames(3);
        Assert.True(s.checkpoint.continuePanel!.activeSelf);
    }
}
