/*
 * Tests how an Animator moves between states and mixes their poses, by running whole frames and
 * reading the local position or rotation of the rig's objects. Rig writes a set of simple clips,
 * Controller wraps a state list into JSON, and AnimatorRig.Build loads it and attaches the
 * animator. Time is counted in frames of 1/60 second, so 30 frames are half a second, and the
 * expected values follow from that. A transition fired by a condition starts its fade at weight 0
 * in the frame that fires it, which is why some tests run one frame more than the fade's share.
 * PoseProbe records what scripts see within a frame.
 */
using System.Globalization;
using System.Numerics;

namespace Skipvale.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// No defaults are given and the tests count on that: numbers start at 0, and the bool and the
    /// triggers start off.
    /// </summary>
    private const string k_parameters = """
        "parameters": [
          { "name": "F", "type": "Float" }, { "name": "I", "type": "Int" },
          { "name": "B", "type": "Bool" }, { "name": "T", "type": "Trigger" }, { "name": "T2", "type": "Trigger" }
        ]
        """;

    /// <summary>Clips on A's position: Left (x −1), Right (x 1), Far (x 3), Up (y 0 → 2 over a second), Spin (a full turn a second).</summary>
    private static AnimatorRig Rig()
    {
        // Clips whose two keys are equal hold a constant pose, so the measured x gives the blend
        // weights directly. Long has the pose of Right but lasts 3 seconds, so that only length
        // differs. Up does not loop and stays at its last key, y 2, once it has ended. Lift
        // reaches B through the path A/B.
        var rig = new AnimatorRig();
        rig.Curve("Left", "A", "localPosition", "[[0, -1, 0, 0], [1, -1, 0, 0]]", loop: true);
        rig.Curve("Right", "A", "localPosition", "[[0, 1, 0, 0], [1, 1, 0, 0]]", loop: true);
        rig.Curve("Far", "A", "localPosition", "[[0, 3, 0, 0], [1, 3, 0, 0]]", loop: true);
        rig.Curve("Long", "A", "localPosition", "[[0, 1, 0, 0], [3, 1, 0, 0]]", loop: true);
        rig.Curve("Up", "A", "localPosition", "[[0, 0, 0, 0], [1, 0, 2, 0]]");
        rig.Curve("Turned", "A", "localRotation", "[[0, 0, 90, 0], [1, 0, 90, 0]]", loop: true);
        rig.Curve("Lift", "A/B", "localPosition", "[[0, 0, 3, 0], [1, 0, 3, 0]]", loop: true);
        return rig;
    }

    /// <summary>
    /// The default for anyState is the text of an empty JSON array, so the field is present but
    /// adds no transitions.
    /// </summary>
    private static string Controller(string states, string anyState = "[]") =>
        $$"""{ {{k_parameters}}, "layers": [ { "name": "Base", "states": {{states}}, "anyStateTransitions": {{anyState}} } ] }""";

    /// <summary>
    /// The columns are parameter, mode, threshold, value and whether the transition fires. The
    /// value is text so that one column serves all types. Greater and Less are strict: a value of 1
    /// against a threshold of 1 fires neither.
    /// </summary>
    public static TheoryData<string, string, float, string, bool> conditions => new()
    {
        { "F", "Greater", 1f, "1.5", true },
        { "F", "Greater", 1f, "1", false },
        { "F", "Less", 1f, "0.5", true },
        { "F", "Less", 1f, "1", false },
        { "I", "Greater", 2f, "3", true },
        { "I", "Greater", 2f, "2", false },
        { "I", "Less", 2f, "1", true },
        { "I", "Equals", 2f, "2", true },
        { "I", "Equals", 2f, "3", false },
        { "I", "NotEqual", 2f, "3", true },
        { "I", "NotEqual", 2f, "2", false },
        { "B", "If", 0f, "true", true },
        { "B", "If", 0f, "false", false },
        { "B", "IfNot", 0f, "false", true },
        { "B", "IfNot", 0f, "true", false },
        { "T", "If", 0f, "set", true },
        { "T", "If", 0f, "unset", false },
    };

    [Theory]
    [MemberData(nameof(conditions))]
    public void A_transition_fires_exactly_when_its_condition_holds(string parameter, string mode, float threshold, string value, bool fires)
    {
        using AnimatorRig rig = Rig();
        string t = threshold.ToString(CultureInfo.InvariantCulture);
        Animator animator = rig.Build(Controller($$"""
            [ { "name": "Rest", "transitions": [ { "to": "Moved", "duration": 0,
                "conditions": [ { "parameter": "{{parameter}}", "mode": "{{mode}}", "threshold": {{t}} } ] } ] },
              { "name": "Moved", "clip": { "asset": "animation/Right" } } ]
            """));

        // Each type has its own setter. An "unset" trigger is simply left as it starts.
        switch (parameter)
        {
            case "F": animator.SetFloat("F", float.Parse(value, CultureInfo.InvariantCulture)); break;
            case "I": animator.SetInteger("I", int.Parse(value, CultureInfo.InvariantCulture)); break;
            case "B": animator.SetBool("B", value == "true"); break;
            default:
                if (value == "set") animator.SetTrigger("T");
                break;
        }
        rig.Frames(2);

        Assert.Equal(fires ? "Moved" : "Rest", animator.currentState);
        // Rest has no clip, so A stays at its rest position, x 0, unless Moved plays.
        Assert.Equal(fires ? 1f : 0f, rig.a.localPosition.X);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_transition_with_an_exit_time_waits_until_the_state_s_normalised_time_reaches_it(float exitTime)
    {
        using AnimatorRig rig = Rig();
        // The number goes into JSON, where a culture with a decimal comma would turn 0.25 into
        // 0,25 and break the file.
        string e = exitTime.ToString(CultureInfo.InvariantCulture);
        Animator animator = rig.Build(Controller($$"""
            [ { "name": "Rising", "clip": { "asset": "animation/Up" },
                "transitions": [ { "to": "Rest", "duration": 0, "hasExitTime": true, "exitTime": {{e}} } ] },
              { "name": "Rest" } ]
            """));

        int frame = 0;
        // The longest case is due after 90 frames; the limit of 200 ends the loop if the
        // transition never fires.
        while (animator.currentState == "Rising" && frame < 200)
        {
            rig.Frames(1);
            frame++;
        }

        // The 1-second clip reaches the exit time after exitTime × 60 frames.
        float due = exitTime * 60f;
        // An exit time of 0.25 is due at frame 15, so 15 or 16 passes; the spare frame allows for
        // rounding in the summed frame times. For 1.5 the frame is 90, which requires normalised
        // time to run on past 1 although the clip does not loop.
        Assert.InRange(frame, (int)MathF.Floor(due), (int)MathF.Ceiling(due) + 1);
    }

    [Fact]
    public void Below_1_an_exit_time_on_a_looping_state_is_the_same_point_of_every_loop()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Looping", "clip": { "asset": "animation/Left" },
                "transitions": [ { "to": "Moved", "duration": 0, "hasExitTime": true, "exitTime": 0.5,
                  "conditions": [ { "parameter": "B", "mode": "If" } ] } ] },
              { "name": "Moved", "clip": { "asset": "animation/Right" } } ]
            """));

        // Into the second loop, past its halfway point's window: B comes on at 1.1 and waits for 1.5.
        rig.Frames(66);
        animator.SetBool("B", true);
        // This makes 86 frames, or 1.43 loops, short of the mark at frame 90. An exit time taken
        // once from the start would have been passed long ago and would fire as soon as B is set.
        rig.Frames(20);
        Assert.Equal("Looping", animator.currentState);
        // At 92 frames, or 1.53 loops, the halfway point of the second loop has been passed.
        rig.Frames(6);
        Assert.Equal("Moved", animator.currentState);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_poses_by_the_time_it_has_run()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Left", "clip": { "asset": "animation/Left" },
                "transitions": [ { "to": "Right", "duration": 0.5, "conditions": [ { "parameter": "T", "mode": "If" } ] } ] },
              { "name": "Right", "clip": { "asset": "animation/Right" } } ]
            """));
        rig.Frames(3);
        Assert.Equal(-1f, rig.a.localPosition.X);

        animator.SetTrigger("T");
        // This frame fires the transition and starts the fade at weight 0, so the pose is still
        // wholly that of Left.
        rig.Frames(1);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Right", animator.GetNextAnimatorStateInfo(0).name);
        Assert.Equal(-1f, rig.a.localPosition.X, 4);

        // The fade lasts 30 frames. After 15 the weights are equal and x is 0; after 21 they are
        // 0.3 and 0.7, so x is -0.3 + 0.7 = 0.4.
        rig.Frames(15);
        Assert.Equal(0f, rig.a.localPosition.X, 3);
        rig.Frames(6);
        Assert.Equal(0.4f, rig.a.localPosition.X, 3);

        // The 30th frame completes the fade, and only then does Right become the current state.
        rig.Frames(9);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Right", animator.currentState);
        Assert.Equal(1f, rig.a.localPosition.X, 4);
    }

    [Fact]
    public void A_cross_fade_between_rotations_turns_the_shorter_way_through_the_middle()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Straight", "clip": { "asset": "animation/Left" } },
              { "name": "Turned", "clip": { "asset": "animation/Turned" } } ]
            """));
        rig.Frames(1);
        // CrossFade is called between frames, so the very next frame already advances the fade: 30
        // frames of a one-second fade give a weight of exactly one half, and half of 90 degrees is
        // 45.
        animator.CrossFade("Turned", 1f);
        rig.Frames(30);

        Assert.Equal(45f, QuaternionExtensions.ToEuler(rig.a.localRotation).Y, 1);
        // Left keys only the position: while fading away from it the position goes back towards its rest value.
        Assert.Equal(-0.5f, rig.a.localPosition.X, 3);
    }

    [Fact]
    public void A_cross_fade_cut_short_by_another_fades_on_from_the_pose_it_had_reached()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Left", "clip": { "asset": "animation/Left" },
                "transitions": [ { "to": "Right", "duration": 1, "conditions": [ { "parameter": "T", "mode": "If" } ] } ] },
              { "name": "Right", "clip": { "asset": "animation/Right" },
                "transitions": [ { "to": "Far", "duration": 1, "conditions": [ { "parameter": "T2", "mode": "If" } ] } ] },
              { "name": "Far", "clip": { "asset": "animation/Far" } } ]
            """));
        rig.Frames(1);
        animator.SetTrigger("T");
        // One frame starts the fade and 30 more bring it to one half, midway between x -1 and x 1.
        rig.Frames(31);
        float reached = rig.a.localPosition.X;
        Assert.Equal(0f, reached, 2);

        // Only Right has a transition on T2, so the state being faded to must have its transitions
        // tested while the fade is still running.
        animator.SetTrigger("T2");
        rig.Frames(1);
        // The new fade begins at weight 0 from the mixed pose. Starting from the full pose of
        // Right would make x jump to 1.
        Assert.Equal(reached, rig.a.localPosition.X, 2);
        Assert.Equal("Far", animator.GetNextAnimatorStateInfo(0).name);

        rig.Frames(30);
        Assert.Equal(0.5f * reached + 0.5f * 3f, rig.a.localPosition.X, 2);
        // Together with the 30 before, this is 61 frames, one more than the fade needs, so it is
        // surely finished.
        rig.Frames(31);
        Assert.Equal(3f, rig.a.localPosition.X, 4);
    }

    /// <summary>
    /// Outside the thresholds 0 and 2 the nearest motion plays alone, so -3 gives x -1 and 9 gives
    /// x 1. At 0.5 Right has a quarter of the weight: 0.75 × -1 + 0.25 × 1 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(-3f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(9f, 1f)]
    public void A_blend_shares_its_weight_between_the_two_motions_around_the_parameter_s_value(float f, float x)
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Move", "blend": { "parameter": "F", "motions": [
                { "clip": { "asset": "animation/Left" }, "threshold": 0 },
                { "clip": { "asset": "animation/Right" }, "threshold": 2 } ] } } ]
            """));
        animator.SetFloat("F", f);
        rig.Frames(1);

        Assert.Equal(x, rig.a.localPosition.X, 4);
    }

    [Fact]
    public void A_blend_runs_its_motions_in_step_over_their_weighted_length()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Move", "blend": { "parameter": "F", "motions": [
                { "clip": { "asset": "animation/Right" }, "threshold": 0 },
                { "clip": { "asset": "animation/Long" }, "threshold": 1 } ] } } ]
            """));
        // Halfway between the thresholds the length is 0.5 × 1 + 0.5 × 3 = 2 seconds, so 60 frames
        // bring the normalised time to 0.5.
        animator.SetFloat("F", 0.5f);
        rig.Frames(60);

        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2f, info.length, 4);
        Assert.Equal(0.5f, info.normalizedTime, 2);
        Assert.True(info.loop);
    }

    /// <summary>
    /// Up rises 2 units a second, so y is twice the scaled time: factor 2 over 15 frames is half a
    /// second and gives 1. A factor of 0 holds the state at its start.
    /// </summary>
    [Theory]
    [InlineData(1f, 15, 0.5f)]
    [InlineData(2f, 15, 1f)]
    [InlineData(0.5f, 30, 0.5f)]
    [InlineData(0f, 30, 0f)]
    public void A_state_plays_at_its_speed_times_its_speed_parameter(float factor, int frames, float y)
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Rising", "clip": { "asset": "animation/Up" }, "speedParameter": "F" } ]
            """));
        animator.SetFloat("F", factor);
        rig.Frames(frames);

        Assert.Equal(y, rig.a.localPosition.Y, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalised_time_and_shows_its_pose_at_once()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Rest" }, { "name": "Rising", "clip": { "asset": "animation/Up" } } ]
            """));
        rig.Frames(2);

        animator.Play("Rising", 0, 0.75f);
        // No frame has run since Play, so the pose must have been applied by the call itself.
        Assert.Equal(1.5f, rig.a.localPosition.Y, 4);
        Assert.Equal("Rising", animator.currentState);

        // A start at 1 means the end of the clip. It must not wrap round to the beginning, nor
        // move on in the frames that follow.
        animator.Play("Rising", 0, 1f);
        Assert.Equal(2f, rig.a.localPosition.Y, 4);
        rig.Frames(10);
        Assert.Equal(2f, rig.a.localPosition.Y, 4);

        // An unknown state is reported with a warning and leaves the playing one undisturbed.
        animator.Play("Nowhere");
        Assert.Equal("Rising", animator.currentState);
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("no state 'Nowhere'"));
    }

    [Fact]
    public void What_the_playing_states_do_not_animate_returns_to_its_rest_value_and_unanimated_objects_are_left_alone()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Right", "clip": { "asset": "animation/Right" } }, { "name": "Empty" } ]
            """));
        rig.Frames(2);
        Assert.Equal(1f, rig.a.localPosition.X);

        // No clip in this controller touches B, so the position set by hand must survive. A is
        // animated by Right and therefore goes back to its rest position when Empty plays.
        rig.b.localPosition = new Vector3(5f, 5f, 5f);
        animator.Play("Empty");
        rig.Frames(2);

        Assert.Equal(Vector3.Zero, rig.a.localPosition);
        Assert.Equal(new Vector3(5f, 5f, 5f), rig.b.localPosition);
    }

    [Fact]
    public void A_second_layer_overrides_by_its_weight_only_what_it_animates()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build($$"""
            { {{k_parameters}}, "layers": [
              { "name": "Base", "states": [ { "name": "Left", "clip": { "asset": "animation/Left" } } ] },
              { "name": "Over", "weight": 0.5, "states": [ { "name": "Empty" }, { "name": "Lift", "clip": { "asset": "animation/Lift" } } ] }
            ] }
            """);
        rig.Frames(1);
        // The upper layer starts in Empty, so B still has the height of 1 that the rig gave it.
        Assert.Equal(1f, rig.b.localPosition.Y);

        // No layer is given, yet the state is found in layer 1. At weight 0.5 B goes halfway from
        // 1 to 3, which is 2, while A keeps the pose of the base layer because Lift does not key
        // it.
        animator.Play("Lift");
        Assert.Equal(1, animator.GetCurrentAnimatorStateInfo(1).IsName("Lift") ? 1 : 0);
        Assert.Equal(2f, rig.b.localPosition.Y, 4);
        Assert.Equal(-1f, rig.a.localPosition.X, 4);

        animator.SetLayerWeight(1, 1f);
        rig.Frames(1);
        Assert.Equal(3f, rig.b.localPosition.Y, 4);
    }

    [Fact]
    public void From_any_state_a_transition_is_taken_from_whatever_plays_but_not_into_itself_unless_allowed()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Left", "clip": { "asset": "animation/Left" } },
              { "name": "Rising", "clip": { "asset": "animation/Up" } } ]
            """, """
            [ { "to": "Rising", "duration": 0, "conditions": [ { "parameter": "I", "mode": "Equals", "threshold": 1 } ] },
              { "to": "Rising", "duration": 0, "canTransitionToSelf": true, "conditions": [ { "parameter": "T", "mode": "If" } ] } ]
            """));
        animator.SetInteger("I", 1);
        rig.Frames(30);
        // Held on 1 the first transition would start the state over every frame; it does not.
        Assert.Equal("Rising", animator.currentState);
        // The height is close to 1 after about half a second of play. Restarting in each frame
        // would have kept it near 0.
        Assert.Equal(1f, rig.a.localPosition.Y, 1);

        animator.SetTrigger("T");
        rig.Frames(1);
        Assert.Equal(0f, rig.a.localPosition.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_animators_step_after_late_update_so_a_frame_s_writes_show_in_that_frame_s_pose(bool inLateUpdate)
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""
            [ { "name": "Left", "clip": { "asset": "animation/Left" },
                "transitions": [ { "to": "Right", "duration": 0, "conditions": [ { "parameter": "T", "mode": "If" } ] } ] },
              { "name": "Right", "clip": { "asset": "animation/Right" } } ]
            """));
        PoseProbe probe = rig.root.AddComponent<PoseProbe>();
        probe.watched = rig.a;
        // These frames put the pose of Left in place before the probe is given anything to do.
        rig.Frames(2);

        if (inLateUpdate) probe.onLateUpdate = () => animator.SetTrigger("T");
        else probe.onUpdate = () => animator.SetTrigger("T");
        rig.Frames(1);

        // Both script callbacks still see the old pose, even after the trigger was set. The new
        // one is there when the frame ends, so the animator steps after LateUpdate.
        Assert.Equal(-1f, probe.seenInUpdate);
        Assert.Equal(-1f, probe.seenInLateUpdate);
        Assert.Equal(1f, rig.a.localPosition.X);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void While_the_game_is_paused_only_an_animator_on_unscaled_time_plays_on(AnimatorUpdateMode mode, float y)
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""[ { "name": "Rising", "clip": { "asset": "animation/Up" } } ]"""));
        animator.updateMode = mode;
        Time.timeScale = 0f;
        rig.Frames(30);
        // The time scale is static and outlives this test, so it is put back before the assertion,
        // which might throw.
        Time.timeScale = 1f;

        // On unscaled time 30 frames are half a second, which takes Up to y 1.
        Assert.Equal(y, rig.a.localPosition.Y, 3);
    }

    [Fact]
    public void A_disabled_animator_holds_still_and_goes_on_where_it_was_when_enabled_again()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.Build(Controller("""[ { "name": "Rising", "clip": { "asset": "animation/Up" } } ]"""));
        rig.Frames(15);
        animator.enabled = false;
        rig.Frames(30);
        Assert.Equal(0.5f, rig.a.localPosition.Y, 3);

        animator.enabled = true;
        // This makes 30 enabled frames in all, hence y 1. Had the disabled frames counted, the
        // clip would have reached its end at y 2.
        rig.Frames(15);
        Assert.Equal(1f, rig.a.localPosition.Y, 3);
    }
}

/// <summary>Runs the given actions, then records a transform's x, in Update and in LateUpdate.</summary>
public sealed class PoseProbe : MonoBehaviour
{
    /// <summary>
    /// Must be set before the first frame runs, because both callbacks read it without a null
    /// check.
    /// </summary>
    public Transform? watched;
    public Action? onUpdate;
    public Action? onLateUpdate;
    /// <summary>
    /// Holds the latest frame's value only; each frame overwrites it.
    /// </summary>
    public float seenInUpdate;
    public float seenInLateUpdate;

    protected internal override void Update()
    {
        // The action runs before the reading, so a change of pose made directly by the action
        // would be recorded.
        onUpdate?.Invoke();
        seenInUpdate = watched!.localPosition.X;
    }

    protected internal override void LateUpdate()
    {
        onLateUpdate?.Invoke();
        seenInLateUpdate = watched!.localPosition.X;
    }
}
