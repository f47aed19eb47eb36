/*
 * Checks the drawn interface by pairing two views of the same scene. Shoot runs the program in a
 * window and returns its screenshot, while Layout loads the scene inside the test to learn where
 * each element lies. Count then tells how many pixels of an element's rectangle have the expected
 * colour. Both views use the same data folder and screen size, so a save written by the test shows
 * up in both and the rectangles fit the picture.
 */
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Engine;
using Tarnwick.Skipvale;
using EngineColor = Skipvale.Engine.Color;
using Rect = Skipvale.Engine.Rect;
using Texture2D = Skipvale.Engine.Texture2D;

namespace Skipvale.Desktop.Tests.Ui;

/// <summary>The program in a window on a virtual screen: the HUD over the test level and the save menu, looked at in the screenshot.</summary>
public sealed class LevelInterfaceWindowTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-level-ui-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string data => Path.Combine(m_dir, "data");

    /// <summary>
    /// Fails with the program's own output when the exit code is not zero, so a crash is not
    /// mistaken for a wrong picture. Each scene name gives its own file, and a second shot of the
    /// same scene in one test would use the same path.
    /// </summary>
    private Texture2D Shoot(string scene, int frames)
    {
        string shot = Path.Combine(m_dir, "shots", scene + ".png");
        WindowProcess.Result result = WindowProcess.Run(shot, ["--scene", scene, "--frames", frames.ToString(), "--data-dir", data]);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");
        Assert.NotNull(result.screenshot);
        return result.screenshot!;
    }

    /// <summary>Loads the scene without a window to find where its interface elements are on a 1280×720 screen.</summary>
    private static void Layout(string scene, string dataPath)
    {
        FrameLoop.Reset();
        // The data path is set before the scene loads, so that whatever the scene reads from saved
        // games comes from the test's folder.
        Application.persistentDataPath = dataPath;
        Content.Initialize();
        // The size must equal the window's, or the rectangles would not line up with the
        // screenshot's pixels.
        Screen.width = WindowProcess.width;
        Screen.height = WindowProcess.height;
        SceneManager.LoadScene(scene);
        FrameLoop.Run(2);
        Canvas.ForceUpdateCanvases();
    }

    private static Rect ScreenRect(string path) => GameObject.Find(path)!.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>
    /// Edges are cut to whole pixels and the far edge is left out: a rectangle from x 10.6 to 13.2
    /// counts columns 10, 11 and 12. Nothing is clamped to the picture, so the rectangle has to lie
    /// inside it.
    /// </summary>
    private static int Count(Texture2D picture, Rect r, Func<EngineColor, bool> test)
    {
        int n = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
                if (test(picture.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The upper limit on green keeps pure yellow out, and the limit on blue keeps white out.
    /// </summary>
    private static bool Gold(EngineColor c) => c.r > 0.85f && c.g is > 0.65f and < 0.9f && c.b < 0.4f;

    /// <summary>
    /// Blue must be strictly the largest channel, so black and neutral greys do not pass as a dark
    /// panel.
    /// </summary>
    private static bool Navy(EngineColor c) => c.b > c.r && c.b > c.g && c.r < 0.2f && c.b < 0.35f;

    [WindowFact]
    public void The_hud_is_drawn_over_the_test_level_with_its_boxes_gold_numbers_clock_and_pause_button()
    {
        Texture2D picture = Shoot("TestLevelScene", 30);
        Layout("TestLevelScene", data);

        foreach (string box in (string[])["Retries", "Coins", "Health"])
        {
            Rect r = ScreenRect($"Level/Interface/HUD/{box}");
            int area = (int)(r.width * r.height);
            // Half the area is enough, because the number drawn on the box hides part of the
            // panel.
            Assert.True(Count(picture, r, Navy) > area / 2, $"the {box} box is not a dark panel");
            Assert.True(Count(picture, r, Gold) > 100, $"no gold number in the {box} box");
        }
        Rect clock = ScreenRect("Level/Interface/HUD/Clock");
        Assert.True(Count(picture, clock, static c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f) > 150, "no white clock digits");
        Rect pause = ScreenRect("Level/Interface/Pause Button");
        Assert.True(Count(picture, pause, Navy) > (int)(pause.width * pause.height) / 3, "no dark pause button at the top right");
        // The fader starts clear: the middle of the screen shows the level, not black.
        EngineColor middle = picture.GetPixel(640, 600);
        Assert.True(middle.g > 0.4f, $"the view is dark at the start: {middle}");
    }

    [WindowFact]
    public void The_save_menu_shows_a_filled_card_with_its_load_button_selected_in_gold_and_empty_cards_with_new_game()
    {
        Directory.CreateDirectory(data);
        // This first load comes before GameSaver.instance is used; the save then goes to slot 0
        // only, which leaves the second card empty.
        Layout("SaveMenuScene", data);
        GameSaver.instance.Save(new GameData
        {
            retries = 2,
            levels = [new LevelData { coins = 12, time = 30f, stars = [true, false, true] }, new LevelData { locked = true }],
            createdAt = "03/07/2021 15:04:00",
            updatedAt = "03/08/2021 09:30:00",
        }, 0);
        Texture2D picture = Shoot("SaveMenuScene", 20);
        // The scene is loaded again because the first load took place before the save existed; the
        // cards checked below must come from the written slot.
        Layout("SaveMenuScene", data);

        IReadOnlyList<UISaveCard> cards = EngineObject.FindObjectOfType<UISaveList>()!.cards;
        Assert.True(cards[0].isFilled && !cards[1].isFilled);
        Rect load = cards[0].loadButton.rectTransform.GetScreenRect();
        Assert.True(Count(picture, load, Gold) > (int)(load.width * load.height) / 2, "the selected load button is not gold");
        Rect delete = cards[0].deleteButton.rectTransform.GetScreenRect();
        Assert.True(Count(picture, delete, static c => c.r > 0.8f && c.g < 0.55f && c.b < 0.5f) > (int)(delete.width * delete.height) / 2,
            "no red delete button");
        Rect newGame = cards[1].newGameButton.rectTransform.GetScreenRect();
        Assert.True(Count(picture, newGame, static c => c.b > 0.85f && c.r < 0.6f) > (int)(newGame.width * newGame.height) / 2,
            "no blue new-game button on the empty card");
        Rect stars = cards[0].stars.rectTransform.GetScreenRect();
        Assert.True(Count(picture, stars, Gold) > 30, "the stars total is not written");
    }
}
