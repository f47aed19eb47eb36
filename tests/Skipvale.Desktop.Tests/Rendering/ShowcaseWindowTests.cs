/*
 * Checks the showcase scene by the pixels of a screenshot that a separate windowed run has saved.
 * Render starts that run, checks its exit code and picture size, then loads the same scene in the
 * test process to get a camera, and returns both as a Probe. Points in the world are projected
 * with that camera and read as small averaged patches, while the title and button are checked by
 * counting matching pixels in fixed screen areas. The scene loaded by Render stays in place
 * afterwards, and the shadow test reads the pillar and the sun from it, so Render must run first.
 */
using System.Numerics;
using Skipvale.Engine;
using EngineColor = Skipvale.Engine.Color;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>Starts the program on a virtual screen with the showcase scene and looks at what it drew.</summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each run writes into a folder of its own.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-window-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// The picture comes from the child process and the camera from the scene loaded here. They fit
    /// together only because both use the same scene and the same screen size.
    /// </summary>
    private sealed record Probe(Skipvale.Engine.Texture2D picture, Skipvale.Engine.Camera camera);

    private Probe Render()
    {
        string shot = Path.Combine(m_dir, "shots", "showcase.png");
        WindowProcess.Result result = WindowProcess.Run(shot, ["--scene", "ShowcaseScene", "--frames", "45", "--data-dir", Path.Combine(m_dir, "data")]);
        // The exit code is checked before the picture, so a run that crashed reports its output
        // and not just a missing screenshot.
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");
        Assert.NotNull(result.screenshot);
        Skipvale.Engine.Texture2D picture = result.screenshot!;
        Assert.Equal(WindowProcess.width, picture.width);
        Assert.Equal(WindowProcess.height, picture.height);

        // The same scene without a window tells where things are on the screen.
        FrameLoop.Reset();
        Content.Initialize();
        // Projected points are used directly as pixel positions in the picture, so the screen must
        // have the picture's size before the camera is asked.
        Screen.width = picture.width;
        Screen.height = picture.height;
        SceneManager.LoadScene("ShowcaseScene");
        // Two frames run here against 45 in the window, so the projection fits only what stands
        // still in that time, the camera included.
        FrameLoop.Run(2);
        Skipvale.Engine.Camera? camera = Skipvale.Engine.Camera.main;
        Assert.NotNull(camera);
        return new Probe(picture, camera!);
    }

    [WindowFact]
    public void TheShowcaseShowsSkyALitObjectAndItsShadow()
    {
        Probe probe = Render();

        // Sky across the top: light and blue.
        foreach (int x in (int[])[100, 640, 1180])
        {
            // Row 12 leaves room for the patch that Sample averages, which covers rows 10 to 14.
            EngineColor sky = Sample(probe.picture, x, 12);
            Assert.True(sky.b > sky.r + 0.1f && sky.b > 0.6f, $"sky at ({x}, 12) is {sky}");
        }

        // The red cube's face towards the camera is in sunlight; its right side, turned from the sun, is darker.
        EngineColor front = SampleWorld(probe, new Vector3(-6f, 0.5f, 1.5f));
        // The two points are the centres of the front and right faces of a unit cube centred at
        // (-6, 0.5, 2).
        EngineColor side = SampleWorld(probe, new Vector3(-5.5f, 0.5f, 2f));
        Assert.True(front.r > 0.45f && front.r > 1.6f * front.g && front.r > 1.6f * front.b, $"cube front is {front}");
        Assert.True(side.r > side.g && Luma(side) < 0.85f * Luma(front), $"cube side {side} is not shaded against its front {front}");

        // The pillar's shadow on the grass, against sunlit grass beside it.
        Transform pillar = GameObject.Find("Pillar")!.transform;
        // The sun's forward vector is the direction in which its light travels, so Y is negative
        // for light from above.
        Vector3 sun = RenderSettings.sun!.transform.forward;
        // This is how far a shadow shifts on the ground for each unit of height. Light along (0.3,
        // -1, 0.4) gives (0.3, 0, 0.4), so a point 2 units up falls 0.6 and 0.8 units away. It
        // needs a sun that is not level, as Y is the divisor.
        Vector3 along = new Vector3(sun.X, 0f, sun.Z) / -sun.Y;
        // Half the scale above the centre is the top, provided the mesh is one unit high with its
        // pivot in the middle.
        float top = pillar.position.Y + pillar.lossyScale.Y * 0.5f;
        // At 0.6 of the full length the point lies between the pillar's foot and the shadow's tip,
        // clear of both. A top at height 3 gives 1.8 times the shift.
        Vector3 inShadow = new Vector3(pillar.position.X, 0f, pillar.position.Z) + along * (top * 0.6f);
        // Swapping X and Z and negating one gives a ground vector at right angles to the shadow,
        // so this steps 1.6 units out sideways. A sun straight overhead would make the shift zero
        // and leave nothing to normalize.
        Vector3 beside = inShadow + Vector3.Normalize(new Vector3(-along.Z, 0f, along.X)) * 1.6f;
        EngineColor shadow = SampleWorld(probe, inShadow);
        EngineColor lit = SampleWorld(probe, beside);
        Assert.True(lit.g > lit.r && lit.g > lit.b, $"sunlit grass is {lit}");
        Assert.True(shadow.g > shadow.b, $"shaded grass is {shadow}");
        Assert.True(Luma(shadow) < 0.8f * Luma(lit), $"shadow {shadow} is not darker than sunlit grass {lit}");
    }

    [WindowFact]
    public void TheShowcaseDrawsItsTitleTextAndButtonOverTheScene()
    {
        Probe probe = Render();

        // The title: a dark panel at the top left (24, 24)-(484, 88) with white letters on it.
        (int light, int dark) = Count(probe.picture, 24, 24, 484, 88,
            static c => c.r > 0.85f && c.g > 0.85f && c.b > 0.85f, static c => Luma(c) < 0.25f);
        // The area holds 460 × 64 = 29440 pixels, so the panel must fill over a third of it, while
        // thin letters need only about one percent.
        Assert.True(light > 300, $"only {light} white text pixels in the title");
        Assert.True(dark > 10000, $"only {dark} dark pixels of the title's panel");

        // The button: orange, at the top in the middle (530, 24)-(750, 88), with dark letters.
        (int orange, int letters) = Count(probe.picture, 530, 24, 750, 88,
            static c => c.r > 0.8f && c.g is > 0.45f and < 0.75f && c.b < 0.35f, static c => Luma(c) < 0.25f);
        // Here the area is 220 × 64 = 14080 pixels, so orange must cover more than half of it.
        Assert.True(orange > 8000, $"only {orange} orange pixels in the button");
        Assert.True(letters > 150, $"only {letters} letter pixels on the button");
    }

    /// <summary>
    /// Counts the pixels that meet each condition, with x1 and y1 left out. The conditions are
    /// tested separately, so a pixel can count for both or for neither.
    /// </summary>
    private static (int first, int second) Count(Skipvale.Engine.Texture2D picture, int x0, int y0, int x1, int y1,
        Func<EngineColor, bool> first, Func<EngineColor, bool> second)
    {
        int a = 0, b = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                EngineColor c = picture.GetPixel(x, y);
                if (first(c)) a++;
                if (second(c)) b++;
            }
        return (a, b);
    }

    /// <summary>
    /// Weighted brightness in which green counts most. The weights add up to 1, so white gives 1
    /// and pure blue only 0.0722.
    /// </summary>
    private static float Luma(EngineColor c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    private static EngineColor SampleWorld(Probe probe, Vector3 world)
    {
        Vector3 screen = probe.camera.WorldToScreenPoint(world);
        // A point behind the camera can still project to believable X and Y values, so depth is
        // checked before they are used.
        Assert.True(screen.Z > 0f, $"{world} is behind the camera");
        return Sample(probe.picture, (int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));
    }

    /// <summary>The average of the 5×5 pixels around (x, y), top-left origin.</summary>
    private static EngineColor Sample(Skipvale.Engine.Texture2D picture, int x, int y)
    {
        // The patch reaches two pixels each way, so a picture 1280 wide accepts x from 2 to 1277.
        // A projected point off the screen fails here too.
        Assert.InRange(x, 2, picture.width - 3);
        Assert.InRange(y, 2, picture.height - 3);
        float r = 0f, g = 0f, b = 0f;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                EngineColor c = picture.GetPixel(x + dx, y + dy);
                r += c.r;
                g += c.g;
                b += c.b;
            }
        return new EngineColor(r / 25f, g / 25f, b / 25f);
    }
}
