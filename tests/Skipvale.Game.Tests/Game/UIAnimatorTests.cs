/*
 * Checks how UIAnimator drives an Animator through its show and hide triggers and tells listeners
 * about it. Each test builds a panel with Panel, calls it directly, then reads the animator's
 * state and triggers and the list of events heard.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class UIAnimatorTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static (UIAnimator panel, Animator animator, List<string> heard) Panel(bool hiddenOnAwake)
    {
        var go = new GameObject("Panel");
        // Built inactive, so the panel wakes only at SetActive(true), after hidenOnAwake is set
        // and the listeners are attached; a hide announced on waking would therefore land in the
        // list.
        go.SetActive(false);
        Animator animator = go.AddComponent<Animator>();
        animator.defaultState = "Normal";
        UIAnimator panel = go.AddComponent<UIAnimator>();
        panel.hidenOnAwake = hiddenOnAwake;
        var heard = new List<string>();
        panel.OnShow.AddListener(() => heard.Add("OnShow"));
        panel.OnHide.AddListener(() => heard.Add("OnHide"));
        go.SetActive(true);
        return (panel, animator, heard);
    }

    [Theory]
    [InlineData(true, "Hide")]
    [InlineData(false, "Normal")]
    public void A_panel_hidden_on_awake_starts_in_the_hidden_state_without_announcing_a_hide(bool hidden, string state)
    {
        (UIAnimator _, Animator animator, List<string> heard) = Panel(hidden);

        Assert.Equal(state, animator.currentState);
        Assert.False(animator.IsTriggerSet("Hide"));
        Assert.Empty(heard);
    }

    [Fact]
    public void Show_and_hide_set_their_triggers_and_announce_themselves_without_switching_the_object()
    {
        (UIAnimator panel, Animator animator, List<string> heard) = Panel(true);

        panel.Show();
        Assert.True(animator.IsTriggerSet("Show"));
        // The frame gives the animator a chance to act on Show before Hide is set.
        GameWorld.Frames(1);
        panel.Hide();
        Assert.True(animator.IsTriggerSet("Hide"));

        Assert.Equal(["OnShow", "OnHide"], heard);
        // After Hide the object is still active; only the explicit SetActive(false) below switches
        // it off.
        Assert.True(panel.gameObject.activeSelf);
        panel.SetActive(false);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Renamed_triggers_are_the_ones_set()
    {
        (UIAnimator panel, Animator animator, _) = Panel(false);
        panel.showTrigger = "Open";
        panel.hideTrigger = "Close";

        // No frame runs between the two calls or before the checks, so both triggers can be
        // examined together.
        panel.Show();
        panel.Hide();

        Assert.True(animator.IsTriggerSet("Open"));
        Assert.True(animator.IsTriggerSet("Close"));
        Assert.False(animator.IsTriggerSet("Show"));
    }
}
