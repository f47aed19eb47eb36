using Skipvale.Desktop.Headless;

namespace Skipvale.Desktop.Tests.Rendering;

public sealed class NativeLibraryTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-native-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [Fact]
    public void AHeadlessRunOfTheShowcaseNeverLoadsTheGraphicsLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "ShowcaseScene", frames = 30, dataDir = Path.Combine(m_dir, "data"),
        });
        Assert.Equal(0, code);
        string maps = File.ReadAllText("/proc/self/maps");
        Assert.DoesNotContain("libraylib", maps, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("libGL", maps, StringComparison.Ordinal);
    }
}
