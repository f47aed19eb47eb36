using System.Text.Json.Nodes;
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Tests;
using EngineColor = Skipvale.Engine.Color;
using Texture2D = Skipvale.Engine.Texture2D;

namespace Skipvale.Desktop.Tests.Stage;

/// <summary>
/// Runs the program in a window on a virtual screen with the start-up and stage scenes (their remote
/// addresses pointed at a server in the test process) and looks at the screens a player sees.
/// </summary>
public sealed class StageWindowTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-stage-window-").FullName;
    private readonly TestHttpServer m_server = new();
    private readonly TestContentFolder m_content;

    public StageWindowTests()
    {
        m_content = new TestContentFolder(Path.Combine(m_dir, "content"));
        m_server.Route("/card.json", TestHttpServer.Reply.Text($$"""{ "ImageURL": "{{m_server.Url("/card.png")}}", "AppUrl": "https://store.example/skipvale", "Check": "true" }"""));
        // A pure purple picture, easy to find on the screen.
        m_server.Route("/card.png", TestHttpServer.Reply.Bytes(PngBytes.Solid(64, 36, 140, 40, 220), "image/png"));
    }

    public void Dispose()
    {
        m_server.Dispose();
        Directory.Delete(m_dir, true);
    }

    private Texture2D Shoot(string scene, int frames)
    {
        string shot = Path.Combine(m_dir, "shots", scene + ".png");
        WindowProcess.Result result = WindowProcess.Run(shot, ["--scene", scene, "--frames", frames.ToString(), "--data-dir", Path.Combine(m_dir, "data")],
            m_content.root);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");
        Assert.True(result.screenshot is not null, $"no screenshot:\n{result.output}");
        string? keep = Environment.GetEnvironmentVariable("SKIPVALE_STAGE_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.ChangeExtension(keep, "." + scene + ".png"), true);
        return result.screenshot!;
    }

    /// <summary>The stage with its card reading the local server, the character put at <paramref name="start"/>.</summary>
    private void AddStage(string name, double[]? start = null)
    {
        var scene = new SceneCopy("StageScene").Set("Promotion", "Demo", "jsonURL", m_server.Url("/card.json"));
        if (start is not null) scene.Place("Character", new JsonArray(start.Select(v => (JsonNode)v).ToArray()));
        m_content.AddScene(name, scene.json);
    }

    private static EngineColor Sample(Texture2D picture, int x, int y) => picture.GetPixel(x, y);

    private static int Count(Texture2D picture, int x0, int y0, int x1, int y1, Func<EngineColor, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(picture.GetPixel(x, y))) n++;
        return n;
    }

    private static bool Yellow(EngineColor c) => c.r > 0.85f && c.g > 0.65f && c.b < 0.35f;

    private static bool Purple(EngineColor c) => c.b > 0.7f && c.r > 0.4f && c.r < 0.7f && c.g < 0.3f;

    [WindowFact]
    public void Offline_the_start_up_scene_shows_its_error_window_with_its_buttons()
    {
        m_content.AddScene("StartupScene", new SceneCopy("StartupScene").Set("Loader", "DataLoader", "probeUrl", "http://127.0.0.1:1/").json);

        Texture2D picture = Shoot("StartupScene", 20);

        // The yellow title across the top of the window, the yellow Play button at the left, the light Quit button at the right.
        Assert.True(Count(picture, 380, 195, 900, 245, Yellow) > 2000, "no yellow title in the error window");
        Assert.True(Count(picture, 330, 380, 610, 440, Yellow) > 12000, "no yellow Play button");
        EngineColor quit = Sample(picture, 700, 390);
        Assert.True(quit.r > 0.75f && quit.g > 0.75f && quit.b > 0.8f, $"the Quit button is {quit}");
        EngineColor box = Sample(picture, 300, 170);
        Assert.True(box.r < 0.15f && box.b < 0.25f, $"the window's box is {box}");
    }

    [WindowFact]
    public void At_a_switch_the_stage_shows_the_press_button_and_the_promotion_card_shows_its_picture()
    {
        AddStage("StagePress", [-4.2, 1.02, 40]);

        Texture2D picture = Shoot("StagePress", 40);

        Assert.True(Count(picture, 520, 540, 760, 620, Yellow) > 12000, "no PRESS button at the bottom of the screen");
        Assert.True(Count(picture, 30, 50, 290, 190, Purple) > 20000, "no downloaded picture in the promotion card");
        // The stage itself: the lasers' red beams cross the room ahead.
        Assert.True(Count(picture, 540, 250, 1100, 370, static c => c.r > 0.85f && c.g < 0.5f && c.b < 0.5f) > 1500, "no laser beams");
    }

    [WindowFact]
    public void Riding_the_bus_to_the_finish_shows_the_win_panel_over_the_frozen_stage()
    {
        AddStage("StageWin", [-6, 1.1, 88.2]);

        Texture2D picture = Shoot("StageWin", 480);

        Assert.True(Count(picture, 440, 225, 840, 275, Yellow) > 3000, "no yellow title on the win panel");
        Assert.True(Count(picture, 750, 425, 920, 495, Yellow) > 9000, "no yellow Next button");
        EngineColor box = Sample(picture, 345, 190);
        Assert.True(box.r < 0.15f && box.g < 0.17f && box.b < 0.25f, $"the panel is {box}");
    }
}
