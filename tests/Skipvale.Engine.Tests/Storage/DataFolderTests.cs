/*
 * Checks that DataFolder writes, reads and deletes files by name inside the data folder and
 * refuses names that lead out of it. Each test holds a DataDirectory, which must exist before
 * DataFolder is used because it sets the path.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Fact]
    public void Files_are_written_whole_read_back_and_deleted()
    {
        using var data = new DataDirectory();
        Assert.False(DataFolder.Exists("save_0.json"));
        DataFolder.WriteAllText("save_0.json", "{\"retries\":3}");
        DataFolder.WriteAllText("save_0.json", "{\"retries\":2}");
        Assert.True(DataFolder.Exists("save_0.json"));
        Assert.Equal("{\"retries\":2}", DataFolder.ReadAllText("save_0.json"));
        byte[] raw = File.ReadAllBytes(Path.Combine(data.path, "save_0.json"));
        // The text starts at the first byte, with no byte order mark before it.
        Assert.Equal((byte)'{', raw[0]);
        DataFolder.WriteAllBytes("save_1.data", [1, 2, 3]);
        Assert.Equal([1, 2, 3], DataFolder.ReadAllBytes("save_1.data"));

        // An exact list also shows that writing leaves no temporary file behind.
        Assert.Equal(["save_0.json", "save_1.data"], Directory.GetFiles(data.path).Select(Path.GetFileName).Order());
        DataFolder.Delete("save_0.json");
        // Deleting a file that is already gone does nothing and does not throw.
        DataFolder.Delete("save_0.json");
        Assert.False(DataFolder.Exists("save_0.json"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("a/../../escape.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("c:evil")]
    public void Names_that_leave_the_data_folder_are_refused(string name)
    {
        using var data = new DataDirectory();
        Assert.Throws<ArgumentException>(() => DataFolder.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => DataFolder.Exists(name));
        // The parent folder is where the first two names would have landed.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(data.path)!, "escape.txt")));
    }
}
