/*
 * Feeds the scene loader files that are wrong below the level of JSON and checks that each is
 * either loaded or refused with an error naming the place. Most tests write a file into a
 * ContentFolder, start the content system, load the scene and read the log through
 * ContentFolder.Errors. Failures are expected as logged errors, not as exceptions reaching the
 * caller.
 */
using System.Diagnostics;
using System.Text;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Scenes;

/// <summary>Scene files whose bytes are the trouble: not UTF-8, a byte-order mark, not a regular file.</summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// Joins raw bytes, since a string run through the UTF-8 encoder could not produce the
    /// malformed ones.
    /// </summary>
    private static byte[] Bytes(string before, byte[] bad, string after) =>
        [.. Encoding.UTF8.GetBytes(before), .. bad, .. Encoding.UTF8.GetBytes(after)];

    /// <summary>
    /// 0xFF occurs nowhere in UTF-8; C0 80 spells a NUL in two bytes where one is required; ED A0
    /// 80 encodes the surrogate U+D800; E2 82 opens a three-byte sequence that the closing quote
    /// cuts short. The third value is the place the error must name: '?' while the object has no
    /// readable name, and for the broken member name the member read before it, 'name'.
    /// </summary>
    public static TheoryData<string, byte[], string> NotText => new()
    {
        { "invalid byte in a name", Bytes("{ \"objects\": [ { \"name\": \"A", [0xFF], "\" } ] }"), "object '?', field 'name'" },
        {
            "overlong encoding in a tag",
            Bytes("{ \"objects\": [ { \"name\": \"A\", \"tag\": \"x", [0xC0, 0x80], "\" } ] }"), "object 'A', field 'tag'"
        },
        {
            "encoded surrogate in a component type",
            Bytes("{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"S", [0xED, 0xA0, 0x80], "\" } ] } ] }"),
            "object 'A', field 'type'"
        },
        {
            "cut-off sequence in a member name",
            Bytes("{ \"objects\": [ { \"name\": \"A\", \"n", [0xE2, 0x82], "\": 1 } ] }"), "object 'A', field 'name'"
        },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void Bytes_that_are_not_UTF8_fail_the_load_saying_where(string what, byte[] file, string where)
    {
        using var content = new ContentFolder();
        File.WriteAllBytes(Path.Combine(content.root, "scenes", "Test.json"), file);
        content.Start("Test");

        SceneManager.LoadScene("Test");

        string errors = ContentFolder.Errors();
        Assert.True(errors.StartsWith($"Test.json: {where}: text that is not valid UTF-8", StringComparison.Ordinal), $"{what}: {errors}");
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Exception);
        // Inactive objects are searched too, so a scene half built before the error would show up.
        Assert.Empty(EngineObject.FindObjectsOfType<Transform>(true));
    }

    [Fact]
    public void A_scene_file_with_a_byte_order_mark_loads()
    {
        using var content = new ContentFolder();
        File.WriteAllBytes(Path.Combine(content.root, "scenes", "Test.json"),
            [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Marked" } ] }""")]);
        content.Start("Test");

        SceneManager.LoadScene("Test");

        Assert.Equal("", ContentFolder.Errors());
        Assert.NotNull(GameObject.Find("Marked"));
    }

    [Fact]
    public void A_scene_list_holding_a_lone_surrogate_lists_no_scenes_and_says_why()
    {
        using var content = new ContentFolder();
        content.Write("scenes/scenes.json", """{ "scenes": [ "Good", "\ud800" ] }""");

        // Initialize is called directly because Start would overwrite the scene list just written.
        Content.Initialize(content.root);

        // One bad name voids the whole list: "Good" is not registered either.
        Assert.Null(SceneManager.GetSceneNameByBuildIndex(0));
        Assert.Contains("scenes.json: object '(file)', field 'scenes': text that is not valid UTF-8", ContentFolder.Errors(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_file_that_is_a_FIFO_is_refused_without_waiting_for_a_writer()
    {
        // On other systems the test returns here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var content = new ContentFolder();
        content.Start("Test");
        string path = Path.Combine(content.root, "scenes", "Test.json");
        // The command must have finished before the load, or there might be no FIFO to find yet.
        using (Process mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();

        // On a thread, so that a read which blocks fails the test instead of hanging it.
        var load = new Thread(() => SceneManager.LoadScene("Test")) { IsBackground = true };
        load.Start();

        // Opening a FIFO to read normally blocks until something opens it to write, which nothing
        // here does.
        Assert.True(load.Join(TimeSpan.FromSeconds(10)), "the load waited on the FIFO");
        Assert.Contains("Test.json: the file cannot be read", ContentFolder.Errors(), StringComparison.Ordinal);
        Assert.Contains("is not a regular file", ContentFolder.Errors(), StringComparison.Ordinal);
    }
}
