/*
 * Plays a scripted Enter press through a headless run of the loader's start scene and checks, from
 * the JSON report, in what order the scene change happened. Run writes the input script, runs the
 * program in this process and hands back the report's root; Timeline turns the report's loader
 * section into Step records that the assertions query by frame, event and scene. The input, report
 * and saved data sit in one temporary folder, which belongs to a single test case because xUnit
 * creates and disposes an instance for each.
 */
using System.Text.Json;
using Skipvale.Desktop.Headless;

namespace Skipvale.Desktop.Tests.Headless;

public sealed class LoaderRunTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-loader-run-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string Report => Path.Combine(m_dir, "report.json");

    /// <summary>
    /// Presses Enter at pressFrame and releases it two frames later, so 30 gives a press at 30 and
    /// a release at 32. A non-zero exit code fails the test before the report is read.
    /// </summary>
    private JsonElement Run(int pressFrame, int frames)
    {
        string input = Path.Combine(m_dir, "input.json");
        File.WriteAllText(input, $$"""
            [
              { "frame": {{pressFrame}}, "control": "<Keyboard>/enter", "value": 1 },
              { "frame": {{pressFrame + 2}}, "control": "<Keyboard>/enter", "value": 0 }
            ]
            """);
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "LoaderStartScene", frames = frames, inputFile = input, reportFile = Report,
            dataDir = Path.Combine(m_dir, "data"),
        });
        Assert.Equal(0, code);
        // The clone keeps the element usable independently of the document it was parsed from,
        // which goes out of scope here.
        return JsonDocument.Parse(File.ReadAllText(Report)).RootElement.Clone();
    }

    private sealed record Step(int frame, string? loaderEvent, bool isLoading, double progress, string scene, string screen);

    /// <summary>
    /// Keeps the report's order, which the First and last-element lookups rely on. An entry without
    /// an "event" property gets a null loaderEvent; a missing value of another kind throws.
    /// </summary>
    private static Step[] Timeline(JsonElement report) => report.GetProperty("loader").GetProperty("timeline").EnumerateArray()
        .Select(e => new Step(e.GetProperty("frame").GetInt32(), e.TryGetProperty("event", out JsonElement ev) ? ev.GetString() : null,
            e.GetProperty("isLoading").GetBoolean(), e.GetProperty("progress").GetDouble(), e.GetProperty("scene").GetString()!,
            e.GetProperty("screen").GetString()!))
        .ToArray();

    [Theory]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(100)]
    public void A_button_press_loads_the_next_scene_behind_the_loading_screen_in_the_loaders_order(int pressFrame)
    {
        // The 240 frames after the press must hold both 60-frame delays, the load and the screen's
        // hiding. A press at 30 makes a run of 270 frames.
        JsonElement report = Run(pressFrame, pressFrame + 240);

        Assert.Equal("LoaderNextScene", report.GetProperty("scene").GetString());
        JsonElement loader = report.GetProperty("loader");
        Assert.False(loader.GetProperty("isLoading").GetBoolean());
        Assert.Equal(1, loader.GetProperty("progress").GetDouble());
        Assert.Equal("LoaderNextScene", loader.GetProperty("currentScene").GetString());
        Assert.Equal(1, report.GetProperty("adverts").GetProperty("interstitials").GetInt32());

        Step[] steps = Timeline(report);
        // Single also fails the test when an event is reported twice, not only when it is missing.
        Step start = steps.Single(s => s.loaderEvent == "OnLoadStart");
        Step finish = steps.Single(s => s.loaderEvent == "OnLoadFinish");
        Step arrived = steps.First(s => s.scene == "LoaderNextScene");
        Assert.Equal(pressFrame, start.frame);
        Assert.Equal("LoaderStartScene", start.scene);

        // The start delay: a second of frames at progress 0 in the old scene, the screen coming up.
        Step[] startDelay = steps.Where(s => s.loaderEvent is null && s.frame >= start.frame && s.frame < start.frame + 60).ToArray();
        // Assert.All passes on an empty array; the Contains check after it needs at least one
        // step, so a timeline without these frames cannot slip through.
        Assert.All(startDelay, s => Assert.Equal((true, 0.0, "LoaderStartScene"), (s.isLoading, s.progress, s.scene)));
        Assert.Contains(startDelay, s => s.screen == "Normal");

        // The new scene becomes active while the loader still loads and the screen covers it, at progress 1.
        Assert.True(arrived.frame > start.frame + 60);
        Assert.Equal((true, 1.0, "Normal"), (arrived.isLoading, arrived.progress, arrived.screen));

        // The finish delay: a second at progress 1, then the finish event and the screen going away.
        Assert.Equal(arrived.frame + 60, finish.frame);
        Assert.All(steps.Where(s => s.frame >= arrived.frame && s.frame < finish.frame),
            s => Assert.Equal((true, 1.0, "LoaderNextScene"), (s.isLoading, s.progress, s.scene)));
        Assert.False(finish.isLoading);
        Assert.Equal("Hide", steps[^1].screen);
        Assert.True(steps[^1].frame > finish.frame);
    }

    [Fact]
    public void Without_a_press_nothing_is_loaded_and_no_advert_is_asked_for()
    {
        JsonElement report = Run(10_000, 120);

        Assert.Equal("LoaderStartScene", report.GetProperty("scene").GetString());
        Assert.Equal(0, report.GetProperty("adverts").GetProperty("interstitials").GetInt32());
        Assert.DoesNotContain(Timeline(report), s => s.loaderEvent is not null);
        Assert.Equal("Hide", Timeline(report)[^1].screen);
    }
}
