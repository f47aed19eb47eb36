/*
 * Loads the SignPanel and MobileControls prefabs from the repository's content folder and checks
 * that they work once instantiated. Each test calls UiTest.Fresh, then UseRepositoryContent, and
 * only then loads its prefab, because loading depends on the content root. Both end by requiring
 * that nothing but plain log entries was recorded.
 */
using System.Numerics;

namespace Skipvale.Engine.Tests.UI;

public class UiPrefabTests
{
    private static void UseRepositoryContent()
    {
        // Walks up from the folder the tests run in until a content folder holding
        // MobileControls.json is found. Above the drive's root Parent is null, which ends the loop
        // and leads to the exception.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "prefabs", "MobileControls.json")))
            {
                Content.root = candidate;
                // Cleared after the root changes, so that assets loaded under an earlier root are
                // not handed out again.
                Assets.Clear();
                return;
            }
        }
        throw new DirectoryNotFoundException("content/prefabs not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Sign_panel_is_a_world_space_canvas_with_a_text_a_sign_can_fill()
    {
        UiTest.Fresh();
        UseRepositoryContent();
        GameObject template = Assets.LoadPrefab("SignPanel")!;
        Assert.NotNull(template);
        GameObject panel = EngineObject.Instantiate(template);
        UiTest.Frame();

        Canvas canvas = panel.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.WorldSpace, canvas.renderMode);
        Text text = panel.transform.Find("Text")!.GetComponent<Text>()!;
        text.text = "Jump over the gap";

        var list = new UiDrawList();
        list.Build();
        // The panel's canvas is the only one this test creates, so exactly one batch is expected.
        UiDrawBatch batch = Assert.Single(list.batches);
        Assert.Same(canvas, batch.canvas);
        Assert.Contains(list.commands, c => ReferenceEquals(c.text, text));
        // The panel is 3 units wide in the world.
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, bottom-left and top-right, so their X
        // difference is the width.
        Assert.Equal(3f, corners[2].X - corners[0].X, 3);
        Assert.DoesNotContain(Debug.entries, e => e.type != LogType.Log);
    }

    [Fact]
    public void Mobile_controls_stick_and_jump_button_write_the_on_screen_controls_the_player_actions_bind_to()
    {
        UiTest.Fresh();
        UseRepositoryContent();
        GameObject template = Assets.LoadPrefab("MobileControls")!;
        Assert.NotNull(template);
        EngineObject.Instantiate(template);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        UiTest.Frame();

        // The knob rests at canvas (170, 170): drag it 60 units right, its full range.
        UiTest.PointerDown(170f, 170f);
        UiTest.PointerAt(230f, 170f);
        UiTest.Frame();
        Assert.True(Vector2.Distance(new Vector2(1f, 0f), OnScreenControls.current.ReadValue("stick")) < 1e-3f);
        UiTest.PointerUp(230f, 170f);

        // Jump sits 150 in from the right edge and 130 up.
        UiTest.PointerDown(1280f - 150f, 130f);
        UiTest.Frame();
        Assert.True(OnScreenControls.current.IsDown("buttonSouth"));
        // The release above had no frame of its own; the one run for the jump press also brings
        // the stick back to zero.
        Assert.Equal(Vector2.Zero, OnScreenControls.current.ReadValue("stick"));
        UiTest.PointerUp(1280f - 150f, 130f);
        Assert.DoesNotContain(Debug.entries, e => e.type != LogType.Log);
    }
}
