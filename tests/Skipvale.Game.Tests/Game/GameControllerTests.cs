/*
 * Tests the menu-facing GameController: it passes retries to the Game singleton, scene loads to
 * GameLoader, and starts advertising. GameWorld supplies the scenes, the loader and the frames,
 * and is disposed after each test.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class GameControllerTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Added_retries_go_through_the_property_so_its_event_fires()
    {
        GameWorld.MakeLoader();
        var heard = new List<int>();
        Game.instance.OnRetriesSet.AddListener(heard.Add);
        GameController controller = new GameObject("Menu").AddComponent<GameController>();

        controller.AddRetries(2);
        controller.AddRetries(-1);

        // The expected values imply a starting count of 3: adding 2 gives 5, and adding -1 gives
        // 4.
        Assert.Equal([5, 4], heard);
    }

    [Theory]
    [InlineData("Level")]
    [InlineData("TestLevelScene")]
    public void Load_scene_and_play_ask_the_loader(string scene)
    {
        GameWorld.Scenes("Menu", "Level", "TestLevelScene");
        SceneManager.LoadScene("Menu");
        GameLoader loader = GameWorld.MakeLoader();
        GameController controller = new GameObject("Menu").AddComponent<GameController>();

        // Play takes no argument and must lead to TestLevelScene by itself.
        if (scene == "TestLevelScene") controller.Play();
        else controller.LoadScene(scene);
        // The cap of 300 frames turns a load that never ends into a failed check instead of a
        // hang.
        for (int i = 0; i < 300 && loader.isLoading; i++) GameWorld.Frames(1);

        Assert.Equal(scene, loader.currentScene);
        Assert.Single(Advertising.interstitialRequests);
    }

    [Fact]
    public void The_advertising_package_is_started_before_the_first_frame()
    {
        new GameObject("Menu").AddComponent<GameController>();
        Assert.False(Advertising.isInitialized);

        GameWorld.Frames(1);

        Assert.True(Advertising.isInitialized);
    }
}
