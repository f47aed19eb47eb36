using System.Text.Json;
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Engine;
using Tarnwick.Skipvale;
using EngineColor = Skipvale.Engine.Color;
using Rect = Skipvale.Engine.Rect;
using Texture2D = Skipvale.Engine.Texture2D;

namespace Skipvale.Desktop.Tests.Ui;

/// <summary>
/// The options menu in a window on a virtual screen, opened over the save menu by scripted clicks
/// and keys: each page, the question about a conflict, and a window size chosen in the options.
/// </summary>
public sealed class OptionsMenuWindowTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-options-ui-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string data => Path.Combine(m_dir, "data");

    private static object Control(int frame, string path, object value) => new { frame, control = path, value };

    /// <summary>A click on the save menu's options button at frame 30, then <paramref name="pages"/> presses of Tab.</summary>
    private static List<object> OpenAt(int pages)
    {
        var script = new List<object>
        {
            Control(30, "<Mouse>/position", new[] { 640, 676 }),
            Control(31, "<Mouse>/leftButton", true),
            Control(32, "<Mouse>/leftButton", false),
        };
        for (int i = 0; i < pages; i++)
        {
            script.Add(Control(60 + i * 6, "<Keyboard>/tab", true));
            script.Add(Control(62 + i * 6, "<Keyboard>/tab", false));
        }
        return script;
    }

    private Texture2D Shoot(string name, int frames, List<object> script)
    {
        string input = Path.Combine(m_dir, name + ".json");
        File.WriteAllText(input, JsonSerializer.Serialize(script));
        string shot = Path.Combine(m_dir, "shots", name + ".png");
        WindowProcess.Result result = WindowProcess.Run(shot, ["--scene", "SaveMenuScene", "--frames", frames.ToString(), "--input", input, "--data-dir", data]);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");
        Assert.DoesNotContain("Exception", result.output);
        Assert.NotNull(result.screenshot);
        string? keep = Environment.GetEnvironmentVariable("SKIPVALE_UI_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, Path.ChangeExtension(keep, "." + name + ".png"), true);
        return result.screenshot!;
    }

    /// <summary>The save menu without a window, its options open at <paramref name="page"/>, to find where things are on a 1280×720 screen.</summary>
    private UIOptionsMenu Layout(int page)
    {
        FrameLoop.Reset();
        Application.persistentDataPath = Path.Combine(m_dir, "layout");
        PlayerPrefs.Reload();
        Content.Initialize();
        Screen.width = WindowProcess.width;
        Screen.height = WindowProcess.height;
        SceneManager.LoadScene("SaveMenuScene");
        FrameLoop.Run(2);
        UIOptionsMenu menu = EngineObject.FindObjectOfType<UIOptionsMenu>()!;
        menu.Open();
        menu.ShowPage(page);
        FrameLoop.Run(30);
        Canvas.ForceUpdateCanvases();
        return menu;
    }

    private static int Count(Texture2D picture, Rect r, Func<EngineColor, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.yMin); y < Math.Min(picture.height, (int)r.yMax); y++)
            for (int x = Math.Max(0, (int)r.xMin); x < Math.Min(picture.width, (int)r.xMax); x++)
                if (test(picture.GetPixel(x, y))) n++;
        return n;
    }

    private static int Area(Rect r) => (int)(r.width * r.height);

    private static bool Gold(EngineColor c) => c.r > 0.85f && c.g is > 0.65f and < 0.9f && c.b < 0.4f;

    private static bool Navy(EngineColor c) => c.b > c.r && c.b > c.g && c.r < 0.15f && c.b < 0.3f;

    private static bool TabBlue(EngineColor c) => c.b > 0.55f && c.r < 0.45f;

    private static bool Light(EngineColor c) => c.r > 0.7f && c.g > 0.75f && c.b > 0.85f;

    private static bool Dark(EngineColor c) => c.r < 0.2f && c.g < 0.2f && c.b < 0.25f;

    private static bool FillBlue(EngineColor c) => c.b > 0.9f && c.r is > 0.4f and < 0.6f;

    private static bool Green(EngineColor c) => c.g > 0.7f && c.r < 0.5f && c.b < 0.6f;

    private static Rect RectOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_page_is_drawn_over_the_save_menu_with_its_tab_lit_and_its_controls_shown(int page)
    {
        Texture2D picture = Shoot("page" + page, 100, OpenAt(page));
        UIOptionsMenu menu = Layout(page);

        Rect box = RectOf(menu.panel.transform.Find("Box")!);
        Assert.True(Count(picture, new Rect(box.x, box.y, box.width, 60f), Navy) > Area(box) / 40, "no navy box behind the title");
        // The tab moved to is selected, gold; the others are blue.
        Rect lit = menu.tabs[page].rectTransform.GetScreenRect();
        Assert.True(Count(picture, lit, Gold) > Area(lit) / 2, $"the tab of page {page} is not gold");
        Rect other = menu.tabs[(page + 1) % menu.tabs.Length].rectTransform.GetScreenRect();
        Assert.True(Count(picture, other, TabBlue) > Area(other) / 2, "another tab is not blue");
        Rect title = RectOf(menu.panel.transform.Find("Box/Title")!);
        Assert.True(Count(picture, title, Gold) > 200, "no gold title");

        // Every control of the page in view is drawn: light cells, boxes and steppers, blue slider fills, white handles.
        Rect view = menu.pages[page].GetComponent<RectTransform>()!.GetScreenRect();
        Selectable[] controls = menu.pages[page].content!.GetComponentsInChildren<Selectable>()
            .Where(s => view.Contains(s.rectTransform.GetScreenRect().center)).ToArray();
        Assert.NotEmpty(controls);
        foreach (Selectable control in controls)
        {
            Rect r = control.rectTransform.GetScreenRect();
            int shown = Count(picture, r, c => Light(c) || FillBlue(c) || Gold(c) || (c.r > 0.9f && c.g > 0.9f && c.b > 0.9f));
            // A slider shows its fill up to the value and its handle on a dark track.
            int needed = control is Slider ? Area(r) / 8 : Area(r) / 3;
            Assert.True(shown > needed, $"{control.name} of page {page} at {r} is not drawn ({shown} of {Area(r)})");
        }
        switch (page)
        {
            case 0:
                // Cells carry their controls in dark letters: W in the first row's first cell.
                UIBindingRow first = menu.pages[0].content!.GetComponentsInChildren<UIBindingRow>().First();
                Rect cell = first.cells[0].button.rectTransform.GetScreenRect();
                Assert.True(Count(picture, cell, Dark) > 20, "the first cell shows no letter");
                break;
            case 1:
                // Three volumes at 100 %: their fills run the whole track.
                foreach (Slider slider in menu.pages[1].content!.GetComponentsInChildren<Slider>())
                {
                    Rect track = slider.rectTransform.GetScreenRect();
                    Assert.True(Count(picture, track, FillBlue) > Area(track) / 3, $"{slider.transform.parent!.name} is not full");
                }
                break;
            case 2:
                // Vertical sync is on: its green mark shows; full screen is off: no mark.
                ToggleSwitch[] toggles = menu.pages[2].content!.GetComponentsInChildren<ToggleSwitch>();
                Assert.True(Count(picture, toggles[1].rectTransform.GetScreenRect(), Green) > 300, "vertical sync shows no mark");
                Assert.True(Count(picture, toggles[0].rectTransform.GetScreenRect(), Green) < 20, "full screen shows a mark");
                break;
        }
    }

    [WindowFact]
    public void A_control_that_another_row_has_brings_up_the_question_with_swap_selected()
    {
        List<object> script = OpenAt(0);
        // The Jump cell of the keyboard column, then E, which Spin has.
        script.Add(Control(60, "<Mouse>/position", new[] { 555, 543 }));
        script.Add(Control(61, "<Mouse>/leftButton", true));
        script.Add(Control(62, "<Mouse>/leftButton", false));
        script.Add(Control(70, "<Keyboard>/e", true));
        script.Add(Control(72, "<Keyboard>/e", false));
        Texture2D picture = Shoot("conflict", 100, script);
        UIOptionsMenu menu = Layout(0);
        UIBindingConflict conflict = menu.conflict;
        conflict.gameObject.SetActive(true);
        Canvas.ForceUpdateCanvases();

        Rect swap = conflict.swapButton.rectTransform.GetScreenRect();
        Assert.True(Count(picture, swap, Gold) > Area(swap) / 2, "swap is not selected");
        Rect replace = conflict.replaceButton.rectTransform.GetScreenRect();
        Assert.True(Count(picture, replace, c => c.b > 0.9f && c.r < 0.6f) > Area(replace) / 2, "no blue replace button");
        Rect cancel = conflict.cancelButton.rectTransform.GetScreenRect();
        Assert.True(Count(picture, cancel, c => c.r > 0.85f && c.g < 0.55f) > Area(cancel) / 2, "no red cancel button");
        Rect message = conflict.message.rectTransform.GetScreenRect();
        Assert.True(Count(picture, message, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f) > 150, "no message");
        // The menu behind is dimmed.
        Rect tab = menu.tabs[1].rectTransform.GetScreenRect();
        Assert.True(Count(picture, tab, TabBlue) < Area(tab) / 10, "the menu behind the question is not dimmed");
    }

    [WindowFact]
    public void A_window_size_kept_in_the_options_is_the_windows_size_at_the_next_start()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, PlayerPrefs.FileName), """{ "ints": { "options.windowWidth": 960, "options.windowHeight": 540 } }""");
        Texture2D picture = Shoot("small", 20, []);
        Assert.Equal((960, 540), (picture.width, picture.height));
        // The save menu is laid out for the smaller window: its title is still at the top middle.
        Assert.True(Count(picture, new Rect(380f, 10f, 200f, 60f), Gold) > 200, "no title at the top of the smaller window");
    }
}
