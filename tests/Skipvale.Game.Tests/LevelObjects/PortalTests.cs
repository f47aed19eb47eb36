/*
 * Runs a simulated player into portals step by step and checks where it comes out, how fast,
 * facing which way, and with what sound or flash. Course builds the layout with B on a ledge from
 * Portal and Fast, and the other tests build their own scene from the same helpers. Portals are
 * linked by setting exit after they are active. A crossing is recognised by the player's x,
 * because linked portals stand at least 20 units apart along that axis.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class PortalTests
{
    /// <summary>A portal whose volume (2 wide, 2.5 high, <paramref name="depth"/> deep) stands on the ground at <paramref name="foot"/>, facing <paramref name="yaw"/>.</summary>
    private static Portal Portal(string name, Vector3 foot, float yaw, float depth = 0.4f)
    {
        var go = new GameObject(name);
        // The object stays inactive until its collider, audio source and clip are in place, so the
        // portal is first activated with them present. The exit is left for the caller to set.
        go.SetActive(false);
        // The lift of 1.25 is half the 2.5 height, which puts the bottom of the volume at foot.
        go.transform.SetPositionAndRotation(foot + new Vector3(0f, 1.25f, 0f), Quaternion.Euler(0f, yaw, 0f));
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2.5f, depth);
        go.AddComponent<AudioSource>();
        Portal portal = go.AddComponent<Portal>();
        portal.teleportClip = ObjectsWorld.Clip("portal");
        go.SetActive(true);
        return portal;
    }

    /// <summary>
    /// At 40 units per second squared the player reaches 8 in 0.2 s, about 12 steps and 0.8 units,
    /// so it is at full speed well before a portal 5 units away.
    /// </summary>
    private static PlayerStats Fast()
    {
        PlayerStats stats = MovesetScene.DefaultStats();
        stats.topSpeed = 8f;
        stats.acceleration = 40f;
        return stats;
    }

    /// <summary>A player running along +z toward portal A at (0, 0, 5), whose exit B stands on a ledge 4 high at (20, 4, 0) facing +x.</summary>
    private static (MovesetScene s, PlayerCamera camera, Portal a, Portal b) Course()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero, Fast());
        // Centred at height 2 and 4 high, the box has its top at y = 4, under B's foot. It spans x
        // from 18 to 30, which leaves ground on both sides of B for a player coming out either
        // way.
        MovesetScene.Box("Ledge", new Vector3(24f, 2f, 0f), new Vector3(12f, 4f, 12f));
        PlayerCamera camera = ObjectsWorld.AddCamera(s);
        Portal a = Portal("A", new Vector3(0f, 0f, 5f), 0f);
        Portal b = Portal("B", new Vector3(20f, 4f, 0f), 90f);
        // The link is one-way: B gets no exit, so touching B's volume does not send the player
        // back.
        a.exit = b;
        s.Step();
        return (s, camera, a, b);
    }

    [Fact]
    public void Running_in_at_eight_it_comes_out_one_unit_ahead_of_the_exit_at_eight_along_its_forward_axis_with_the_camera_behind()
    {
        (MovesetScene s, PlayerCamera camera, Portal a, Portal b) = Course();
        s.pad.Stick(0f, 1f);
        Assert.True(s.StepUntil(() => s.player.lateralVelocity.Length() > 7.99f, 60));
        Vector3 before = s.player.transform.position;
        Assert.True(s.StepUntil(() => s.player.position.X > 10f, 60), $"never went through; at {s.player.position}");

        Vector3 p = s.player.transform.position;
        // Same height above the exit as above the entry (the capsule's middle was 0.25 under the entry's centre).
        Assert.Equal(before.Y + 4f, p.Y, 2);
        // One unit ahead of B at x = 20 is 21. The check may see up to one further step of
        // running, 8 / 60 = 0.133, and 0.02 is slack.
        Assert.InRange(p.X, 21f, 21f + 8f / 60f + 0.02f);
        Assert.Equal(0f, p.Z, 2);
        Assert.True(Vector3.Dot(s.player.transform.forward, Vector3.UnitX) > 0.999f);
        Assert.Equal(8f, s.player.lateralVelocity.Length(), 1);
        Assert.True(Vector3.Dot(Vector3.Normalize(s.player.lateralVelocity), Vector3.UnitX) > 0.999f);
        Assert.Equal(90f, camera.yaw, 1);
        Assert.Equal(["portal"], ObjectsWorld.Heard(a.GetComponent<AudioSource>()!));
        Assert.Empty(ObjectsWorld.Heard(b.GetComponent<AudioSource>()!));

        // Out on the ledge it runs on, the stick now pointing along the exit as the camera does.
        s.Step(20);
        Assert.True(s.player.isGrounded);
        Assert.True(s.player.position.X > 22f);
    }

    [Fact]
    public void Steering_back_toward_the_exit_it_comes_out_facing_and_moving_the_other_way()
    {
        (MovesetScene s, _, _, Portal b) = Course();
        s.pad.Stick(0f, 1f);
        // A's near face is at z = 5 - 0.2 = 4.8, so at 3.8 the player is still short of it but
        // fast enough to be carried in after the stick is reversed.
        Assert.True(s.StepUntil(() => s.player.position.Z > 3.8f, 120));
        // Just before the portal the stick is pulled back; the run carries the player in.
        s.pad.Stick(0f, -1f);
        Assert.True(s.StepUntil(() => s.player.position.X > 10f, 60), $"never went through; at {s.player.position}");

        Vector3 p = s.player.transform.position;
        // One unit behind B is 20 - 1 = 19, and movement toward -x can lower that slightly, hence
        // the 0.2. Coming out in front would give 21 or more.
        Assert.InRange(p.X, 19f - 0.2f, 19f);
        Assert.True(Vector3.Dot(s.player.transform.forward, -Vector3.UnitX) > 0.999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(s.player.lateralVelocity), -Vector3.UnitX) > 0.999f);
        Assert.True(s.player.lateralVelocity.Length() > 2f);
        _ = b;
    }

    [Fact]
    public void Falling_through_a_portal_keeps_the_fall_speed()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(0f, 8f, 0f), Fast());
        ObjectsWorld.AddCamera(s);
        Portal a = Portal("A", new Vector3(0f, 0f, 0f), 0f, depth: 2f);
        a.exit = Portal("B", new Vector3(30f, 20f, 0f), 0f);
        float previous = 0f;
        bool through = false;
        for (int i = 0; i < 120 && !through; i++)
        {
            // Read before the step, so when the loop ends it holds the speed just before the
            // crossing and the difference covers that one step.
            previous = s.player.velocity.Y;
            s.Step();
            through = s.player.position.X > 10f;
        }
        Assert.True(through);
        float change = s.player.velocity.Y - previous;
        Assert.True(previous < -10f);
        // One step of gravity may add fall speed, but none may be lost. A teleport that zeroed a
        // fall of -12 would give a change of +12 and fail.
        Assert.InRange(change, -s.stats.fallGravity / 60f - 0.01f, 0f);
    }

    [Fact]
    public void A_pair_with_deep_volumes_sends_the_player_across_once_each_way_and_not_back_and_forth()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero, Fast());
        ObjectsWorld.AddCamera(s);
        // Three units deep: a player placed one unit ahead of either is still inside it.
        Portal a = Portal("A", new Vector3(0f, 0f, 5f), 0f, depth: 3f);
        Portal b = Portal("B", new Vector3(20f, 0f, 5f), 0f, depth: 3f);
        // With links both ways, arriving inside the other volume could start a return trip. Both
        // volumes cover z from 3.5 to 6.5, and one unit ahead of the centre is z = 6.
        a.exit = b;
        b.exit = a;
        s.Step();
        var sounds = new List<string>();

        s.pad.Stick(0f, 1f);
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            // Polled after every step while a single entry is expected at the end, so Heard has to
            // return just the sounds new since its last call. The prefix tells which portal played
            // them.
            sounds.AddRange(ObjectsWorld.Heard(a.GetComponent<AudioSource>()!).ConvertAll(n => "A " + n));
            sounds.AddRange(ObjectsWorld.Heard(b.GetComponent<AudioSource>()!).ConvertAll(n => "B " + n));
        }
        Assert.Equal(["A portal"], sounds);
        // Beyond z = 6.5 the player has left B's volume, so the way back below is a fresh entry.
        Assert.True(s.player.position.X > 19f && s.player.position.Z > 8f, $"at {s.player.position}");

        // Back into B from its far side: across to A, once.
        s.pad.Stick(0f, -1f);
        for (int i = 0; i < 180; i++)
        {
            s.Step();
            sounds.AddRange(ObjectsWorld.Heard(a.GetComponent<AudioSource>()!).ConvertAll(n => "A " + n));
            sounds.AddRange(ObjectsWorld.Heard(b.GetComponent<AudioSource>()!).ConvertAll(n => "B " + n));
        }
        Assert.Equal(["A portal", "B portal"], sounds);
        Assert.True(s.player.position.X < 1f && s.player.position.Z < 2f, $"at {s.player.position}");
    }

    [Fact]
    public void A_portal_without_exit_and_a_crate_entering_one_stay_where_they_are()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(0f, 0f, 0f), Fast());
        Portal closed = Portal("Closed", new Vector3(0f, 0f, 3f), 0f);
        Portal open = Portal("Open", new Vector3(6f, 0f, 3f), 0f);
        open.exit = Portal("Far", new Vector3(40f, 0f, 0f), 0f);
        var crate = new GameObject("Crate");
        // The crate starts in line with the open portal and moves toward it. A teleport would put
        // it near x = 40, so x below 7 shows it was left alone.
        crate.transform.position = new Vector3(6f, 0.5f, 1f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().velocity = new Vector3(0f, 0f, 5f);

        s.pad.Stick(0f, 1f);
        s.Step(90);

        Assert.True(s.player.position.Z > 4f && MathF.Abs(s.player.position.X) < 0.5f, $"at {s.player.position}");
        Assert.True(crate.transform.position.X < 7f, $"crate at {crate.transform.position}");
        Assert.Empty(ObjectsWorld.Heard(closed.GetComponent<AudioSource>()!));
        Assert.Empty(ObjectsWorld.Heard(open.GetComponent<AudioSource>()!));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_teleport_flashes_the_screen_when_the_entered_portal_asks_for_it(bool useFlash)
    {
        (MovesetScene s, _, Portal a, _) = Course();
        var go = new GameObject("Flash");
        go.SetActive(false);
        // Alpha starts at 0, so an alpha of 1 after the crossing shows that a flash was triggered.
        go.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        go.AddComponent<Flash>();
        go.SetActive(true);
        a.useFlash = useFlash;
        s.pad.Stick(0f, 1f);
        Assert.True(s.StepUntil(() => s.player.position.X > 10f, 120));

        Assert.Equal(useFlash ? 1f : 0f, go.GetComponent<Image>()!.color.a);
    }
}
