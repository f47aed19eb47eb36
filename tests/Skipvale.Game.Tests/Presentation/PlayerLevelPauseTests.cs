/*
 * Checks that PlayerLevelPause turns the pause input into pausing and resuming through a
 * LevelPauser, seen in its paused flag and in Time.timeScale. It also checks that the input is
 * harmless when the level has no pauser.
 */
using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.Presentation;

public class PlayerLevelPauseTests
{
    [Fact]
    public void Pressing_pause_twice_pauses_the_level_and_then_resumes_it()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        var level = new GameObject("Level");
        LevelPauser pauser = level.AddComponent<LevelPauser>();
        pauser.canPause = true;
        s.player.gameObject.AddComponent<PlayerLevelPause>();
        s.Step();

        s.Tap("Pause");
        Assert.True(pauser.paused);
        Assert.Equal(0f, Time.timeScale);
        // These frames run at a time scale of 0 and show that one press toggles once.
        s.Step(10);
        Assert.True(pauser.paused, "holding nothing keeps it paused");

        s.Tap("Pause");
        Assert.False(pauser.paused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Without_a_pauser_in_the_level_the_pause_input_does_nothing()
    {
        MovesetScene s = MovesetScene.Create(Vector3.Zero);
        s.player.gameObject.AddComponent<PlayerLevelPause>();
        s.Step();

        s.Tap("Pause");
        s.Step();

        Assert.Equal(1f, Time.timeScale);
        // The time scale would also stay at 1 if the component had thrown, so the log is checked
        // too.
        Assert.DoesNotContain(Debug.entries, e => e.type == LogType.Exception);
    }
}
