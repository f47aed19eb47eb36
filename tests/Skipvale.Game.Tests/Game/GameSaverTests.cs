/*
 * Checks how GameSaver stores records in numbered slots, as binary files, JSON files or preference
 * entries. A typical test makes a saver in one mode, saves sample records and then examines the
 * data folder, the preferences or what Load and LoadList return. The file tests work in the data
 * folder of a fresh world, so exact directory listings can be compared. Further tests cover
 * refused file names, leftovers of interrupted writes and a write that fails at its last step, for
 * which PathSaver redirects the slot to a folder.
 */
using System.Text;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class GameSaverTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Feeds the tests whose behavior must be the same in the three modes; a new mode belongs here
    /// too.
    /// </summary>
    public static TheoryData<GameSaver.Mode> Modes => new() { GameSaver.Mode.Binary, GameSaver.Mode.JSON, GameSaver.Mode.Preferences };

    /// <summary>
    /// Builds a new record on each call, so a test can compare a loaded record with a fresh sample.
    /// The retries argument serves as a label that tells which save came back.
    /// </summary>
    public static GameData Sample(int retries = 3) => new()
    {
        retries = retries,
        levels =
        [
            new LevelData { locked = false, coins = 7, time = 12.5f, stars = [true, false, false] },
            new LevelData { locked = true, coins = 0, time = 0f, stars = [false, false, false] },
        ],
        createdAt = "03/07/2021 15:04:05",
        updatedAt = "03/08/2021 10:00:00",
    };

    /// <summary>
    /// This method hides the File class inside the tests, which is why calls to the class are
    /// written with its full namespace.
    /// </summary>
    private string File(string name) => Path.Combine(m_world.dataPath, name);

    // Left by saves that were killed mid-write: this process's id (reused) and a process that has
    // ended go; a live writer's (pid 1) stays.
    [Theory]
    [InlineData(GameSaver.Mode.Binary, "save_2.data")]
    [InlineData(GameSaver.Mode.JSON, "save_2.json")]
    public void Saving_a_slot_removes_the_temporary_files_of_killed_writes_but_not_those_of_a_running_writer(GameSaver.Mode mode, string name)
    {
        using System.Diagnostics.Process ended = System.Diagnostics.Process.Start("true")!;
        // Waiting makes sure the process is gone, so its id no longer belongs to a running writer.
        // The command used to obtain it must exist on the machine that runs the tests.
        ended.WaitForExit();
        // The names follow the saver's pattern: a dot, the slot file's name, the writer's process
        // id, a unique part and ".tmp". The id is what lets a save judge whether the writer is
        // still running.
        string[] stale = [$".{name}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp", $".{name}.{ended.Id}.{Guid.NewGuid():N}.tmp"];
        string live = $".{name}.1.{Guid.NewGuid():N}.tmp";
        foreach (string leftover in stale.Append(live)) System.IO.File.WriteAllText(File(leftover), "half a save");

        GameWorld.MakeSaver(mode).Save(Sample(), 2);

        // In ordinal order a dot comes before letters, so the surviving temporary file is listed
        // ahead of the slot file.
        Assert.Equal([live, name], Directory.GetFiles(m_world.dataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(GameSaver.Mode.Binary, "save_3.data")]
    [InlineData(GameSaver.Mode.JSON, "save_3.json")]
    public void A_file_slot_is_named_after_the_file_name_the_slot_and_the_mode(GameSaver.Mode mode, string expected)
    {
        GameSaver saver = GameWorld.MakeSaver(mode);

        saver.Save(Sample(), 3);

        Assert.Equal(File(expected), saver.GetFilePath(3));
        Assert.Equal([expected], Directory.GetFiles(m_world.dataPath).Select(Path.GetFileName));
        // A file mode must not leave a copy under the key that preference mode would use for this
        // slot.
        Assert.False(PlayerPrefs.HasKey("3"));
    }

    [Fact]
    public void A_preference_slot_is_the_key_of_its_number_holding_the_json_text()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Preferences);

        saver.Save(Sample(), 3);

        Assert.Equal(Sample().ToJson(), PlayerPrefs.GetString("3"));
        Assert.DoesNotContain(Directory.GetFiles(m_world.dataPath), f => f.Contains("save_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_json_slot_file_is_exactly_the_json_text_in_utf8_without_a_byte_order_mark()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.JSON);
        GameData data = Sample();
        // Characters outside ASCII take two bytes each in UTF-8, so a different encoding would
        // show up in the byte comparison.
        data.createdAt = "Grüße";

        saver.Save(data, 0);

        Assert.Equal(new UTF8Encoding(false).GetBytes(data.ToJson()), System.IO.File.ReadAllBytes(File("save_0.json")));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_saved_slot_loads_back_as_an_equal_record(GameSaver.Mode mode)
    {
        GameSaver saver = GameWorld.MakeSaver(mode);
        saver.Save(Sample(), 1);
        // The second save goes to the same slot and must replace the first; retries of 8 instead
        // of 3 tell them apart.
        saver.Save(Sample(8), 1);

        GameData? back = saver.Load(1);

        Assert.NotNull(back);
        Assert.Equal(Sample(8).ToJson(), back.ToJson());
        Assert.Empty(GameWorld.Errors());
    }

    /// <summary>
    /// One saver switches modes between calls, so the mode has to be read on each call. Slot 0 then
    /// holds three separate records with retries 1, 2 and 3.
    /// </summary>
    [Fact]
    public void Saves_of_one_mode_are_not_seen_by_another()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        saver.Save(Sample(1), 0);
        saver.mode = GameSaver.Mode.JSON;
        saver.Save(Sample(2), 0);
        saver.mode = GameSaver.Mode.Preferences;
        // Two files for slot 0 exist by now, yet preference mode must still find it empty.
        Assert.Null(saver.Load(0));
        saver.Save(Sample(3), 0);

        Assert.Equal(3, saver.Load(0)!.retries);
        saver.mode = GameSaver.Mode.JSON;
        Assert.Equal(2, saver.Load(0)!.retries);
        saver.mode = GameSaver.Mode.Binary;
        Assert.Equal(1, saver.Load(0)!.retries);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_list_always_has_five_entries_with_empty_slots_as_null(GameSaver.Mode mode)
    {
        GameSaver saver = GameWorld.MakeSaver(mode);
        saver.Save(Sample(1), 1);
        saver.Save(Sample(4), 4);
        // The list covers slots 0 to 4, so this save is stored but must not appear in it.
        saver.Save(Sample(9), 5);

        GameData?[] list = saver.LoadList();

        Assert.Equal(5, list.Length);
        Assert.Equal([null, 1, null, null, 4], list.Select(d => d?.retries));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Delete_empties_a_slot_and_deleting_an_empty_slot_changes_nothing(GameSaver.Mode mode)
    {
        GameSaver saver = GameWorld.MakeSaver(mode);
        saver.Save(Sample(1), 0);
        saver.Save(Sample(2), 2);
        string[] filesBefore = Directory.GetFiles(m_world.dataPath);

        // The slot was not written before, so deleting it must leave the folder as it was and log
        // no error.
        saver.Delete(1);
        Assert.Equal(filesBefore, Directory.GetFiles(m_world.dataPath));

        saver.Delete(0);
        Assert.Null(saver.Load(0));
        Assert.Equal(2, saver.Load(2)!.retries);
        Assert.Empty(GameWorld.Errors());
    }

    /// <summary>
    /// The number is not limited to the list's range; it is put into the name as it is, sign
    /// included, so -1 gives "save_-1.data".
    /// </summary>
    [Theory]
    [InlineData(GameSaver.Mode.Binary, 12, "save_12.data")]
    [InlineData(GameSaver.Mode.JSON, 12, "save_12.json")]
    [InlineData(GameSaver.Mode.Binary, -1, "save_-1.data")]
    public void Slot_numbers_beyond_the_list_become_part_of_the_name(GameSaver.Mode mode, int index, string expected)
    {
        GameSaver saver = GameWorld.MakeSaver(mode);
        saver.Save(Sample(index), index);

        Assert.True(System.IO.File.Exists(File(expected)));
        Assert.Equal(index, saver.Load(index)!.retries);
        // These slots can be reached by number but stay out of the list, whose entries are all
        // null here.
        Assert.All(saver.LoadList(), Assert.Null);
    }

    [Fact]
    public void Slot_numbers_beyond_the_list_become_preference_keys()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Preferences);
        saver.Save(Sample(12), 12);

        Assert.True(PlayerPrefs.HasKey("12"));
        Assert.Equal(12, saver.Load(12)!.retries);
    }

    /// <summary>
    /// Covers parent folders, both kinds of separator and an absolute path, in the name or in the
    /// extension. Each case must end up with the default name inside the data folder.
    /// </summary>
    [Theory]
    [InlineData("../escape", "data")]
    [InlineData("..", "data")]
    [InlineData("sub/save", "data")]
    [InlineData("sub\\save", "data")]
    [InlineData("/etc/save", "data")]
    [InlineData("save", "../../data")]
    [InlineData("save", "d/x")]
    public void A_file_name_or_extension_that_could_leave_the_data_folder_is_refused_once_and_the_default_used(
        string fileName, string extension)
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        saver.fileName = fileName;
        saver.binaryFileExtension = extension;

        saver.Save(Sample(), 0);
        saver.Save(Sample(), 1);

        Assert.Equal(File("save_0.data"), saver.GetFilePath(0));
        Assert.Equal(["save_0.data", "save_1.data"], Directory.GetFiles(m_world.dataPath).Select(Path.GetFileName).Order());
        // Two saves and a path query have used the refused setting, but it is reported once and
        // not on each use.
        Assert.Single(GameWorld.Errors());
        Assert.Contains("refused", GameWorld.Errors()[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// A dot inside a name is allowed, so the check must refuse parent-folder names without
    /// refusing dots as such.
    /// </summary>
    [Theory]
    [InlineData("progress", "sav", "progress_2.sav")]
    [InlineData("my.save", "bin", "my.save_2.bin")]
    public void A_plain_file_name_and_extension_are_used(string fileName, string extension, string expected)
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        saver.fileName = fileName;
        saver.binaryFileExtension = extension;

        saver.Save(Sample(), 2);

        Assert.True(System.IO.File.Exists(File(expected)));
        Assert.Empty(GameWorld.Errors());
    }

    [Fact]
    public void A_failed_write_is_logged_leaves_no_temporary_file_and_touches_no_other_slot()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        saver.Save(Sample(1), 0);
        byte[] before = System.IO.File.ReadAllBytes(File("save_0.data"));
        // A saver whose slot is a folder: its new bytes are written and flushed, then the rename over the folder fails.
        string blocked = Path.Combine(m_world.dataPath, "blocked");
        // A folder already standing at the target path is what makes the final rename fail.
        Directory.CreateDirectory(blocked);
        GameSaver failing = new GameObject("Failing").AddComponent<PathSaver>().With(blocked);
        failing.Save(Sample(2), 0);

        // Save logs the failure and returns, without an exception reaching the caller, and the
        // message names the path.
        Assert.Single(GameWorld.Errors());
        Assert.Contains(blocked, GameWorld.Errors()[0], StringComparison.Ordinal);
        Assert.Equal(before, System.IO.File.ReadAllBytes(File("save_0.data")));
        Assert.Equal(1, saver.Load(0)!.retries);
        // Leaves out the slot file and expects just the folder, so a temporary file left by the
        // failed write would appear here.
        Assert.Equal([blocked], Directory.GetFileSystemEntries(m_world.dataPath).Where(p => !p.EndsWith(".data", StringComparison.Ordinal)));
    }
}

/// <summary>A saver whose slot files are all at one path.</summary>
public class PathSaver : GameSaver
{
    private string m_path = "";

    /// <summary>
    /// Returns the saver itself so that it can follow AddComponent in one expression. It has to be
    /// called before the first save, because the path is read from the field then.
    /// </summary>
    public PathSaver With(string path)
    {
        m_path = path;
        return this;
    }

    /// <summary>
    /// Ignores the slot number, so all slots share one path and a save to any of them meets the
    /// same obstacle.
    /// </summary>
    public override string GetFilePath(int index) => m_path;
}
