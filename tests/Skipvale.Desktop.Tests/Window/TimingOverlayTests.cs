/*
 * Runs the game window as a separate process twice, once with a scripted F3 press and once
 * without, and compares the two screenshots. Run starts the process and checks that it ended well,
 * and BrightPixelsInStrip measures how much white text a picture holds. The JSON report of the
 * first run must also contain draw timings.
 */
using System.Text.Json;
using Skipvale.Desktop.Tests.Rendering;

namespace Skipvale.Desktop.Tests.Window;

/// <summary>F3 shows the timing overlay along the bottom of the window; the window's report times its draws.</summary>
public sealed class TimingOverlayTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-overlay-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [WindowFact]
    public void F3_shows_the_overlay_and_the_report_times_the_draws()
    {
        // F3 goes down at frame 10 and up at frame 14, well inside the 40 frames that Run asks
        // for.
        File.WriteAllText(Path.Combine(m_dir, "f3.json"), """
            [ { "frame": 10, "control": "<Keyboard>/f3", "value": 1 }, { "frame": 14, "control": "<Keyboard>/f3", "value": 0 } ]
            """);
        WindowProcess.Result shown = Run("shown", ["--input", Path.Combine(m_dir, "f3.json")]);
        WindowProcess.Result plain = Run("plain", []);

        // The run without F3 is the baseline, so bright pixels of the scene itself are not taken
        // for overlay text.
        int lit = BrightPixelsInStrip(shown.screenshot!), bare = BrightPixelsInStrip(plain.screenshot!);
        Assert.True(lit > bare + 150, $"white text along the bottom: {lit} bright pixels with the overlay, {bare} without");

        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_dir, "shown.json")));
        JsonElement draw = report.RootElement.GetProperty("timing").GetProperty("draw");
        Assert.True(draw.GetProperty("frames").GetInt32() >= 20);
        Assert.True(draw.GetProperty("p50").GetDouble() > 0);
    }

    private WindowProcess.Result Run(string name, string[] extra)
    {
        // The name keeps the picture and report of the two runs apart, while both use the same
        // data directory.
        WindowProcess.Result result = WindowProcess.Run(Path.Combine(m_dir, name + ".png"),
            ["--scene", "TinyScene", "--frames", "40", "--report", Path.Combine(m_dir, name + ".json"), "--data-dir", Path.Combine(m_dir, "data"), .. extra]);
        // Checked here so that callers can use the screenshot without a null test, and a failed
        // run shows its own output.
        Assert.True(result.exitCode == 0 && result.screenshot is not null, $"exit code {result.exitCode}:\n{result.output}");
        return result;
    }

    /// <summary>Near-white pixels in the 440 × 36 strip in the middle of the bottom edge where the overlay goes (rows counted from either edge of the picture).</summary>
    private static int BrightPixelsInStrip(Skipvale.Engine.Texture2D picture)
    {
        int count = 0;
        for (int y = 0; y < 36; y++)
        for (int x = picture.width / 2 - 220; x < picture.width / 2 + 220; x++)
        {
            // Counting the row from both edges finds the text whether row 0 is the top or the
            // bottom. The opposite strip is counted too, in both pictures alike.
            foreach (int row in (int[])[y, picture.height - 1 - y])
            {
                Skipvale.Engine.Color c = picture.GetPixel(x, row);
                if (c.r > 0.9f && c.g > 0.9f && c.b > 0.9f) count++;
            }
        }
        return count;
    }
}
