/*
 * Drives UIHorizontalAutoScroll with simulated keys and a gamepad stick, and checks both the child
 * index it steps and the scroll position that glides after it. Row builds a new scene and comes
 * first in each test. HoldAndRecord then presses a key and logs when the index changes, and the
 * tests compare those times, or horizontalNormalizedPosition, with values worked out by hand. Game
 * time advances in InterfaceScene frames of 1/60 s, so durations can be counted in frames.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

public sealed class UIHorizontalAutoScrollTests
{
    /// <summary>
    /// Row writes this to the input module and the timing test expects it back, so both use the
    /// same delay.
    /// </summary>
    private const float k_repeatDelay = 0.5f;

    /// <summary>A 400-unit view over a row of <paramref name="cards"/> 300-unit cards, scrolled by the helper.</summary>
    private static UIHorizontalAutoScroll Row(int cards, out ScrollRect scroll)
    {
        InterfaceScene.Fresh();
        Canvas canvas = InterfaceScene.Canvas();
        EventSystem system = InterfaceScene.EventSystem();
        system.GetComponent<InputSystemUIInputModule>()!.moveRepeatDelay = k_repeatDelay;
        RectTransform view = InterfaceScene.Element("View", canvas, 100f, 100f, 400f, 300f);
        // Stays inactive until the content is assigned and the cards exist, so the helper starts
        // up on a complete row.
        view.gameObject.SetActive(false);
        scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        // Without inertia, and clamped, the view neither drifts nor overshoots, so the measured
        // positions come from the helper's glide.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Five cards make 1500 units in a 400-unit view. The tests expect the normalized position
        // to be index / (cards - 1), so each of the four steps is worth 0.25.
        RectTransform content = InterfaceScene.Element("Content", view, 0f, 0f, cards * 300f, 300f);
        for (int i = 0; i < cards; i++) InterfaceScene.Element("Card " + i, content, i * 300f, 0f, 300f, 300f);
        scroll.content = content;
        UIHorizontalAutoScroll auto = view.gameObject.AddComponent<UIHorizontalAutoScroll>();
        view.gameObject.SetActive(true);
        return auto;
    }

    private static void Hold(Key key, bool down) => Keyboard.current.SetKey(key, down);

    /// <summary>Holds the key for <paramref name="frames"/> frames; the game time of each step of the child index.</summary>
    private static List<(float time, int child)> HoldAndRecord(UIHorizontalAutoScroll auto, Key key, int frames)
    {
        var steps = new List<(float, int)>();
        // Read before the key goes down, so a step on the very first frame is recorded.
        int last = auto.currentChild;
        Hold(key, true);
        for (int i = 0; i < frames; i++)
        {
            InterfaceScene.Frame();
            if (auto.currentChild != last) steps.Add((Time.time, auto.currentChild));
            last = auto.currentChild;
        }
        // No frame runs after the release here, so a caller must run one before pressing again, or
        // the helper sees one unbroken hold.
        Hold(key, false);
        return steps;
    }

    // The press may come at any moment of the game: the steps keep their timing relative to it.
    [Theory]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(47)]
    [InlineData(90)]
    [InlineData(133)]
    public void Holding_right_over_five_cards_steps_at_once_then_after_the_repeat_delay_then_every_tenth_of_a_second(int idleFrames)
    {
        UIHorizontalAutoScroll auto = Row(5, out _);
        InterfaceScene.Frames(idleFrames);
        // The key goes down before the next frame runs, so the first step is due at that frame's
        // time.
        float pressed = Time.time + InterfaceScene.k_frame;
        List<(float time, int child)> steps = HoldAndRecord(auto, Key.RightArrow, 120);

        // 120 frames are 2 s, while the last step is due about 0.7 s after the press. The rest of
        // the hold shows that the index stops at 4.
        Assert.Equal([1, 2, 3, 4], steps.Select(s => s.child));
        Assert.Equal(pressed, steps[0].time, 4);
        // Each later step comes on the first frame strictly after its due time.
        Assert.InRange(steps[1].time - steps[0].time, k_repeatDelay, k_repeatDelay + InterfaceScene.k_frame + 1e-4f);
        // Starts at 2 because the gap before steps[1] is the longer repeat delay, checked above.
        for (int i = 2; i < steps.Count; i++)
            Assert.InRange(steps[i].time - steps[i - 1].time, 0.1f, 0.1f + InterfaceScene.k_frame + 1e-4f);
        Assert.Equal(4, auto.currentChild);
    }

    [Fact]
    public void Releasing_resets_the_timing_so_each_tap_steps_once()
    {
        UIHorizontalAutoScroll auto = Row(5, out ScrollRect scroll);
        InterfaceScene.Frames(60);
        for (int tap = 1; tap <= 3; tap++)
        {
            // Three frames are 0.05 s, far below the 0.5 s delay, so a tap yields one step. The
            // two frames that follow let the release register.
            HoldAndRecord(auto, Key.RightArrow, 3);
            InterfaceScene.Frames(2);
            Assert.Equal(tap, auto.currentChild);
        }
        HoldAndRecord(auto, Key.LeftArrow, 3);
        InterfaceScene.Frames(30);
        Assert.Equal(2, auto.currentChild);
        // Three taps right and one left end on index 2 of 4, which is 0.5. The 30 idle frames
        // outlast the 15-frame glide.
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(Key.LeftArrow, 0)]
    [InlineData(Key.RightArrow, 2)]
    public void The_index_stays_within_the_children(Key key, int end)
    {
        UIHorizontalAutoScroll auto = Row(3, out ScrollRect scroll);
        InterfaceScene.Frames(60);
        HoldAndRecord(auto, key, 120);
        InterfaceScene.Frames(30);
        Assert.Equal(end, auto.currentChild);
        // With three cards the last index is 2, so the ends map to 0 and 1.
        Assert.Equal(end / 2f, scroll.horizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_glide_takes_the_scroll_duration_and_moves_linearly()
    {
        UIHorizontalAutoScroll auto = Row(5, out ScrollRect scroll);
        InterfaceScene.Frames(60);
        Hold(Key.RightArrow, true);
        var positions = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            InterfaceScene.Frame();
            // Released after one frame to keep this to a single step. That frame already moves the
            // view by a fifteenth, so positions[0] is about 0.0167.
            if (i == 0) Hold(Key.RightArrow, false);
            positions.Add(scroll.horizontalNormalizedPosition);
        }

        // One step of four: a quarter of the way, over 15 frames of 1/60 s.
        for (int i = 0; i < 15; i++) Assert.Equal(0.25f * (i + 1) / 15f, positions[i], 3);
        Assert.All(positions.Skip(15), p => Assert.Equal(0.25f, p, 4));
    }

    [Fact]
    public void A_step_during_a_glide_restarts_the_glide_from_where_it_is()
    {
        UIHorizontalAutoScroll auto = Row(5, out ScrollRect scroll);
        InterfaceScene.Frames(60);
        HoldAndRecord(auto, Key.RightArrow, 1);
        // With the press frame this makes six of 15 frames, so midway is about 0.25 * 6 / 15 =
        // 0.1.
        InterfaceScene.Frames(5);
        float midway = scroll.horizontalNormalizedPosition;
        Assert.InRange(midway, 0.05f, 0.2f);

        HoldAndRecord(auto, Key.RightArrow, 1);
        // From 0.1 the first frame of the new glide adds 0.4 / 15, giving about 0.127.
        float first = scroll.horizontalNormalizedPosition;
        // The new glide runs from the midway point to the second card in 15 frames.
        Assert.Equal(midway + (0.5f - midway) / 15f, first, 3);
        InterfaceScene.Frames(20);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 4);
    }

    [Fact]
    public void A_stick_resting_inside_the_dead_zone_does_not_scroll()
    {
        UIHorizontalAutoScroll auto = Row(5, out _);
        InterfaceScene.Frames(60);
        Gamepad pad = Gamepad.Connect();
        pad.SetStick(true, new Vector2(0.2f, 0f));
        InterfaceScene.Frames(60);
        Assert.Equal(0, auto.currentChild);
        // A firm push must step, which proves that the stick reaches the helper and that the zero
        // above came from the dead zone.
        pad.SetStick(true, new Vector2(0.9f, 0f));
        InterfaceScene.Frames(2);
        Assert.Equal(1, auto.currentChild);
    }
}
