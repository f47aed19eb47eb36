/*
 * Checks that a Text filled from a string or from characters gives back the last value set, both
 * through its text property and through its chars. Further tests cover reuse of the string, the
 * commands UiDrawList builds from a text, and loading from scene data followed by Instantiate.
 */
using Skipvale.Engine.Tests.Scenes;

namespace Skipvale.Engine.Tests.UI;

/// <summary>A text widget set as a string, from characters, or both in turn.</summary>
public sealed class TextWidgetTests
{
    /// <summary>
    /// Steps: "s:X" assigns the string X, "c:X" sets the characters X, "r" reads <see cref="Text.text"/>
    /// (which makes a string of set characters), "n" assigns null.
    /// </summary>
    [Theory]
    [InlineData("Level")]
    [InlineData("Level", "c:0'12\"34")]
    [InlineData("Level", "c:0'12\"34", "s:Paused")]
    [InlineData("Level", "s:Paused", "c:0'12\"34")]
    [InlineData("Level", "c:0'12\"34", "r", "c:0'12\"35")]
    [InlineData("Level", "c:9", "c:a text far longer than the buffer held until now, so it grows")]
    [InlineData("Level", "c:a long text to grow the buffer first", "c:12")]
    [InlineData("Level", "c:007", "r", "c:007")]
    [InlineData("Level", "c:", "r")]
    [InlineData("Level", "c:x", "n")]
    [InlineData("Level", "c:Level")]
    public void The_text_read_and_the_characters_drawn_are_the_last_set(string initial, params string[] steps)
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.text = initial;
        string expected = initial;
        foreach (string step in steps)
        {
            // A read in mid-sequence makes a string of the characters, and characters set
            // afterwards must replace that string too.
            if (step == "r") Assert.Equal(expected, text.text);
            else if (step == "n") text.text = expected = null!;
            else if (step.StartsWith("s:")) text.text = expected = step[2..];
            else text.SetText((expected = step[2..]).AsSpan());
        }
        // A null assignment must read back as empty text, not as null.
        expected ??= "";
        Assert.Equal(expected, text.chars.ToString());
        Assert.Equal(expected, text.text);
        // The characters are compared again because reading the string in between must not disturb
        // them.
        Assert.Equal(expected, text.chars.ToString());
    }

    [Fact]
    public void Setting_the_characters_a_text_already_shows_keeps_its_string()
    {
        var text = new GameObject("Label").AddComponent<Text>();
        text.SetText("003");
        string first = text.text;
        text.SetText("003");
        // Same compares references, so an equal but newly made string would fail: setting
        // unchanged characters must not cost a new string.
        Assert.Same(first, text.text);
    }

    [Fact]
    public void Characters_set_after_a_draw_list_was_built_show_in_the_next_one()
    {
        UiTest.Fresh();
        Canvas canvas = UiTest.Canvas();
        Text text = UiTest.Element("Clock", canvas, 0f, 0f, 300f, 50f).gameObject.AddComponent<Text>();
        var list = new UiDrawList();

        text.SetText("0'01\"00");
        list.Build();
        Assert.Equal("0'01\"00", list.commands.Single().text!.chars.ToString());

        text.SetText("");
        list.Build();
        // Empty text must give no command at all, not a command with nothing to draw.
        Assert.Empty(list.commands);
    }

    [Fact]
    public void Scene_files_set_the_text_by_its_name_and_copies_carry_it()
    {
        using var content = new ContentFolder();
        content.LoadOnly("""{ "objects": [ { "name": "Sign", "components": [ { "type": "Text", "fields": { "text": "Welcome" } } ] } ] }""");
        // Load errors are checked first, so a rejected field shows its message instead of a
        // puzzling mismatch below.
        Assert.Equal("", ContentFolder.Errors());

        Text text = GameObject.Find("Sign")!.GetComponent<Text>()!;
        Assert.Equal("Welcome", text.text);
        Assert.Equal("Welcome", EngineObject.Instantiate(text.gameObject).GetComponent<Text>()!.text);
    }
}
