/*
 * Checks that GraphicsSettings refuses bad values and counts real changes in its version number,
 * which a reader can compare with the last one it saw to know when to apply the settings. The
 * settings are static, so the constructor resets the engine and every test case starts from the
 * same defaults.
 */
namespace Skipvale.Engine.Tests.Rendering;

public class GraphicsSettingsTests
{
    public GraphicsSettingsTests() => FrameLoop.Reset();

    [Fact]
    public void The_version_moves_only_when_a_setting_changes_so_the_front_applies_each_change_once()
    {
        int v = GraphicsSettings.version;
        // These four values are the ones in force after a reset, so writing them must not count as
        // a change.
        GraphicsSettings.fullScreen = false;
        GraphicsSettings.vSync = true;
        GraphicsSettings.shadowQuality = ShadowQuality.High;
        GraphicsSettings.SetWindowSize(1280, 720);
        Assert.Equal(v, GraphicsSettings.version);

        GraphicsSettings.fullScreen = true;
        GraphicsSettings.SetWindowSize(960, 540);
        GraphicsSettings.shadowQuality = ShadowQuality.Off;
        // Three writes, three steps: width and height set together count once.
        Assert.Equal(v + 3, GraphicsSettings.version);
        Assert.Equal((960, 540), (GraphicsSettings.windowWidth, GraphicsSettings.windowHeight));
    }

    [Theory]
    [InlineData(319, 720)]
    [InlineData(1280, 179)]
    [InlineData(0, 0)]
    [InlineData(-1280, 720)]
    public void A_window_smaller_than_the_smallest_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GraphicsSettings.SetWindowSize(width, height));
        // A refused call leaves both numbers alone, even where one of them was acceptable, as in
        // 319 by 720.
        Assert.Equal((1280, 720), (GraphicsSettings.windowWidth, GraphicsSettings.windowHeight));
        Assert.Throws<ArgumentOutOfRangeException>(() => GraphicsSettings.shadowQuality = (ShadowQuality)7);
    }

    [Fact]
    public void An_engine_reset_goes_back_to_a_1280_by_720_window_with_vertical_sync_and_full_shadows()
    {
        GraphicsSettings.fullScreen = true;
        GraphicsSettings.vSync = false;
        GraphicsSettings.shadowQuality = ShadowQuality.Low;
        GraphicsSettings.SetWindowSize(1920, 1080);
        int before = GraphicsSettings.version;
        FrameLoop.Reset();
        Assert.False(GraphicsSettings.fullScreen);
        Assert.True(GraphicsSettings.vSync);
        Assert.Equal(ShadowQuality.High, GraphicsSettings.shadowQuality);
        Assert.Equal((1280, 720), (GraphicsSettings.windowWidth, GraphicsSettings.windowHeight));
        // The reset has to show as a change too, or a reader comparing versions would keep the old
        // settings.
        Assert.NotEqual(before, GraphicsSettings.version);
    }
}
