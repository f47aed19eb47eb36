/*
 * Checks the PlayerPrefs store through the JSON file it keeps in the data folder. A DataDirectory
 * is created before the store is touched, and the tests then write files by hand or use the
 * setters. The store is static, so its memory lasts between calls. Reload drops that memory, and
 * the next access reads the disk again, which is why calls to Reload stand between writing and
 * checking. The cases cover restarts, corrupt files, unusable folders, leftover temporary files
 * and a change of folder.
 */
using System.Diagnostics;
using System.Text;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Storage;

public sealed class PlayerPrefsTests
{
    [Fact]
    public void Preferences_survive_a_restart_without_an_explicit_save()
    {
        using var data = new DataDirectory();
        PlayerPrefs.SetInt("point", 3);
        PlayerPrefs.SetFloat("volume", 0.25f);
        // The value is itself JSON with escaped quotes and a non-ASCII letter, so it comes back
        // equal only if the store escapes and encodes it correctly inside its own JSON.
        PlayerPrefs.SetString("0", "{\"retries\":3,\"name\":\"Zoë \\\"Z\\\"\"}");
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");

        // A restart: nothing in memory, only the file.
        PlayerPrefs.Reload();
        FrameLoop.Reset();

        Assert.Equal(3, PlayerPrefs.GetInt("point"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("{\"retries\":3,\"name\":\"Zoë \\\"Z\\\"\"}", PlayerPrefs.GetString("0"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(-1, PlayerPrefs.GetInt("gone", -1));
        // The folder must hold the preferences file alone, so a temporary or set-aside file left
        // by the writes fails the test.
        Assert.Equal([PlayerPrefs.FileName], Directory.GetFiles(data.path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_and_other_getters_give_their_default()
    {
        using var data = new DataDirectory();
        PlayerPrefs.SetInt("k", 5);
        // Replaces the integer under the same key. GetInt then returns the caller's 7, not the old
        // 5 and not a conversion of the text.
        PlayerPrefs.SetString("k", "text");
        Assert.Equal(7, PlayerPrefs.GetInt("k", 7));
        Assert.Equal("text", PlayerPrefs.GetString("k"));
        Assert.Equal("fallback", PlayerPrefs.GetString("missing", "fallback"));
        Assert.Equal("", PlayerPrefs.GetString("missing"));
        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_on_disk_too()
    {
        using var data = new DataDirectory();
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetString("b", "x");
        PlayerPrefs.DeleteAll();
        // Without this the two checks would only show that memory was cleared, not the file.
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"a\": \"not a number\" } }")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string corrupt)
    {
        using var data = new DataDirectory();
        File.WriteAllText(data.prefsFile, corrupt);

        // This first access loads the file. The checks below depend on it, because the log entry
        // and the .corrupt copy come from the load.
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Contains("PlayerPrefs", DataDirectory.Errors(), StringComparison.Ordinal);
        Assert.Equal(corrupt, File.ReadAllText(data.prefsFile + ".corrupt"));

        PlayerPrefs.SetInt("a", 4);
        PlayerPrefs.Reload();
        Assert.Equal(4, PlayerPrefs.GetInt("a"));
        // A good file has been written and read since, and the copy set aside must still hold the
        // bad text.
        Assert.Equal(corrupt, File.ReadAllText(data.prefsFile + ".corrupt"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_kept()
    {
        using var data = new DataDirectory();
        File.WriteAllText(data.prefsFile, "first {");
        // The result is ignored; the call is there to make the store load the file and set it
        // aside.
        PlayerPrefs.HasKey("x");
        // Makes the store forget the empty state it started with, so that the next HasKey reads
        // the second file.
        PlayerPrefs.Reload();
        File.WriteAllText(data.prefsFile, "second {");
        PlayerPrefs.HasKey("x");
        Assert.Equal("first {", File.ReadAllText(data.prefsFile + ".corrupt"));
        Assert.Equal("second {", File.ReadAllText(data.prefsFile + ".1.corrupt"));
    }

    /// <summary>
    /// Each entry pairs a label for failure messages with a function that takes the test's data
    /// folder and returns a path where no folder can be created. The first two put an ordinary file
    /// in the way; the last points into /proc, where directories can't be made.
    /// </summary>
    public static TheoryData<string, Func<string, string>> UnusableFolders => new()
    {
        {
            "the path is a file",
            data =>
            {
                string file = Path.Combine(data, "occupied");
                File.WriteAllText(file, "not a folder");
                return file;
            }
        },
        {
            "the path is below a file",
            data =>
            {
                File.WriteAllText(Path.Combine(data, "occupied"), "not a folder");
                return Path.Combine(data, "occupied", "Skipvale");
            }
        },
        { "the path is under a special file system", _ => "/proc/self/skipvale-data" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_made_is_logged_once_and_preferences_stay_in_memory(string what, Func<string, string> folder)
    {
        using var data = new DataDirectory();
        // Set before the first access, so the store meets the unusable path when it loads.
        Application.persistentDataPath = folder(data.path);

        PlayerPrefs.SetInt("point", 3);
        PlayerPrefs.SetString("name", "Zoë");
        PlayerPrefs.Save();

        Assert.Equal(3, PlayerPrefs.GetInt("point"));
        Assert.Equal("Zoë", PlayerPrefs.GetString("name"));
        // Two setters, a Save and two getters have run by now, and together they may log one entry
        // only.
        LogEntry line = Assert.Single(Debug.entries);
        Assert.True(line.message.StartsWith("PlayerPrefs: the data folder ", StringComparison.Ordinal), what);
        Assert.EndsWith("preferences are kept in memory for this run.", line.message, StringComparison.Ordinal);
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_the_next_start_but_not_those_of_a_running_writer()
    {
        using var data = new DataDirectory();
        PlayerPrefs.SetInt("point", 3);
        // The removal of leftovers happens on load, so the store must be made to load again after
        // the files below are planted.
        PlayerPrefs.Reload();
        // Left by writes that were killed: this process's id (reused), a process that has ended, a live one (pid 1).
        string[] stale = [$".prefs.json.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp", $".prefs.json.{EndedProcess()}.{Guid.NewGuid():N}.tmp"];
        string live = $".prefs.json.1.{Guid.NewGuid():N}.tmp";
        // The content is cut off in mid-object, as a killed write would leave it. The 3 read below
        // can therefore come only from the real preferences file.
        foreach (string name in stale.Append(live)) File.WriteAllText(Path.Combine(data.path, name), "{ \"ints\": { \"point\":");

        Assert.Equal(3, PlayerPrefs.GetInt("point"));

        // Both stale names are gone and the live one stays. It starts with a dot, so ordinal order
        // puts it first.
        Assert.Equal([live, PlayerPrefs.FileName], Directory.GetFiles(data.path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Debug.entries);
    }

    /// <summary>
    /// Gets the id of a process that is no longer running by starting the `true` command and
    /// waiting for it to exit. The Process object still gives the id after the exit.
    /// </summary>
    private static int EndedProcess()
    {
        using Process ended = Process.Start("true")!;
        ended.WaitForExit();
        return ended.Id;
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        using var data = new DataDirectory();
        // The first three bytes are the UTF-8 byte order mark. Writing raw bytes puts the mark in
        // the file explicitly.
        File.WriteAllBytes(data.prefsFile, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "ints": { "point": 4 }, "strings": { "0": "slot" } }""")]);

        Assert.Equal(4, PlayerPrefs.GetInt("point"));
        Assert.Equal("slot", PlayerPrefs.GetString("0"));
        Assert.Empty(Debug.entries);
        Assert.False(File.Exists(data.prefsFile + ".corrupt"));
    }

    [Fact]
    public void A_prefs_file_that_is_a_FIFO_is_refused_without_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new DataDirectory();
        using (Process mkfifo = Process.Start("mkfifo", data.prefsFile)) mkfifo.WaitForExit();

        // On a thread, so that a read which blocks fails the test instead of hanging it.
        int point = -1;
        // A background thread doesn't keep the test process alive if it is still blocked when the
        // join times out.
        var read = new Thread(() =>
        {
            point = PlayerPrefs.GetInt("point", 7);
            PlayerPrefs.SetInt("point", 8);
        }) { IsBackground = true };
        read.Start();

        Assert.True(read.Join(TimeSpan.FromSeconds(10)), "the store waited on the FIFO");
        // The start value -1 would mean the getter never finished; 7 is the default it was given.
        Assert.Equal(7, point);
        Assert.Equal(8, PlayerPrefs.GetInt("point"));
        Assert.Equal($"PlayerPrefs: {data.prefsFile} is not a regular file; preferences are kept in memory for this run.",
            Assert.Single(Debug.entries).message);
    }

    [Fact]
    public void A_change_of_data_folder_reads_the_store_of_the_new_folder()
    {
        using var first = new DataDirectory();
        PlayerPrefs.SetInt("slot", 1);
        string other = Path.Combine(first.path, "other");
        Directory.CreateDirectory(other);
        Application.persistentDataPath = other;
        // No Reload is called: assigning the path is enough to make the store leave the first
        // folder's values.
        Assert.False(PlayerPrefs.HasKey("slot"));
        PlayerPrefs.SetInt("slot", 2);
        Application.persistentDataPath = first.path;
        // Reading 1 and not 2 shows that the second SetInt went to the other folder alone.
        Assert.Equal(1, PlayerPrefs.GetInt("slot"));
    }
}
