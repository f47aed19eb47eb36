/*
 * Drives the panels' animator controller from the content folder through its Hide and Show
 * transitions and checks what it writes to a real panel. Panel() builds the canvas, the panel and
 * its animator from a reset engine, and each test then sets states or triggers and steps frames by
 * hand. Because frames are counted, a check names an exact moment of a transition. The resting
 * place s_place is the base for positions, with the hidden pose 80 units below it.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.Animation;

/// <summary>The interface panels' controller in the game's content: show, hide and the hidden pose.</summary>
public sealed class PanelControllerTests
{
    private static readonly Vector2 s_place = new(10f, 20f);

    /// <summary>
    /// Setup has to come in this order: the reset and the content root before the load, and the
    /// rect and group on the panel before the controller that animates them.
    /// </summary>
    private static (Animator animator, RectTransform rect, CanvasGroup group) Panel()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.root = Content.FindDefaultRoot();
        Assets.Clear();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvas.transform, false);
        RectTransform rect = panel.AddComponent<RectTransform>();
        rect.anchoredPosition = s_place;
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        Animator animator = panel.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.controller = Assets.Load<AnimatorController>("animation/ui/PanelController");
        Assert.NotNull(animator.controller);
        return (animator, rect, group);
    }

    [Fact]
    public void Playing_Hide_at_its_end_puts_the_panel_in_the_hidden_pose_at_once()
    {
        (Animator animator, RectTransform rect, CanvasGroup group) = Panel();

        // A normalized time of 1 is the end of the state. No frame runs before the checks below,
        // so Play itself must write the pose.
        animator.Play("Hide", 0, 1f);

        Assert.Equal(0f, group.alpha);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);
        Assert.Equal(s_place + new Vector2(0f, -80f), rect.anchoredPosition);
        FrameLoop.Run(30);
        Assert.Equal("Hide", animator.currentState);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Show_and_Hide_slide_and_fade_the_panel_in_a_quarter_second_even_while_the_game_is_paused()
    {
        (Animator animator, RectTransform rect, CanvasGroup group) = Panel();
        animator.Play("Hide", 0, 1f);
        Time.timeScale = 0f;

        animator.SetTrigger("Show");
        // Nine frames of a sixtieth are 0.15 s, inside the quarter-second slide; the twelve below
        // bring it to 0.35 s, past its end.
        FrameLoop.Run(9);
        Assert.InRange(group.alpha, 0.2f, 0.8f);
        Assert.InRange(rect.anchoredPosition.Y, s_place.Y - 80f, s_place.Y - 1f);
        FrameLoop.Run(12);
        Assert.Equal("Normal", animator.currentState);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable && group.blocksRaycasts);
        Assert.Equal(s_place, rect.anchoredPosition);

        // The pointer passes through as soon as the short cross-fade into Hide is half way.
        animator.SetTrigger("Hide");
        FrameLoop.Run(3);
        Assert.False(group.blocksRaycasts);
        FrameLoop.Run(18);
        Assert.Equal("Hide", animator.currentState);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(s_place + new Vector2(0f, -80f), rect.anchoredPosition);
        // Both transitions must have consumed their triggers, or a later frame could fire them
        // again.
        Assert.False(animator.IsTriggerSet("Show") || animator.IsTriggerSet("Hide"));
        Time.timeScale = 1f;
        Assert.DoesNotContain(Debug.entries, e => e.type != LogType.Log);
    }
}
