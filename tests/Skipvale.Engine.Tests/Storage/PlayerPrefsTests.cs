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
        Assert.Equal([PlayerPrefs.FileName], Directory.GetFiles(data.path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_key_holds_one_kind_of_value_and_other_getters_give_their_default()
    {
        using var data = new DataDirectory();
        PlayerPrefs.SetInt("k", 5);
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

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Contains("PlayerPrefs", DataDirectory.Errors(), StringComparison.Ordinal);
        Assert.Equal(corrupt, File.ReadAllText(data.prefsFile + ".corrupt"));

        PlayerPrefs.SetInt("a", 4);
        PlayerPrefs.Reload();
        Assert.Equal(4, PlayerPrefs.GetInt("a"));
        Assert.Equal(corrupt, File.ReadAllText(data.prefsFile + ".corrupt"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_kept()
    {
        using var data = new DataDirectory();
        File.WriteAllText(data.prefsFile, "first {");
        PlayerPrefs.HasKey("x");
        PlayerPrefs.Reload();
        File.WriteAllText(data.prefsFile, "second {");
        PlayerPrefs.HasKey("x");
        Assert.Equal("first {", File.ReadAllText(data.prefsFile + ".corrupt"));
        Assert.Equal("second {", File.ReadAllText(data.prefsFile + ".1.corrupt"));
    }

    [Fact]
    public void A_change_of_data_folder_reads_the_store_of_the_new_folder()
    {
        using var first = new DataDirectory();
        PlayerPrefs.SetInt("slot", 1);
        string other = Path.Combine(first.path, "other");
        Directory.CreateDirectory(other);
        Application.persistentDataPath = other;
        Assert.False(PlayerPrefs.HasKey("slot"));
        PlayerPrefs.SetInt("slot", 2);
        Application.persistentDataPath = first.path;
        Assert.Equal(1, PlayerPrefs.GetInt("slot"));
    }
}
