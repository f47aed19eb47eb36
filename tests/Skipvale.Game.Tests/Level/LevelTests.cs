/*
 * Checks that Level.player finds the scene's player when asked, keeps that one while it lives, and
 * looks again after it is destroyed.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Players;

namespace Tarnwick.Skipvale.Tests.LevelFlow;

public sealed class LevelTests
{
    private static Level NewLevel()
    {
        PlayerScene.Fresh();
        return new GameObject("Level").AddComponent<Level>();
    }

    [Fact]
    public void A_scene_without_a_player_gives_none()
    {
        Level level = NewLevel();
        Assert.Null(level.player);
    }

    [Fact]
    public void The_player_is_found_on_first_use_and_found_again_once_it_was_destroyed()
    {
        Level level = NewLevel();
        Player first = PlayerScene.Player(Vector3.Zero);
        Assert.Same(first, level.player);

        // A second player in the scene must not displace the one already found.
        Player second = PlayerScene.Player(new Vector3(5f, 0f, 0f));
        Assert.Same(first, level.player);

        // DestroyImmediate takes effect at once, so the next lookup needs no frame in between.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Same(second, level.player);
        Assert.Same(level, Level.instance);
    }
}
