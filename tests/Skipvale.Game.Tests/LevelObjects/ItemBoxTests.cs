/*
 * Plays an item box against a simulated player: hits from below, a landing on top, a box with
 * nothing in it and a coin thrown out. Each test creates the scene, builds the box with its
 * contents and then drives the player with taps and stick input. Box turns the box's two events
 * into one shared list of words, so a single comparison checks both their number and their order.
 * JumpUnder makes one complete jump and returns with the player back on the ground, so calls can
 * be chained.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class ItemBoxTests
{
    private static readonly Material s_full = new(Color.yellow, "Full");
    private static readonly Material s_empty = new(Color.gray, "Empty");

    /// <summary>A 1-unit item box whose bottom is at y = 3 (a jump's reach for the player's head), handing out what <paramref name="fill"/> puts in it.</summary>
    private static (ItemBox box, List<string> events) Box(Func<Transform, List<Collectable>> fill)
    {
        var events = new List<string>();
        // Block runs this callback while the object is still inactive, so renderer, materials and
        // contents are in place before the box wakes. The coins need the box's transform as
        // parent, which is why they come from a callback and not as a finished list.
        ItemBox box = ObjectsWorld.Block<ItemBox>(new Vector3(0f, 3.5f, 0f), Vector3.One, b =>
        {
            b.itemBoxRenderer = b.gameObject.AddComponent<MeshRenderer>();
            b.itemBoxRenderer.sharedMaterial = s_full;
            b.emptyItemBoxMaterial = s_empty;
            b.collectables = fill(b.transform);
        });
        box.onCollect.AddListener(() => events.Add("hit"));
        box.onDisable.AddListener(() => events.Add("empty"));
        return (box, events);
    }

    /// <summary>Jumps, waits for the landing, and lets the player stand still.</summary>
    private static void JumpUnder(MovesetScene s)
    {
        s.Tap("Jump");
        // Leaving the ground is awaited first: the player is still grounded right after the tap,
        // so waiting for the landing alone would succeed at once.
        Assert.True(s.StepUntil(() => !s.player.isGrounded, 5));
        Assert.True(s.StepUntil(() => s.player.isGrounded, 120));
        s.Settle();
    }

    // Under the box from the middle to its edge.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(-0.8f)]
    public void Three_hits_from_below_hand_out_three_hidden_coins_in_order_then_the_box_is_empty(float x)
    {
        // The box spans x from -0.5 to 0.5, so at -0.8 the player's centre is outside it and only
        // the side of the body can strike the edge.
        MovesetScene s = MovesetScene.Create(new Vector3(x, 0f, 0f));
        var coins = new Coins();
        (ItemBox box, List<string> events) = Box(parent => [
            coins.Coin("First", new Vector3(0f, 4.5f, 0f), c => c.hidden = true, parent),
            coins.Coin("Second", new Vector3(0f, 4.5f, 0f), c => c.hidden = true, parent),
            coins.Coin("Third", new Vector3(0f, 4.5f, 0f), c => c.hidden = true, parent),
        ]);
        s.Seconds(0.6f);
        // After 0.6 s of play a coin in the box still can't be collected by touch, so the coins
        // counted below come from the hits.
        Assert.False(box.collectables[0].collectOnContact);

        // One jump more than there are coins: the fourth must add neither a coin nor a "hit".
        for (int i = 0; i < 4; i++) JumpUnder(s);

        // Only the part of each recorded entry before the first space is compared.
        Assert.Equal(["First", "Second", "Third"], coins.collected.ConvertAll(c => c.Split(' ')[0]));
        Assert.Equal(["hit", "hit", "hit", "empty"], events);
        Assert.Same(s_empty, box.itemBoxRenderer!.sharedMaterial);
        Assert.False(box.isEnabled);
    }

    [Fact]
    public void Landing_on_top_of_it_or_touching_it_on_the_way_down_does_nothing()
    {
        // The feet start at y = 5, one unit above the box's top at y = 4, so the player's first
        // contact is a landing.
        MovesetScene s = MovesetScene.Create(new Vector3(0f, 5f, 0f));
        var coins = new Coins();
        (ItemBox box, List<string> events) = Box(parent => [coins.Coin("Coin", new Vector3(0f, 4.5f, 0f), c => c.hidden = true, parent)]);
        Assert.True(s.StepUntil(() => s.player.isGrounded, 60));
        s.Step(10);
        Assert.InRange(s.feet.Y, 3.95f, 4.05f);

        // Off the side: falling past it, brushing its edge.
        s.pad.Stick(1f, 0f);
        Assert.True(s.StepUntil(() => s.feet.Y < 0.1f, 120));
        s.pad.CenterStick();
        s.Step(10);

        Assert.Empty(events);
        Assert.Empty(coins.collected);
        Assert.True(box.isEnabled);
    }

    [Fact]
    public void A_box_with_nothing_in_it_turns_empty_at_its_first_hit()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        (ItemBox box, List<string> events) = Box(_ => []);
        s.Step(2);
        JumpUnder(s);
        JumpUnder(s);
        Assert.Equal(["hit", "empty"], events);
        Assert.Same(s_empty, box.itemBoxRenderer!.sharedMaterial);
    }

    [Fact]
    public void A_coin_thrown_out_of_the_box_flies_bounces_about_and_can_be_caught()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        var coins = new Coins();
        // Assigned inside the fill callback, which Box runs before it returns, so the placeholder
        // null is gone by the first use.
        Collectable coin = null!;
        // Thrown up and to the side, so that it clears the box on the way down.
        Box(parent => [coin = coins.Coin("Coin", new Vector3(0f, 4.5f, 0f), c =>
        {
            c.usePhysics = true;
            c.randomizeInitialDirection = false;
            c.initialVelocity = new Vector3(2f, 12f, 1f);
        }, parent)]);
        s.Step(2);
        Assert.False(coin.gameObject.activeSelf);

        JumpUnder(s);
        Assert.True(coin.gameObject.activeSelf);
        Assert.True(coin.ghosting);

        // Up it goes, over the box and down to the floor, where it bounces.
        bool bounced = false;
        float highest = 0f;
        for (int i = 0; i < 240 && !bounced; i++)
        {
            float vy = coin.velocity.Y;
            s.Step();
            // A bounce is a change from falling to rising within one step. The height limit keeps
            // a bounce on the box's top, at y = 4, from counting as one on the floor.
            bounced = vy < 0f && coin.velocity.Y > 0f && coin.transform.position.Y < 1f;
            highest = MathF.Max(highest, coin.transform.position.Y);
        }
        Assert.True(bounced, $"it never bounced on the floor; it is at {coin.transform.position}");
        Assert.True(highest > 8f, $"it flew up to {highest}");
        Assert.False(coin.vanished);

        // Chase it along the ground until it is caught.
        for (int i = 0; i < 600 && !coin.vanished; i++)
        {
            Vector3 to = coin.transform.position - s.player.position;
            to.Y = 0f;
            // Dividing by the length gives a full tilt towards the coin; within 0.2 units the
            // stick is centred, which also avoids dividing by a length near zero.
            if (to.Length() > 0.2f) s.pad.Stick(to.X / to.Length(), to.Z / to.Length());
            else s.pad.CenterStick();
            s.Step();
        }

        Assert.True(coin.vanished);
        Assert.Single(coins.collected);
    }
}
