using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Ghost;

/// <summary>
/// A run of the test level from the game's content with a data folder of its own, driven by an
/// input script (the committed goal run by default), in frames of 1/60 s, with the player's figure
/// and the level clock noted after every frame.
/// </summary>
internal sealed class TrialRun
{
    public const string k_scene = "TestLevelScene";

    /// <summary>What a frame ended with: the level clock, the player's figure, the figure's animation.</summary>
    public readonly record struct Moment(int frame, float clock, Vector3 figure, Quaternion rotation, string animation);

    public readonly List<Moment> moments = new();

    private TrialRun(Player player, TimeTrial trial, LevelScore score, HUD hud)
    {
        this.player = player;
        this.trial = trial;
        this.score = score;
        this.hud = hud;
    }

    public Player player { get; }
    public TimeTrial trial { get; }
    public LevelScore score { get; }
    public HUD hud { get; }

    public static string goalRun => RepositoryFile("tests", "Skipvale.Game.Tests", "Ghost", "goal-run.json");

    /// <summary>Loads the level with <paramref name="dataFolder"/> as the data folder and runs its first frame.</summary>
    public static TrialRun Load(string dataFolder, string? inputFile = null)
    {
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Application.persistentDataPath = dataFolder;
        Content.Initialize(Path.Combine(RepositoryFile(), "content"));
        SceneManager.LoadScene(k_scene);
        Assert.Equal(k_scene, SceneManager.GetActiveScene().name);
        InputSystem.script = InputScript.Load(inputFile ?? goalRun);
        var run = new TrialRun(EngineObject.FindObjectOfType<Player>()!, EngineObject.FindObjectOfType<TimeTrial>()!,
            EngineObject.FindObjectOfType<LevelScore>()!, EngineObject.FindObjectOfType<HUD>()!);
        run.Step();
        return run;
    }

    /// <summary>Runs until the time trial has seen the finish (and a few frames on), at most <paramref name="maxFrames"/>.</summary>
    public void UntilFinished(int maxFrames = 700, Action? eachFrame = null)
    {
        for (int i = 0; i < maxFrames && !trial.finished; i++)
        {
            Step();
            eachFrame?.Invoke();
        }
        Assert.True(trial.finished, "the run never reached the goal");
    }

    public void Step()
    {
        FrameLoop.Step(1f / 60f);
        Transform figure = player.skin!;
        Animator animator = figure.GetComponent<Animator>()!;
        moments.Add(new Moment(Time.frameCount, score.time, figure.position, figure.rotation, animator.currentState));
    }

    public string ghostFile(string dataFolder) => Path.Combine(dataFolder, GhostFile.NameFor(k_scene));

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));

    public static string RepositoryFile(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln"))) return Path.Combine([dir.FullName, .. parts]);
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}
