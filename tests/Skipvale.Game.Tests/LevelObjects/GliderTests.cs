/*
 * Checks how a glider worn by the player unfolds and folds as the player enters and leaves the
 * gliding state. Gliding builds the scene and hands it back with the glider. Each test then works
 * the pad, steps until the state it wants is reached, and reads the glider's scale, sounds and
 * trails. The x scale measures how far it is open: 0 is folded, 1 is fully open.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class GliderTests
{
    /// <summary>A player high above the floor with a glider on its back and a trail at each wing tip (or none).</summary>
    private static (MovesetScene s, Glider glider) Gliding(bool withTrails = true)
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        var go = new GameObject("Glider");
        // Kept inactive until its clips and trails are filled in, so the glider is switched on
        // with them in place.
        go.SetActive(false);
        go.transform.SetParent(s.player.skin, false);
        go.transform.localPosition = new Vector3(0f, 1.6f, -0.3f);
        go.AddComponent<AudioSource>();
        Glider glider = go.AddComponent<Glider>();
        glider.openAudio = ObjectsWorld.Clip("open");
        glider.closeAudio = ObjectsWorld.Clip("close");
        if (withTrails)
        {
            glider.trails = new List<TrailRenderer>();
            foreach (float x in (float[])[-1.2f, 1.2f])
            {
                var tip = new GameObject("Tip");
                tip.transform.SetParent(go.transform, false);
                tip.transform.localPosition = new Vector3(x, 0f, 0f);
                glider.trails.Add(tip.AddComponent<TrailRenderer>());
            }
        }
        go.SetActive(true);
        s.Step(2);
        return (s, glider);
    }

    private static float Scale(Glider glider) => glider.transform.localScale.X;

    /// <summary>
    /// Not the opposite of Silent: with one trail on and one off, both are false. Both need a scene
    /// built with trails, since the list is dereferenced.
    /// </summary>
    private static bool Emitting(Glider glider) => glider.trails!.TrueForAll(t => t.emitting);

    private static bool Silent(Glider glider) => glider.trails!.TrueForAll(t => !t.emitting);

    [Fact]
    public void It_stays_folded_through_a_plain_jump_and_opens_only_while_the_player_glides()
    {
        (MovesetScene s, Glider glider) = Gliding();
        AudioSource audio = glider.GetComponent<AudioSource>()!;
        Assert.Equal(Vector3.Zero, glider.transform.localScale);
        Assert.True(Silent(glider));

        s.Tap("Jump");
        s.Settle();
        Assert.Equal(0f, Scale(glider));

        // Jump, and hold the glide button on the way down.
        s.pad.Hold("Jump");
        s.Step();
        s.pad.Hold("Glide");
        Assert.True(s.StepUntil<GlidingPlayerState>(90));
        Assert.Equal(["open"], ObjectsWorld.Heard(audio));
        Assert.True(Emitting(glider));
        s.Seconds(0.35f);
        // About half open after 0.35 s, which fits a steady opening of some 0.7 s; the 0.4 s that
        // follow take it past the end.
        Assert.InRange(Scale(glider), 0.45f, 0.55f);
        s.Seconds(0.4f);
        Assert.Equal(Vector3.One, glider.transform.localScale);

        s.pad.Release("Glide");
        Assert.True(s.StepUntil<FallPlayerState>(5));
        // The list holds "close" alone, so Heard does not report again the "open" it returned
        // above.
        Assert.Equal(["close"], ObjectsWorld.Heard(audio));
        Assert.True(Silent(glider));
        s.Seconds(0.35f);
        Assert.InRange(Scale(glider), 0.45f, 0.55f);
        s.Seconds(0.4f);
        Assert.Equal(Vector3.Zero, glider.transform.localScale);
    }

    [Fact]
    public void A_glide_cut_short_folds_the_glider_from_full_size()
    {
        (MovesetScene s, Glider glider) = Gliding(withTrails: false);
        s.pad.Hold("Jump");
        s.Step();
        s.pad.Hold("Glide");
        Assert.True(s.StepUntil<GlidingPlayerState>(90));
        s.Seconds(0.2f);
        // The glide is ended early: 0.2 s of a 0.7 s opening is a scale of about 0.29.
        Assert.InRange(Scale(glider), 0.2f, 0.35f);

        s.pad.Release("Glide");
        Assert.True(s.StepUntil<FallPlayerState>(5));
        // Folding starts from 1, not from the 0.29 reached. One frame of a 0.7 s fold leaves about
        // 0.976, so the lower bound allows a single frame of closing.
        Assert.InRange(Scale(glider), 0.97f, 1f);
        s.Seconds(0.75f);
        Assert.Equal(0f, Scale(glider));
    }
}
