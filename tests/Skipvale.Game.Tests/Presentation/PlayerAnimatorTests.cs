/*
 * Tests the component that copies the player's numbers into animator parameters, fires a trigger
 * when the player's state changes and plays forced animations for states being left. The scripted
 * run uses the scene's own feed and the figure's controller together. The other tests create the
 * scene with feed: false and add their own feed, so that nothing else writes the parameters; they
 * set its animator and options before the first step. Two of them use an animator without a
 * controller, which simply keeps what it was told.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerAnimatorTests
{
    /// <summary>Exposes the parameter step so a test can feed a velocity it set itself.</summary>
    private sealed class FeedProbe : PlayerAnimator
    {
        /// <summary>
        /// Calling the step directly leaves no frame between setting a velocity and feeding it, in
        /// which movement could change that velocity.
        /// </summary>
        public void Feed() => HandleAnimatorParameters();
    }

    private sealed class Crate : Pickable
    {
    }

    /// <summary>
    /// Floats are compared without tolerance, so the feed has to read the player after it has moved
    /// in the same step; numbers from before the move would differ whenever the speed changes.
    /// </summary>
    private static void AssertFed(PresentationScene p)
    {
        Player player = p.player;
        Animator a = p.animator;
        Assert.Equal(player.states.index, a.GetInteger("State"));
        Assert.Equal(player.states.lastIndex, a.GetInteger("Last State"));
        Assert.Equal(player.lateralVelocity.magnitude, a.GetFloat("Lateral Speed"));
        Assert.Equal(player.velocity.Y, a.GetFloat("Vertical Speed"));
        Assert.Equal(MathF.Max(0.5f, player.lateralVelocity.magnitude / player.stats.current.topSpeed), a.GetFloat("Lateral Animation Speed"));
        Assert.Equal(player.health.current, a.GetInteger("Health"));
        Assert.Equal(player.jumpCounter, a.GetInteger("Jump Counter"));
        Assert.Equal(player.isGrounded, a.GetBool("Is Grounded"));
        Assert.Equal(player.holding, a.GetBool("Is Holding"));
    }

    // A scripted run: stand, pick a crate up, walk with it, jump, land, throw it, walk on, stop.
    // Each row: what the pad does, how many frames run after it, then the player's state, lateral
    // speed range, jump counter, grounded, holding, and the states the two animation layers play.
    public static readonly (string action, int frames, string state, float minSpeed, float maxSpeed, int jumps, bool grounded, bool holding, string legs, string arms)[] s_run =
    [
        ("", 10, "IdlePlayerState", 0f, 0f, 0, true, false, "Locomotion", "Empty"),
        ("tap PickAndDrop", 12, "IdlePlayerState", 0f, 0f, 0, true, true, "Locomotion", "Pick Up"),
        ("", 30, "IdlePlayerState", 0f, 0f, 0, true, true, "Locomotion", "Hold"),
        ("stick forward", 40, "WalkPlayerState", 5f, 6f, 0, true, true, "Locomotion", "Hold"),
        ("tap Jump", 3, "FallPlayerState", 5f, 6f, 1, false, true, "Air", "Hold"),
        ("", 20, "FallPlayerState", 5f, 6f, 1, false, true, "Air", "Hold"),
        ("until grounded", 2, "WalkPlayerState", 5f, 6f, 0, true, true, "Locomotion", "Hold"),
        ("tap PickAndDrop", 2, "WalkPlayerState", 5f, 6f, 0, true, false, "Locomotion", "Throw"),
        ("", 40, "WalkPlayerState", 5.9f, 6f, 0, true, false, "Locomotion", "Empty"),
        ("stick centre", 60, "IdlePlayerState", 0f, 0f, 0, true, false, "Locomotion", "Empty"),
    ];

    [Fact]
    public void The_feed_writes_the_player_s_numbers_every_frame_and_the_controller_follows_a_scripted_run()
    {
        PresentationScene p = PresentationScene.Create(Vector3.Zero);
        MovesetScene s = p.s;
        // The crate's near face is 0.9 in front of the player's axis, close enough to be picked up
        // without walking first.
        MovesetScene.Box("Crate", new Vector3(0f, 0.5f, 1.2f), new Vector3(0.6f, 0.6f, 0.6f)).AddComponent<Crate>();
        // The feed subscribes to the state events during this step. A listener added before it
        // would run first and find the trigger not yet fired.
        s.Step();
        // Listening after the feed: at every change its trigger has just been fired.
        int changes = 0, fired = 0;
        s.player.states.events.onChange.AddListener(() =>
        {
            changes++;
            // The trigger is read inside the event because the controller may use it up before the
            // step ends.
            if (p.animator.IsTriggerSet("On State Changed")) fired++;
        });

        foreach (var row in s_run)
        {
            // An empty action matches no case, so such a row only lets frames pass.
            switch (row.action)
            {
                case "tap PickAndDrop": s.Tap("PickAndDrop"); break;
                case "tap Jump": s.Tap("Jump"); break;
                case "stick forward": s.pad.Stick(0f, 1f); break;
                case "stick centre": s.pad.CenterStick(); break;
                // This runs up to 120 steps of its own without checking the feed; the row's two
                // frames after it are checked.
                case "until grounded": Assert.True(s.StepUntil(() => s.player.isGrounded, 120)); break;
            }
            // The feed is checked after every frame of the row, but the row's expected values only
            // after its last one.
            for (int i = 0; i < row.frames; i++)
            {
                s.Step();
                AssertFed(p);
            }
            string at = $"after '{row.action}' + {row.frames}";
            // Comparing inside Assert.True lets the message name the row that failed, which
            // Assert.Equal would not.
            Assert.True(row.state == s.state, $"{at}: state {s.state}");
            Assert.InRange(p.animator.GetFloat("Lateral Speed"), row.minSpeed, row.maxSpeed);
            Assert.Equal(row.jumps, p.animator.GetInteger("Jump Counter"));
            Assert.Equal(row.grounded, p.animator.GetBool("Is Grounded"));
            Assert.Equal(row.holding, p.animator.GetBool("Is Holding"));
            Assert.True(row.legs == p.animationState, $"{at}: legs play {p.animationState}");
            Assert.True(row.arms == p.upperBodyState, $"{at}: arms play {p.upperBodyState}");
        }
        // The rows' end states alone show four changes: idle to walk, walk to fall, fall to walk
        // and walk to idle. At least one more must happen within a row. Without a minimum, the
        // comparison below would also pass with no changes at all.
        Assert.True(changes >= 5, $"{changes} state changes");
        Assert.Equal(changes, fired);
        Assert.DoesNotContain(Debug.entries, e => e.type is LogType.Warning or LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Shares below 0.5 are raised to it, so a quarter of top speed still gives 0.5. There is no
    /// upper limit: 1.5 times top speed gives 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    public void Lateral_animation_speed_is_the_share_of_top_speed_but_never_below_the_minimum(float share, float expected)
    {
        PresentationScene p = PresentationScene.Create(Vector3.Zero, feed: false);
        FeedProbe feed = p.Add<FeedProbe>();
        feed.animator = p.animator;
        p.s.Step();

        // The horizontal part (0.6, 0.8) has length 1, so the lateral speed is exactly the share
        // times top speed. The 4 upwards would show if vertical speed were counted in by mistake.
        p.player.velocity = new Vector3(0.6f, 4f, 0.8f) * (share * p.player.stats.current.topSpeed);
        feed.Feed();

        Assert.Equal(expected, p.animator.GetFloat("Lateral Animation Speed"), 4);
        Assert.Equal(share * p.player.stats.current.topSpeed, p.animator.GetFloat("Lateral Speed"), 4);
        Assert.Equal(p.player.velocity.Y, p.animator.GetFloat("Vertical Speed"));
    }

    [Fact]
    public void Leaving_a_state_plays_its_forced_animation_at_once_the_first_listed_wins_and_the_trigger_fires_on_every_change()
    {
        // An animator without a controller keeps the name of the state it was told to play.
        PresentationScene p = PresentationScene.Create(Vector3.Zero, feed: false);
        var go = new GameObject("Plain Animator");
        Animator plain = go.AddComponent<Animator>();
        PlayerAnimator feed = p.Add<PlayerAnimator>();
        feed.animator = plain;
        // An entry applies when the state with its index is left, not when it is entered. The two
        // entries for state 1 differ only in their animation, which shows which of them is taken.
        feed.forcedTransitions =
        [
            new PlayerAnimator.ForcedTransition { fromStateId = 1, animationLayer = 0, toAnimationState = "After Walk" },
            new PlayerAnimator.ForcedTransition { fromStateId = 1, animationLayer = 0, toAnimationState = "Ignored" },
            new PlayerAnimator.ForcedTransition { fromStateId = 5, animationLayer = 1, toAnimationState = "After Fall" },
        ];
        p.s.Step();
        PlayerStateManager states = p.player.GetComponent<PlayerStateManager>()!;

        // This leaves state 0, which has no entry, so the trigger fires but no animation is
        // played.
        states.Change(1);
        Assert.Equal("", plain.currentState);
        Assert.True(plain.IsTriggerSet("On State Changed"));
        // Without a controller nothing uses the trigger up, so it is cleared by hand; otherwise
        // the next check would pass on the old firing.
        plain.ResetTrigger("On State Changed");

        states.Change(5);
        Assert.Equal("After Walk", plain.currentState);
        Assert.True(plain.IsTriggerSet("On State Changed"));
        plain.ResetTrigger("On State Changed");

        states.Change(0);
        // The entry for state 5 asks for layer 1, and this animator's currentState reports it all
        // the same.
        Assert.Equal("After Fall", plain.currentState);

        // Idle has no forced animation: leaving it plays nothing, but the trigger still fires.
        plain.Play("Marker");
        plain.ResetTrigger("On State Changed");
        states.Change(2);
        Assert.Equal("Marker", plain.currentState);
        Assert.True(plain.IsTriggerSet("On State Changed"));
    }

    [Fact]
    public void The_parameter_names_come_from_the_fields()
    {
        PresentationScene p = PresentationScene.Create(Vector3.Zero, feed: false);
        var go = new GameObject("Plain Animator");
        Animator plain = go.AddComponent<Animator>();
        PlayerAnimator feed = p.Add<PlayerAnimator>();
        feed.animator = plain;
        // The names are changed before the first step, so the feed has not yet written anything
        // under the default ones.
        feed.jumpCounterName = "Jumps";
        feed.isGroundedName = "On Ground";
        feed.onStateChangedName = "Changed";
        p.s.Step();
        p.s.Tap("Jump");
        p.s.Step();

        Assert.Equal(1, plain.GetInteger("Jumps"));
        Assert.False(plain.GetBool("On Ground"));
        Assert.True(plain.IsTriggerSet("Changed"));
        // The jump was counted under the new name only; a feed that still wrote to the default
        // name would leave 1 here.
        Assert.Equal(0, plain.GetInteger("Jump Counter"));
    }
}
