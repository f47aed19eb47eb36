using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>
/// A throw-away content folder for a program run: the game's own folders (fonts, prefabs, ui,
/// input, ...) linked in, and a scene list holding only the scenes a test writes.
/// </summary>
internal sealed class TestContentFolder
{
    private readonly List<string> m_scenes = new();

    public TestContentFolder(string root)
    {
        this.root = Path.GetFullPath(root);
        Directory.CreateDirectory(Path.Combine(this.root, "scenes"));
        string real = Content.FindDefaultRoot();
        Assert.True(File.Exists(Path.Combine(real, "scenes", "scenes.json")), $"no game content folder at {real}");
        foreach (string entry in Directory.EnumerateFileSystemEntries(real))
        {
            string name = Path.GetFileName(entry);
            if (name == "scenes") continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(this.root, name), entry);
            else File.CreateSymbolicLink(Path.Combine(this.root, name), entry);
        }
        WriteSceneList();
    }

    public string root { get; }

    /// <summary>Adds <c>scenes/&lt;name&gt;.json</c> with <paramref name="json"/> and lists it.</summary>
    public void AddScene(string name, string json)
    {
        File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), json);
        m_scenes.Add(name);
        WriteSceneList();
    }

    /// <summary>Writes a picture asset <c>&lt;name&gt;.png</c> (a content path such as "test/halves") from RGBA rows, top first.</summary>
    public void AddPicture(string name, int width, int height, byte[] rgba)
    {
        string path = Path.Combine(root, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Skipvale.Tests.PngBytes.Encode(width, height, rgba));
    }

    private void WriteSceneList()
    {
        string names = string.Join(", ", m_scenes.Select(n => $"\"{n}\""));
        File.WriteAllText(Path.Combine(root, "scenes", "scenes.json"), $"{{ \"scenes\": [{names}] }}");
    }
}
