/*
 * Covers the values an Animator holds: defaults, access by name or hash, triggers, start values,
 * and what happens to names the controller does not know. Most tests share one two-state
 * controller, built by Rig, in which the trigger Go leads from Rest to Moved, and back only while
 * Flag is off. Parameters are set between frames and take effect on the states when rig.Frames
 * steps the engine. The last test uses a bare Animator without any controller.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.Animation;

public sealed class AnimatorParameterTests
{
    /// <summary>
    /// Rest comes first and no default state is named, so the tests start in Rest. Flag defaults to
    /// true, which blocks the way back until a test clears it. Both transitions have duration 0, so
    /// a change of state is complete within one frame.
    /// </summary>
    private const string k_controller = """
        {
          "parameters": [
            { "name": "Speed", "type": "Float", "defaultFloat": 1.5 },
            { "name": "Count", "type": "Int", "defaultInt": 3 },
            { "name": "Flag", "type": "Bool", "defaultBool": true },
            { "name": "Go", "type": "Trigger" },
            { "name": "Other", "type": "Trigger" }
          ],
          "layers": [ { "name": "Base", "states": [
            { "name": "Rest", "transitions": [
              { "to": "Moved", "duration": 0, "conditions": [ { "parameter": "Go", "mode": "If" } ] } ] },
            { "name": "Moved", "clip": { "asset": "animation/Up" }, "transitions": [
              { "to": "Rest", "duration": 0, "conditions": [ { "parameter": "Go", "mode": "If" }, { "parameter": "Flag", "mode": "IfNot" } ] } ] }
          ] } ]
        }
        """;

    private static AnimatorRig Rig()
    {
        var rig = new AnimatorRig();
        // The clip is written before Build, because loading a controller that names a missing clip
        // fails. Both keys hold y at 2, so the height of A shows whether Moved is being played.
        rig.Curve("Up", "A", "localPosition", "[[0, 0, 2, 0], [1, 0, 2, 0]]");
        rig.Build(k_controller);
        return rig;
    }

    [Fact]
    public void Parameters_start_at_the_controller_s_defaults_and_read_back_by_name_and_by_hash()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.animator;

        Assert.Equal(1.5f, animator.GetFloat("Speed"));
        Assert.Equal(3, animator.GetInteger("Count"));
        Assert.True(animator.GetBool("Flag"));
        Assert.False(animator.IsTriggerSet("Go"));

        // Writes by hash are read back by name and the other way round, so both must reach the
        // same slot.
        animator.SetFloat(Animator.StringToHash("Speed"), 0.25f);
        animator.SetInteger("Count", -7);
        animator.SetBool(Animator.StringToHash("Flag"), false);
        Assert.Equal(0.25f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(-7, animator.GetInteger(Animator.StringToHash("Count")));
        Assert.False(animator.GetBool("Flag"));
        // Correct names and types must not cause a single log entry.
        Assert.Empty(Debug.entries);
    }

    [Fact]
    public void A_parameter_the_controller_lacks_or_types_otherwise_is_kept_aside_with_one_warning()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.animator;

        // Three calls give two warnings, since the second use of 'Sped' is silent. Writing 9 as a
        // float to the Int 'Count' is stored apart and leaves the integer at 3.
        animator.SetFloat("Sped", 2f);
        animator.SetFloat("Sped", 3f);
        animator.SetFloat("Count", 9f);

        Assert.Equal(3f, animator.GetFloat("Sped"));
        Assert.Equal(3, animator.GetInteger("Count"));
        LogEntry[] warnings = Debug.entries.Where(e => e.type == LogType.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("has no parameter 'Sped'", warnings[0].message);
        Assert.Contains("has no Float parameter 'Count' (it is Int)", warnings[1].message);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_fires_on_it_and_fires_it_once()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.animator;

        animator.SetTrigger("Go");
        rig.Frames(1);
        Assert.Equal("Moved", animator.currentState);
        Assert.False(animator.IsTriggerSet("Go"));

        // Back needs Flag off as well: the trigger waits, set, until a transition can use it.
        animator.SetTrigger("Go");
        rig.Frames(5);
        Assert.Equal("Moved", animator.currentState);
        Assert.True(animator.IsTriggerSet("Go"));

        // Go is still set from before, so clearing Flag is enough to let the transition fire.
        animator.SetBool("Flag", false);
        rig.Frames(1);
        Assert.Equal("Rest", animator.currentState);
        Assert.False(animator.IsTriggerSet("Go"));
        // If Go had stayed set, Rest would leave for Moved again in these frames.
        rig.Frames(3);
        Assert.Equal("Rest", animator.currentState);
    }

    [Fact]
    public void A_trigger_no_condition_tests_stays_set_and_a_reset_trigger_fires_nothing()
    {
        using AnimatorRig rig = Rig();
        Animator animator = rig.animator;

        animator.SetTrigger("Other");
        animator.SetTrigger("Go");
        // The reset comes before any frame has run, so no transition has seen Go.
        animator.ResetTrigger("Go");
        rig.Frames(3);

        Assert.Equal("Rest", animator.currentState);
        Assert.True(animator.IsTriggerSet("Other"));
        Assert.False(animator.IsTriggerSet("Go"));
    }

    [Fact]
    public void Start_values_set_the_parameters_and_play_a_state_from_a_point_before_the_first_frame()
    {
        using AnimatorRig rig = Rig();
        AnimatorStartValues start = rig.root.AddComponent<AnimatorStartValues>();
        start.floats = [new AnimatorStartValues.Value { parameter = "Speed", value = 4f }];
        // An integer start value is given as a float and rounded to the nearest, not cut off: 6.6
        // becomes 7. For a bool, 0 means false.
        start.integers = [new AnimatorStartValues.Value { parameter = "Count", value = 6.6f }];
        start.bools = [new AnimatorStartValues.Value { parameter = "Flag", value = 0f }];
        start.state = "Moved";
        start.normalizedTime = 0.5f;
        // At speed 0 the frame adds no time, so the start point can be compared exactly. At speed
        // 1 the one-second clip would have moved on by 1/60.
        rig.animator.speed = 0f;
        rig.Frames(1);

        Assert.Equal(4f, rig.animator.GetFloat("Speed"));
        Assert.Equal(7, rig.animator.GetInteger("Count"));
        Assert.False(rig.animator.GetBool("Flag"));
        Assert.Equal("Moved", rig.animator.currentState);
        Assert.Equal(0.5f, rig.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(2f, rig.a.localPosition.Y);
    }

    [Fact]
    public void Without_a_controller_the_animator_keeps_values_and_the_name_of_the_state_it_was_told_to_play()
    {
        // This test does without the rig, so it resets the engine itself.
        FrameLoop.Reset();
        var go = new GameObject("Plain");
        Animator animator = go.AddComponent<Animator>();

        animator.SetFloat("Lateral Speed", 2.5f);
        animator.SetInteger("Health", 2);
        animator.SetBool("Open", true);
        animator.SetTrigger("Hit");
        // No state 'walk' exists anywhere; the name is merely remembered, and running frames does
        // not clear it.
        animator.Play("walk");
        FrameLoop.Run(2);

        Assert.Equal(2.5f, animator.GetFloat("Lateral Speed"));
        Assert.Equal(2, animator.GetInteger("Health"));
        Assert.True(animator.GetBool("Open"));
        Assert.True(animator.IsTriggerSet("Hit"));
        Assert.Equal("walk", animator.currentState);
        Assert.False(animator.hasController);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }
}
