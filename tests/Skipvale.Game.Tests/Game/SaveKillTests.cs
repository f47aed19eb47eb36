using System.Globalization;
using Skipvale.Engine;
using Xunit.Abstractions;

namespace Tarnwick.Skipvale.Tests.GameProgress;

/// <summary>
/// Saves survive the saving process dying at any moment: a child process saves every slot in a
/// loop and is killed with SIGKILL at random moments; each slot must then hold a whole record,
/// the last one completed or the one after it. SKIPVALE_SAVE_KILLS sets the number of kills per mode.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("SKIPVALE_SAVE_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : 3;

    /// <summary>Reads the slots of <paramref name="dataDir"/> in this process, as the game would.</summary>
    private static GameData?[] ReadSlots(string dataDir, GameSaver.Mode mode)
    {
        Application.persistentDataPath = dataDir;
        PlayerPrefs.Reload();
        GameSaver saver = GameWorld.MakeSaver(mode);
        GameData?[] slots = saver.LoadList();
        EngineObject.DestroyImmediate(saver.gameObject);
        return slots;
    }

    /// <summary>The round a record was written in, after checking that every field tells the same round.</summary>
    private static int RoundOf(GameData data, int levels)
    {
        int round = data.retries;
        Assert.Equal(round.ToString(CultureInfo.InvariantCulture), data.updatedAt);
        Assert.Equal(levels, data.levels.Length);
        Assert.All(data.levels, level =>
        {
            Assert.Equal(round, level.coins);
            Assert.Equal(round, level.time);
            Assert.Equal(round % 2 == 0, level.locked);
            Assert.Equal([round % 2 == 1, round % 3 == 1, round % 5 == 1], level.stars);
        });
        return round;
    }

    [Theory]
    [InlineData(GameSaver.Mode.Binary)]
    [InlineData(GameSaver.Mode.JSON)]
    [InlineData(GameSaver.Mode.Preferences)]
    public void After_a_kill_at_any_moment_every_slot_holds_the_last_whole_record_or_the_next(GameSaver.Mode mode)
    {
        var random = new Random(1207 + (int)mode);
        int midRound = 0, midWrite = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            string dir = Path.Combine(m_world.dataPath, $"kill-{kill}");
            Directory.CreateDirectory(dir);
            int[] completed;
            using (SaveLoopProcess loop = SaveLoopProcess.Start(dir, mode))
            {
                Assert.True(loop.WaitForFirstRound(TimeSpan.FromSeconds(30)), string.Join("\n", loop.errors));
                Thread.Sleep(random.Next(0, 120));
                loop.Kill();
                completed = loop.rounds;
                Assert.Empty(loop.errors);
            }

            int last = completed[^1];
            int[] rounds = ReadSlots(dir, mode).Select(data =>
            {
                Assert.NotNull(data);
                return RoundOf(data, 5);
            }).ToArray();
            Assert.All(rounds, r => Assert.InRange(r, last, last + 1));
            // Slots are written in order, so a round in progress has reached the first slots only.
            Assert.Equal(rounds.OrderDescending(), rounds);
            Assert.Empty(GameWorld.Errors());
            Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
            if (rounds[0] != rounds[^1]) midRound++;
            // A temporary file left behind means the kill came while a file was being written.
            if (Directory.GetFiles(dir, "*.tmp").Length > 0) midWrite++;
        }
        output.WriteLine($"{mode}: {Kills} kills, {midRound} between the slots of one round, {midWrite} while a file was being written; every slot whole.");
    }

    [Theory]
    [InlineData(GameSaver.Mode.Binary)]
    [InlineData(GameSaver.Mode.JSON)]
    [InlineData(GameSaver.Mode.Preferences)]
    public void Saves_that_do_not_fit_on_the_disk_are_logged_and_leave_every_slot_as_it_was(GameSaver.Mode mode)
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = m_world.dataPath;
        using (SaveLoopProcess first = SaveLoopProcess.Start(dir, mode, levels: 5, rounds: 1)) first.WaitForExit();
        Dictionary<string, byte[]> before = Directory.GetFiles(dir).ToDictionary(f => f, File.ReadAllBytes);
        Assert.NotEmpty(before);

        // Four thousand levels make a record of well over the 64 KB that the disk has room for.
        using (SaveLoopProcess full = SaveLoopProcess.StartWithFileSizeLimit(64, dir, mode, levels: 4000, rounds: 1))
        {
            full.WaitForExit();
            Assert.Equal(0, full.exitCode);
            Assert.NotEmpty(full.errors);
            Assert.All(full.errors, e => Assert.Contains("written", e, StringComparison.Ordinal));
        }

        Assert.Equal(before.Keys.Order(), Directory.GetFiles(dir).Order());
        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key)));
        Assert.All(ReadSlots(dir, mode), data => Assert.Equal(1, RoundOf(data!, 5)));
    }
}
