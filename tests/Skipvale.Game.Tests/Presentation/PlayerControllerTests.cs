/*
 * Sets parameters on the character model's Animator and checks which animation each of its two
 * layers goes to: layer 0 for the body, layer 1 for the upper body. Apart from the gallery test,
 * no frame loop runs; time moves just when a test calls Evaluate. AnimationTarget is read right
 * after a one-frame evaluation, when a transition has barely begun, while currentState is read
 * after longer evaluations have let it finish.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Presentation;

/// <summary>The player's animation controller in the game's content, driven the way the feed drives it.</summary>
public class PlayerControllerTests
{
    private const float k_frame = 1f / 60f;

    /// <summary>
    /// Checks for the controller up front, so a model without one fails here and not in a later
    /// state comparison.
    /// </summary>
    private static Animator Figure()
    {
        GameObject model = CharacterModel.Instantiate();
        Animator animator = model.GetComponent<Animator>()!;
        Assert.True(animator.hasController);
        return animator;
    }

    /// <summary>
    /// The number and the trigger must both be set before Evaluate, because the transition is
    /// chosen during that call from the values it finds. One frame is enough to start the
    /// transition, not to finish it.
    /// </summary>
    private static void Enter(Animator animator, int state)
    {
        animator.SetInteger("State", state);
        animator.SetTrigger("On State Changed");
        animator.Evaluate(k_frame);
    }

    // The player's state list in the levels' order, and the animation each one leads to.
    public static TheoryData<int, string> states => new()
    {
        { 0, "Locomotion" }, { 1, "Locomotion" }, { 2, "Brake" }, { 3, "Crouch" }, { 4, "Crawl" }, { 5, "Air" },
        { 6, "Spin" }, { 7, "Dash" }, { 8, "Air Dive" }, { 9, "Backflip" }, { 10, "Stomp Start" }, { 11, "Glide" },
        { 12, "Wall Drag" }, { 13, "Ledge Hang" }, { 14, "Ledge Climb" }, { 15, "Pole" }, { 16, "Swim" }, { 17, "Hurt" },
        { 18, "Die" },
    };

    [Theory]
    [MemberData(nameof(states))]
    public void Each_player_state_leads_the_base_layer_to_its_animation_on_the_state_change_trigger(int state, string animation)
    {
        Animator animator = Figure();
        // The figure first enters another state, so each case is a real change: Swim (16) is the
        // start for the other states, and Swim itself starts from Dash (7).
        int from = state == 16 ? 7 : 16;
        Enter(animator, from);
        // Half a second completes the transition into the starting state, which the next assertion
        // confirms.
        animator.Evaluate(0.5f);
        Assert.Equal(from == 16 ? "Swim" : "Dash", animator.currentState);

        Enter(animator, state);

        Assert.Equal(animation, PresentationScene.AnimationTarget(animator, 0));
        // The transition must use up the trigger; if it stayed set, a later evaluation could start
        // the transition again.
        Assert.False(animator.IsTriggerSet("On State Changed"));
    }

    [Fact]
    public void Without_the_trigger_a_changed_state_number_starts_nothing()
    {
        Animator animator = Figure();
        // Sets the number for Spin but skips Enter, so the trigger stays unset and the figure must
        // remain in Locomotion.
        animator.SetInteger("State", 6);
        animator.Evaluate(k_frame);
        Assert.Equal("Locomotion", PresentationScene.AnimationTarget(animator, 0));
    }

    [Fact]
    public void A_second_jump_in_the_air_somersaults_then_goes_back_to_the_air_blend()
    {
        Animator animator = Figure();
        animator.SetBool("Is Grounded", false);
        animator.SetFloat("Vertical Speed", 12f);
        Enter(animator, 5);
        Assert.Equal("Air", PresentationScene.AnimationTarget(animator, 0));

        // The state number stays 5 for both jumps; the counter of 2 is what selects Double Jump
        // over Air.
        animator.SetInteger("Jump Counter", 2);
        Enter(animator, 5);
        Assert.Equal("Double Jump", PresentationScene.AnimationTarget(animator, 0));
        // The long evaluation plays the somersault out, and the extra frame lets the transition
        // back to Air be taken.
        animator.Evaluate(0.6f);
        animator.Evaluate(k_frame);
        Assert.Equal("Air", PresentationScene.AnimationTarget(animator, 0));
    }

    [Fact]
    public void A_dive_turns_into_a_belly_slide_on_the_ground_and_back_into_a_dive_off_it()
    {
        Animator animator = Figure();
        animator.SetBool("Is Grounded", false);
        Enter(animator, 8);
        animator.Evaluate(0.3f);
        Assert.Equal("Air Dive", animator.currentState);

        // From here the grounded flag alone switches between dive and slide; neither the state
        // number nor the trigger is touched.
        animator.SetBool("Is Grounded", true);
        animator.Evaluate(k_frame);
        Assert.Equal("Belly Slide", PresentationScene.AnimationTarget(animator, 0));
        animator.Evaluate(0.3f);
        animator.SetBool("Is Grounded", false);
        animator.Evaluate(k_frame);
        Assert.Equal("Air Dive", PresentationScene.AnimationTarget(animator, 0));
    }

    [Fact]
    public void A_stomp_winds_up_then_plunges_and_lands_when_it_touches_the_ground()
    {
        Animator animator = Figure();
        animator.SetBool("Is Grounded", false);
        Enter(animator, 10);
        animator.Evaluate(0.5f);
        Assert.Equal("Stomp Start", animator.currentState);

        // The wind-up is still running after about 0.52 seconds. These two evaluations bring the
        // total to about 1.07, by which time the plunge must have taken over without a new
        // trigger.
        animator.Evaluate(0.35f);
        animator.Evaluate(0.2f);
        Assert.Equal("Stomp Fall", animator.currentState);
        // A further second in the air shows that the plunge waits for the ground and does not end
        // with time.
        animator.Evaluate(1f);
        Assert.Equal("Stomp Fall", animator.currentState);

        animator.SetBool("Is Grounded", true);
        animator.Evaluate(k_frame);
        Assert.Equal("Stomp Land", PresentationScene.AnimationTarget(animator, 0));
    }

    [Fact]
    public void The_upper_body_picks_up_carries_and_throws_over_whatever_the_legs_do()
    {
        Animator animator = Figure();
        Assert.Equal("Empty", animator.GetCurrentAnimatorStateInfo(1).name);

        animator.SetBool("Is Holding", true);
        animator.Evaluate(k_frame);
        Assert.Equal("Pick Up", PresentationScene.AnimationTarget(animator, 1));
        // The first evaluation plays the pick-up out and the second lets the blend into Hold
        // finish; the throw below is given time in the same two parts.
        animator.Evaluate(0.5f);
        animator.Evaluate(0.2f);
        Assert.Equal("Hold", animator.GetCurrentAnimatorStateInfo(1).name);

        // Moves the base layer to Air while the item is held, to show that layer 1 keeps Hold
        // through a state change.
        Enter(animator, 5);
        animator.Evaluate(0.3f);
        Assert.Equal("Air", animator.currentState);
        Assert.Equal("Hold", animator.GetCurrentAnimatorStateInfo(1).name);

        animator.SetBool("Is Holding", false);
        animator.Evaluate(k_frame);
        Assert.Equal("Throw", PresentationScene.AnimationTarget(animator, 1));
        animator.Evaluate(0.4f);
        animator.Evaluate(0.3f);
        Assert.Equal("Empty", animator.GetCurrentAnimatorStateInfo(1).name);
    }

    [Fact]
    public void The_gallery_scene_loads_and_poses_every_figure_without_a_complaint()
    {
        CharacterModel.Instantiate();
        Content.Initialize(Content.FindDefaultRoot());
        SceneManager.LoadScene("CharacterGalleryScene");
        FrameLoop.Run(30);

        Assert.Equal("CharacterGalleryScene", SceneManager.GetActiveScene().name);
        Animator[] figures = EngineObject.FindObjectsOfType<Animator>();
        // Assert.All passes on an empty array, so this minimum is what gives the next check its
        // meaning.
        Assert.True(figures.Length >= 20);
        Assert.All(figures, f => Assert.True(f.hasController));
        Assert.Equal("Ledge Hang", GameObject.Find("Ledge hang")!.GetComponent<Animator>()!.currentState);
        Assert.DoesNotContain(Debug.entries, e => e.type is LogType.Warning or LogType.Error or LogType.Exception);
    }
}
