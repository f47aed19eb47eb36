/*
 * Covers a collectable's life: being touched or collected by call, repeating its effect, rising
 * when hidden, bouncing under physics, expiring and leaving its parent. Coins builds the
 * collectables and logs each onCollect with the coin, the player and the time, while Coins.Heard
 * reports the sounds, so the tests compare both records. Tests that need a moving player drive a
 * MovesetScene by its pad; the others step EntityScene directly. Frames last 1/60 s, and the
 * expected times and speeds are worked out from that.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Entities;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class CollectableTests
{
    [Fact]
    public void A_coin_the_player_runs_through_is_collected_once_and_is_gone()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-4f, 0f, 0f));
        var coins = new Coins();
        Collectable coin = coins.Coin("Coin", new Vector3(0f, 1f, 0f));
        // A second and a half each way takes the player over the coin's place twice, so a coin
        // that could be collected again would log two entries.
        s.pad.Stick(1f, 0f);
        s.Step(90);
        s.pad.Stick(-1f, 0f);
        s.Step(90);

        Assert.Single(coins.collected);
        Assert.StartsWith("Coin by Player", coins.collected[0]);
        Assert.True(coin.vanished);
        Assert.False(coin.display.activeSelf);
        Assert.False(coin.GetComponent<SphereCollider>()!.enabled);
        Assert.Equal(["coin"], Coins.Heard(coin));
    }

    // Standing in it from the start, the player gets it at the first physics step after the ghosting.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    [InlineData(1.3f)]
    public void It_refuses_to_be_collected_while_ghosting_and_is_collected_by_the_lasting_touch_after(float ghosting)
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        var coins = new Coins();
        Collectable coin = coins.Coin("Coin", new Vector3(0f, 1f, 0f), c => c.ghostingDuration = ghosting);
        float start = Time.time;
        Assert.True(s.StepUntil(() => coin.vanished, 200));
        // The allowance of 0.06 s is three physics steps of 0.02 s, as the touch is noticed on a
        // physics step and not at the moment ghosting ends.
        Assert.InRange(Time.time - start, ghosting, ghosting + 0.06f);
        Assert.Single(coins.collected);
    }

    [Theory]
    [InlineData(3, new[] { "0.00", "0.10", "0.20" })]
    [InlineData(1, new[] { "0.00" })]
    [InlineData(0, new string[0])]
    public void One_collect_repeats_its_effect_times_over_a_tenth_of_a_second_apart_while_the_coin_vanishes_at_once(int times,
        string[] after)
    {
        EntityScene.Fresh();
        var coins = new Coins();
        Collectable coin = coins.Coin("Coin", new Vector3(0f, 50f, 0f), c =>
        {
            c.times = times;
            c.ghostingDuration = 0f;
        });
        // The player stands far from the coin, so the explicit Collect call is what triggers the
        // effect, not a touch.
        Skipvale.Player player = Tarnwick.Skipvale.Tests.Enemy.EnemyScene.Player(new Vector3(20f, 0f, 0f));
        EntityScene.Frames(2);
        float start = Time.time;

        coin.Collect(player);
        Assert.True(coin.vanished);
        // Read before any frame runs, because the first effect happens inside Collect itself. The
        // 30 frames after it last half a second, well past the final repeat at 0.2 s.
        var heard = new List<string>(Coins.Heard(coin));
        for (int i = 0; i < 30; i++)
        {
            EntityScene.Frame();
            heard.AddRange(Coins.Heard(coin));
        }

        // The last four characters of an entry are its time, such as "0.03", which holds while the
        // clock is below 10 s. That time is rounded, so a start of 0.0333 would give -0.0033 and
        // print as "-0.00"; the clamp to zero prevents this.
        Assert.Equal(after, coins.collected.ConvertAll(c => MathF.Max(0f, float.Parse(c[^4..]) - start).ToString("0.00")).ToArray());
        Assert.Equal(times, heard.Count);
    }

    // A hidden one stays collectable until it has shown itself: collects that overlap each run their effect in full.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 4)]
    public void Collects_whose_effects_overlap_each_repeat_it_in_full_and_a_later_collect_again(int times, int framesApart)
    {
        EntityScene.Fresh();
        var coins = new Coins();
        Collectable coin = coins.Coin("Hidden", new Vector3(0f, 50f, 0f), c =>
        {
            c.times = times;
            c.hidden = true;
            // Five seconds outlasts the whole test, about one second, so the coin has not yet
            // vanished when the third collect comes.
            c.hideDuration = 5f;
            c.ghostingDuration = 0f;
        });
        Skipvale.Player player = Tarnwick.Skipvale.Tests.Enemy.EnemyScene.Player(new Vector3(20f, 0f, 0f));
        EntityScene.Frames(2);

        coin.Collect(player);
        // Four frames are 0.067 s, less than the 0.1 s between repeats, so the second collect
        // lands inside the first one's run. With times = 3 the log must reach 6 entries, then 9
        // after the last collect.
        EntityScene.Frames(framesApart);
        coin.Collect(player);
        EntityScene.Frames(30);
        Assert.Equal(2 * times, coins.collected.Count);
        coin.Collect(player);
        EntityScene.Frames(30);
        Assert.Equal(3 * times, coins.collected.Count);
    }

    // Dropped from a sweep of heights: the first bounce keeps 98 % of the speed, but never more than 10 upward.
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(6f)]
    public void A_physics_coin_bounces_off_the_floor_with_most_of_its_speed_and_at_most_ten_upward(float height)
    {
        EntityScene.Fresh();
        EntityScene.Floor();
        var coins = new Coins();
        // With a radius of 0.5 the coin's underside starts the given height above the floor. Under
        // a gravity of 15 it lands at about √(2 × 15 × height): 5.5 from 1 unit, which stays below
        // the limit after the bounce, and 13.4 from 6 units, which is cut to 10.
        Collectable coin = coins.Coin("Coin", new Vector3(0f, 0.5f + height, 0f), c =>
        {
            c.usePhysics = true;
            c.initialVelocity = Vector3.Zero;
            c.collisionClip = ObjectsWorld.Clip("bounce");
        });

        float fall = 0f;
        for (int i = 0; i < 300 && coin.velocity.Y <= 0f; i++)
        {
            // Saved before the frame runs, so after the loop it holds the speed from just before
            // the bounce frame, without that frame's gravity.
            fall = coin.velocity.Y;
            EntityScene.Frame();
        }

        // The bounce frame's gravity comes first, then the sweep reflects that speed.
        float expected = MathF.Min((-fall + 15f / 60f) * 0.98f, 10f);
        Assert.Equal(expected, coin.velocity.Y, 2);
        Assert.True(coin.transform.position.Y > 0.45f, "it does not sink into the floor");
        Assert.Equal(["bounce"], Coins.Heard(coin));
    }

    [Fact]
    public void A_physics_coin_falls_through_the_player_without_bouncing_and_bounces_on_the_floor_below()
    {
        EntityScene.Fresh();
        EntityScene.Floor();
        Tarnwick.Skipvale.Tests.Enemy.EnemyScene.Player(Vector3.Zero);
        var coins = new Coins();
        Collectable coin = coins.Coin("Coin", new Vector3(0f, 4f, 0f), c =>
        {
            c.usePhysics = true;
            c.initialVelocity = Vector3.Zero;
            // Without this the player would collect the coin on the way down and there would be no
            // bounce to observe.
            c.collectOnContact = false;
        });

        Assert.True(StepUntilRising(coin));
        // The player's head is at y = 2: the coin came through it and turned at the floor.
        Assert.InRange(coin.transform.position.Y, 0.4f, 0.9f);
        Assert.Empty(coins.collected);
    }

    /// <summary>
    /// Gives up after two seconds and returns false, leaving the caller to fail the test. The fall
    /// of 3.5 units takes about 0.7 s.
    /// </summary>
    private static bool StepUntilRising(Collectable coin)
    {
        for (int i = 0; i < 120; i++)
        {
            EntityScene.Frame();
            if (coin.velocity.Y > 0f) return true;
        }
        return false;
    }

    [Fact]
    public void A_hidden_coin_rises_two_units_in_a_quarter_second_waits_half_a_second_and_vanishes_back_at_its_place()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(20f, 0f, 0f));
        var coins = new Coins();
        Vector3 place = new(0f, 3f, 0f);
        Collectable coin = coins.Coin("Coin", place, c => c.hidden = true);
        // This coin keeps its default ghosting time, and a collect during ghosting is refused, so
        // some time passes first.
        s.Step(40);
        Assert.False(coin.display.activeSelf);

        coin.Collect(s.player);
        Assert.True(coin.display.activeSelf);
        Assert.False(coin.GetComponent<SphereCollider>()!.enabled);
        Assert.False(coin.vanished);
        Assert.Single(coins.collected);
        // Seven frames are 0.117 s of the 0.25 s rise, or 0.93 of the 2 units. Nine more make
        // 0.267 s, so the rise is complete and the height exact.
        s.Step(7);
        Assert.InRange(coin.transform.position.Y - place.Y, 0.9f, 1.15f);
        s.Step(9);
        Assert.Equal(place + new Vector3(0f, 2f, 0f), coin.transform.position);
        // The rise and wait end at 0.75 s: this brings the time to about 0.72 s, and the next step
        // to about 0.82 s.
        s.Seconds(0.45f);
        Assert.True(coin.display.activeSelf);
        s.Seconds(0.1f);
        Assert.True(coin.vanished);
        Assert.False(coin.display.activeSelf);
        Assert.Equal(place, coin.transform.position);

        coin.Collect(s.player);
        Assert.Single(coins.collected);
    }

    [Fact]
    public void The_thrown_direction_leans_up_to_29_degrees_off_its_axis_in_any_heading_the_same_on_every_run()
    {
        Vector3[] First() => Throw(40);
        Vector3[] a = First();
        Vector3[] b = First();

        Assert.Equal(a, b);
        float smallest = float.MaxValue, largest = 0f;
        var headings = new HashSet<int>();
        foreach (Vector3 v in a)
        {
            Assert.Equal(12f, v.Length(), 3);
            float tilt = Vector3.Angle(Vector3.UnitY, v);
            Assert.InRange(tilt, 0f, 29.01f);
            // Whole degrees: the tilt lands on one within rounding.
            Assert.True(MathF.Abs(tilt - MathF.Round(tilt)) < 0.02f, $"tilt {tilt}");
            smallest = MathF.Min(smallest, tilt);
            largest = MathF.Max(largest, tilt);
            // Adding 360 makes the heading positive before the division into quarters: -135°
            // becomes 225 and gives 2, 45° becomes 405 and gives 4. Nearly upright throws are left
            // out because their heading is mostly rounding.
            if (tilt > 1f) headings.Add((int)(MathF.Atan2(v.Z, v.X) * 180f / MathF.PI + 360f) / 90);
        }
        Assert.True(largest - smallest > 15f, $"tilts from {smallest} to {largest}");
        Assert.Equal(4, headings.Count);
    }

    private static Vector3[] Throw(int count)
    {
        EntityScene.Fresh();
        var coins = new Coins();
        var result = new Vector3[count];
        // The velocity is read straight after creation, before a frame can add gravity. Fresh at
        // the top gives both runs the same starting state, which the comparison of the two arrays
        // depends on.
        for (int i = 0; i < count; i++) result[i] = coins.Coin($"Coin {i}", Vector3.Zero, c => c.usePhysics = true).velocity;
        return result;
    }

    [Fact]
    public void With_a_life_time_it_vanishes_by_itself()
    {
        EntityScene.Fresh();
        var coins = new Coins();
        Collectable coin = coins.Coin("Coin", Vector3.Zero, c =>
        {
            c.hasLifeTime = true;
            c.lifeTimeDuration = 2f;
        });
        // 118 frames are 1.97 s, just short of the life time; four more make 2.03 s.
        EntityScene.Frames(118);
        Assert.False(coin.vanished);
        EntityScene.Frames(4);
        Assert.True(coin.vanished);
        Assert.Empty(coins.collected);
    }

    [Fact]
    public void Placed_on_a_moving_parent_it_stays_where_it_was_put_upright()
    {
        EntityScene.Fresh();
        var box = new GameObject("Box");
        box.transform.SetPositionAndRotation(new Vector3(2f, 3f, 0f), Quaternion.Euler(0f, 45f, 10f));
        // The coin is activated under a tilted box, so it has to drop both the parent and the
        // inherited rotation while keeping its world position.
        Collectable coin = new Coins().Coin("Coin", new Vector3(2f, 4f, 0f), parent: box.transform);
        box.transform.position += new Vector3(5f, 0f, 0f);
        Assert.Null(coin.transform.parent);
        ObjectsWorld.AssertNear(new Vector3(2f, 4f, 0f), coin.transform.position, 1e-5f);
        Assert.Equal(Quaternion.identity, coin.transform.rotation);
    }
}
