using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Ghost;

/// <summary>
/// Time trials in the test level, driven by the committed goal run: the best run is kept as a ghost
/// beside the saves, shown on the next run where the recorded run was, replaced only by a faster
/// run, ignored (and kept aside) when its file is damaged or of another version, and the HUD shows
/// the split against it at the checkpoint and at the goal.
/// </summary>
public sealed class TimeTrialTests : IDisposable
{
    private static readonly Lazy<(float time, byte[] ghost)> s_plainRun = new(() =>
    {
        string dir = Directory.CreateTempSubdirectory("skipvale-trial-plain-").FullName;
        try
        {
            TrialRun run = TrialRun.Load(dir);
            run.UntilFinished();
            return (run.score.time, File.ReadAllBytes(run.ghostFile(dir)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    });

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-trial-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private string GhostPath => Path.Combine(m_dir, GhostFile.NameFor(TrialRun.k_scene));

    private static GhostRun PlainGhost => GhostFile.Read(s_plainRun.Value.ghost, TrialRun.k_scene);

    [Fact]
    public void The_ghost_at_each_frame_of_a_replay_is_where_the_recorded_run_was()
    {
        TrialRun first = TrialRun.Load(m_dir);
        Assert.Null(first.trial.ghost);
        bool splitShown = false;
        first.UntilFinished(eachFrame: () => splitShown |= first.hud.splitPanel!.activeSelf);
        Assert.False(splitShown, "a split was shown without a best run to compare with");
        Assert.True(File.Exists(GhostPath));

        TrialRun second = TrialRun.Load(m_dir);
        GhostFigure ghost = second.trial.ghost!;
        Assert.NotNull(ghost);
        Animator ghostAnimator = ghost.figure!.GetComponent<Animator>()!;
        var ghostAt = new List<(Vector3 position, string animation, bool shown)> { (ghost.figure!.position, ghostAnimator.currentState, ghost.figure.gameObject.activeInHierarchy) };
        second.UntilFinished(eachFrame: () => ghostAt.Add((ghost.figure!.position, ghostAnimator.currentState, ghost.figure.gameObject.activeInHierarchy)));
        Assert.Equal("", TrialRun.Errors());

        // The ghost takes nothing from the simulation: the second run is the first one again.
        Assert.Equal(first.moments, second.moments);
        int sameAnimation = 0, running = 0;
        var between = new List<float>();
        for (int i = 0; i < second.moments.Count; i++)
        {
            TrialRun.Moment recorded = first.moments[i];
            float error = Vector3.Distance(ghostAt[i].position, recorded.figure);
            double samples = recorded.clock * 20.0;
            bool onASample = Math.Abs(samples - Math.Round(samples)) < 1e-3;
            Assert.True(ghostAt[i].shown, $"frame {recorded.frame}: the ghost is hidden");
            // The ghost follows the level clock: compared where it runs (not before the start, nor after the finish stopped it).
            if (i == 0 || recorded.clock <= first.moments[i - 1].clock) continue;
            // On the 20 Hz frames the ghost is exactly there; between them it is the blend of the two, which
            // strays from the run only where that turned or stepped up within the twentieth of a second.
            Assert.True(error < (onASample ? 1e-3f : 0.2f), $"frame {recorded.frame}, clock {recorded.clock}: the ghost is {error} from the recorded figure");
            if (!onASample) between.Add(error);
            running++;
            if (ghostAt[i].animation == recorded.animation) sameAnimation++;
        }
        Assert.True(between.Average() < 0.01f, $"between two recorded frames the ghost is {between.Average()} from the run on average");
        // Before the clock runs the ghost waits where the recorded run began.
        Assert.True(Vector3.Distance(ghostAt[0].position, first.moments.First(m => m.clock > 0f).figure) < 0.2f);
        Assert.True(sameAnimation >= running * 0.9, $"the ghost played the recorded animation in {sameAnimation} of {running} frames");
    }

    public static TheoryData<float, bool> BestTimes => new()
    {
        { 1f, true },
        { 0.02f, true },
        { 0f, false },
        { -0.5f, false },
    };

    [Theory]
    [MemberData(nameof(BestTimes))]
    public void A_finish_replaces_the_best_run_only_when_it_is_faster(float bestSlowerBy, bool replaced)
    {
        (float time, _) = s_plainRun.Value;
        GhostRun plain = PlainGhost;
        byte[] best = GhostFile.Write(new GhostRun(plain.level, time + bestSlowerBy, plain.interval, plain.names, plain.parameters, plain.splits,
            plain.frames.Take(plain.frames.Count / 2).ToArray()));
        File.WriteAllBytes(GhostPath, best);

        TrialRun run = TrialRun.Load(m_dir);
        Assert.NotNull(run.trial.ghost);
        run.UntilFinished();

        byte[] kept = File.ReadAllBytes(GhostPath);
        if (!replaced) Assert.Equal(best, kept);
        else
        {
            GhostRun now = GhostFile.Read(kept, TrialRun.k_scene);
            Assert.Equal(time, now.time);
            Assert.Equal(plain.frames.Count, now.frames.Count);
        }
        Assert.Empty(Directory.GetFiles(m_dir, "*.damaged*"));
    }

    public static TheoryData<string> BadFiles => new() { "garbage", "empty", "truncated", "version 2", "another level", "not a number" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_foreign_ghost_is_ignored_with_a_log_line_and_kept_aside_when_a_new_best_replaces_it(string kind)
    {
        byte[] good = s_plainRun.Value.ghost;
        byte[] bad = kind switch
        {
            "garbage" => "not a ghost at all"u8.ToArray(),
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "version 2" => [.. good[..4], 2, 0, .. good[6..]],
            "another level" => GhostFile.Write(Rename(PlainGhost, "ObjectsTestScene")),
            _ => NotANumber(good),
        };
        File.WriteAllBytes(GhostPath, bad);

        TrialRun run = TrialRun.Load(m_dir);
        Assert.Null(run.trial.ghost);
        Assert.Null(run.trial.best);
        LogEntry line = Assert.Single(Debug.entries, e => e.message.Contains(GhostFile.NameFor(TrialRun.k_scene)));
        Assert.Equal(LogType.Warning, line.type);
        Assert.Contains("it is ignored", line.message);
        run.UntilFinished();

        Assert.Equal(s_plainRun.Value.time, GhostFile.Read(File.ReadAllBytes(GhostPath), TrialRun.k_scene).time);
        Assert.Equal(bad, File.ReadAllBytes(GhostPath + ".damaged"));
        Assert.Equal("", TrialRun.Errors());
    }

    [Fact]
    public void The_HUD_shows_the_split_against_the_best_at_the_checkpoint_and_at_the_goal()
    {
        GhostRun plain = PlainGhost;
        GhostSplit checkpoint = Assert.Single(plain.splits);
        Assert.Equal("Checkpoint (10.0, 1.5, 9.5)", checkpoint.checkpoint);
        // The best was half a second faster at the checkpoint and a second slower at the goal.
        var splits = new[] { checkpoint with { time = checkpoint.time - 0.5f } };
        File.WriteAllBytes(GhostPath, GhostFile.Write(new GhostRun(plain.level, plain.time + 1f, plain.interval, plain.names, plain.parameters, splits, plain.frames)));

        TrialRun run = TrialRun.Load(m_dir);
        var shown = new List<(int frame, string text, Color color)>();
        var hidden = new List<int>();
        bool wasShown = false;
        run.UntilFinished(eachFrame: () =>
        {
            bool now = run.hud.splitPanel!.activeSelf;
            if (now && (!wasShown || shown[^1].text != run.hud.split!.text)) shown.Add((Time.frameCount, run.hud.split!.text, run.hud.split.color));
            if (!now && wasShown) hidden.Add(Time.frameCount);
            wasShown = now;
        });

        Assert.Equal(["+0.50", "-1.00"], shown.Select(s => s.text));
        Assert.Equal([run.hud.splitBehindColor, run.hud.splitAheadColor], shown.Select(s => s.color));
        // Shown for three seconds at the checkpoint, then gone until the goal.
        Assert.Single(hidden);
        Assert.InRange(hidden[0] - shown[0].frame, 179, 181);
        Assert.True(run.hud.splitPanel!.activeSelf);
    }

    [Fact]
    public void A_run_that_ends_in_a_game_over_keeps_no_ghost()
    {
        TrialRun run = TrialRun.Load(m_dir, TrialRun.RepositoryFile("tests", "Skipvale.Desktop.Tests", "TestLevel", "level-game-over-run.json"));
        LevelRespawner respawner = EngineObject.FindObjectOfType<LevelRespawner>()!;
        bool over = false;
        respawner.OnGameOver.AddListener(() => over = true);
        for (int i = 0; i < 3300 && !over; i++) run.Step();

        Assert.True(over);
        Assert.False(run.trial.finished);
        Assert.False(File.Exists(GhostPath));
    }

    [Theory]
    [InlineData(-1.24f, "-1.24")]
    [InlineData(0.8f, "+0.80")]
    [InlineData(0f, "0.00")]
    [InlineData(0.004f, "0.00")]
    [InlineData(-0.0049f, "0.00")]
    [InlineData(0.006f, "+0.01")]
    [InlineData(-12.5f, "-12.50")]
    [InlineData(75.3f, "+75.30")]
    public void Split_texts(float difference, string text) => Assert.Equal(text, TimeTrial.SplitText(difference));

    private static GhostRun Rename(GhostRun run, string level) =>
        new(level, run.time, run.interval, run.names, run.parameters, run.splits, run.frames);

    // The same ghost with the first frame's position not a number.
    private static byte[] NotANumber(byte[] good)
    {
        GhostRun plain = GhostFile.Read(good, TrialRun.k_scene);
        var frames = plain.frames.ToArray();
        frames[0] = frames[0] with { position = new Vector3(float.NaN, 0f, 0f) };
        return GhostFile.Write(new GhostRun(plain.level, plain.time, plain.interval, plain.names, plain.parameters, plain.splits, frames));
    }
}
