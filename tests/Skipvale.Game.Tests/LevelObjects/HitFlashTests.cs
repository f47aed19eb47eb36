/*
 * Checks the colour flash that damage sets off on a target's renderers. Create builds a target
 * with Health, HitFlash and several renderers sharing one material; the tests then start a flash
 * through Damage or directly through Flash, run a counted number of frames and compare the
 * colours. The counts rest on 60 frames a second and a default fade of about half a second, or 30
 * frames.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class HitFlashTests
{
    private static readonly Color s_skin = new(0.2f, 0.4f, 0.6f, 1f);
    /// <summary>
    /// Given to every renderer, so a tint written to the shared material instead of a renderer's
    /// own would show up here.
    /// </summary>
    private readonly Material m_shared = new(s_skin, "Skin");

    private (Health health, HitFlash flash, MeshRenderer[] renderers) Create(int rendererCount = 2, float coolDown = 1f)
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        var go = new GameObject("Enemy");
        go.SetActive(false);
        Health health = go.AddComponent<Health>();
        health.coolDown = coolDown;
        var renderers = new MeshRenderer[rendererCount];
        for (int i = 0; i < rendererCount; i++)
        {
            var part = new GameObject($"Part {i}");
            part.transform.SetParent(go.transform, false);
            renderers[i] = part.AddComponent<MeshRenderer>();
            renderers[i].sharedMaterial = m_shared;
        }
        HitFlash flash = go.AddComponent<HitFlash>();
        // Set before activation, so the flash is switched on with its renderers known.
        flash.renderers = renderers;
        go.SetActive(true);
        FrameLoop.Step(1f / 60f);
        return (health, flash, renderers);
    }

    /// <summary>
    /// Compares channel by channel, alpha included; the tolerance takes up the frame or so by which
    /// a fade may be ahead.
    /// </summary>
    private static void AssertColor(Color expected, Color actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < tolerance && MathF.Abs(expected.g - actual.g) < tolerance &&
                    MathF.Abs(expected.b - actual.b) < tolerance && MathF.Abs(expected.a - actual.a) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Damage_tints_every_renderer_and_the_colour_fades_back_over_the_duration()
    {
        (Health health, _, MeshRenderer[] renderers) = Create();
        health.Damage(1);
        // The first step already advances by one frame: the colour starts a frame's worth away from the flash colour.
        foreach (MeshRenderer renderer in renderers) AssertColor(Color.red, renderer.material.color, 0.05f);

        FrameLoop.Run(15);
        // Halfway from red to the skin colour is (0.6, 0.2, 0.3); one frame more or less moves a
        // channel by at most 0.8 / 30, about 0.027.
        Color halfway = Color.Lerp(Color.red, s_skin, 0.5f);
        foreach (MeshRenderer renderer in renderers) AssertColor(halfway, renderer.material.color, 0.05f);

        // 31 frames in all, one past the end of the fade, so the colour must now match closely.
        FrameLoop.Run(16);
        foreach (MeshRenderer renderer in renderers) AssertColor(s_skin, renderer.material.color);
    }

    [Fact]
    public void The_flash_works_on_each_renderer_s_own_material_and_leaves_the_shared_one_alone()
    {
        (Health health, _, MeshRenderer[] renderers) = Create();
        health.Damage(1);
        FrameLoop.Run(3);
        Assert.NotSame(renderers[0].material, renderers[1].material);
        Assert.NotSame(m_shared, renderers[0].material);
        AssertColor(s_skin, m_shared.color);
    }

    [Fact]
    public void A_flash_started_during_another_still_ends_on_the_mesh_s_own_colour()
    {
        (_, HitFlash flash, MeshRenderer[] renderers) = Create();
        flash.Flash();
        FrameLoop.Run(10);
        // Starts while the mesh is still tinted, at about (0.73, 0.13, 0.2). A flash that took
        // this as the colour to return to would leave the mesh reddish for good.
        flash.Flash();
        foreach (MeshRenderer renderer in renderers) AssertColor(Color.red, renderer.material.color, 0.05f);
        FrameLoop.Run(5);
        flash.Flash();
        FrameLoop.Run(40);
        foreach (MeshRenderer renderer in renderers) AssertColor(s_skin, renderer.material.color);
    }

    [Fact]
    public void Damage_turned_away_by_the_cool_down_does_not_flash()
    {
        (Health health, _, MeshRenderer[] renderers) = Create();
        health.Damage(1);
        // Forty frames are about 0.67 s: the first flash is over, but the 1 s cool-down is not. A
        // second flash would turn the mesh red at once.
        FrameLoop.Run(40);
        health.Damage(1);
        AssertColor(s_skin, renderers[0].material.color);
    }

    [Fact]
    public void A_flash_colour_set_in_the_editor_is_used()
    {
        (Health health, HitFlash flash, MeshRenderer[] renderers) = Create(rendererCount: 1);
        // Changed after the flash was switched on, so the colour and duration must be read when a
        // flash starts.
        flash.flashColor = Color.white;
        flash.flashDuration = 0.2f;
        health.Damage(1);
        // A fade of 0.2 s lasts 12 frames, so its first frame already moves red by 0.8 / 12, about
        // 0.067; hence the wider tolerance.
        AssertColor(Color.white, renderers[0].material.color, 0.1f);
        FrameLoop.Run(13);
        AssertColor(s_skin, renderers[0].material.color);
    }
}
