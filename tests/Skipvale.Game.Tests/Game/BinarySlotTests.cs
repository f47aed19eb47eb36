/*
 * Pins the binary save format from two sides: the platform's own NRBF decoder reads what GameSaver
 * wrote, and GameSaver reads back a committed fixture and its own files. FixtureGame supplies the
 * same data for the writer and for the expected values, and SavedBytes turns a game into the bytes
 * of a slot file. Each test gets its own GameWorld, which provides the data path for the slots and
 * is disposed afterwards.
 */
using System.Formats.Nrbf;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class BinarySlotTests : IDisposable
{
    /// <summary>
    /// The path starts at the repository root, so the committed file itself is read; moving it
    /// means changing this line.
    /// </summary>
    private static readonly string s_fixture = Path.Combine(GameWorld.RepositoryRoot(), "tests", "Skipvale.Game.Tests", "Game", "save-five-levels.data");

    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>The five-level game stored in the fixture file.</summary>
    public static GameData FixtureGame() => new()
    {
        retries = 4,
        levels =
        [
            new LevelData { locked = false, coins = 42, time = 83.456f, stars = [true, true, true] },
            new LevelData { locked = false, coins = 7, time = 12.5f, stars = [true, false, false] },
            new LevelData { locked = false, coins = 0, time = 0f, stars = [false, false, true] },
            new LevelData { locked = true, coins = -3, time = 3725f, stars = [false, false, false] },
            new LevelData { locked = true, coins = int.MaxValue, time = 0.01f, stars = [false, true, false] },
        ],
        createdAt = "03/07/2021 15:04:05",
        updatedAt = "12/31/2024 23:59:59",
    };

    /// <summary>
    /// Goes through a real save to slot 0 and reads the file back, so the bytes include whatever
    /// GameSaver does around the format. Each call overwrites that slot.
    /// </summary>
    private byte[] SavedBytes(GameData data)
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        saver.Save(data, 0);
        return File.ReadAllBytes(saver.GetFilePath(0));
    }

    [Fact]
    public void The_slot_file_decodes_as_nrbf_with_the_record_classes_members_in_order_and_their_primitive_types()
    {
        using var stream = new MemoryStream(SavedBytes(FixtureGame()));

        SerializationRecord root = NrbfDecoder.Decode(stream);

        ClassRecord game = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal("Tarnwick.Skipvale.GameData", game.TypeName.FullName);
        // Order counts here: the comparison fails if a member is renamed, added, dropped or moved.
        Assert.Equal(["retries", "levels", "createdAt", "updatedAt"], game.MemberNames);
        // IsType demands exactly a 32-bit int, so a value of 4 stored as a 64-bit number would
        // fail although it is numerically equal.
        Assert.Equal(4, Assert.IsType<int>(game.GetRawValue("retries")));
        Assert.Equal("03/07/2021 15:04:05", game.GetString("createdAt"));
        Assert.Equal("12/31/2024 23:59:59", game.GetString("updatedAt"));

        var levels = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(game.GetArrayRecord("levels"));
        Assert.Equal("Tarnwick.Skipvale.LevelData[]", levels.TypeName.FullName);
        SerializationRecord?[] items = levels.GetArray();
        Assert.Equal(5, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            LevelData expected = FixtureGame().levels[i];
            ClassRecord level = Assert.IsAssignableFrom<ClassRecord>(items[i]);
            Assert.Equal("Tarnwick.Skipvale.LevelData", level.TypeName.FullName);
            Assert.Equal(["locked", "coins", "time", "stars"], level.MemberNames);
            Assert.Equal(expected.locked, Assert.IsType<bool>(level.GetRawValue("locked")));
            // The fixture includes -3 and int.MaxValue, so both the sign and the full 32-bit range
            // are covered.
            Assert.Equal(expected.coins, Assert.IsType<int>(level.GetRawValue("coins")));
            // Exact equality is right for floats here, because the format stores their bits and
            // nothing is rounded through text.
            Assert.Equal(expected.time, Assert.IsType<float>(level.GetRawValue("time")));
            var stars = Assert.IsAssignableFrom<SZArrayRecord<bool>>(level.GetArrayRecord("stars"));
            Assert.Equal(expected.stars, stars.GetArray());
        }
    }

    [Fact]
    public void The_library_record_names_the_game_library()
    {
        using var stream = new MemoryStream(SavedBytes(FixtureGame()));

        ClassRecord game = NrbfDecoder.DecodeClassRecord(stream);

        // The full name is the bare library name, so a version or culture added to it would fail
        // this check.
        Assert.Equal("Skipvale.Game", game.TypeName.AssemblyName?.FullName);
    }

    [Fact]
    public void The_committed_slot_file_still_reads_and_is_what_the_writer_writes_today()
    {
        byte[] fixture = File.ReadAllBytes(s_fixture);
        // The test writes the slot file itself, which also pins the name the saver looks for:
        // save_2.data for slot 2.
        File.WriteAllBytes(Path.Combine(m_world.dataPath, "save_2.data"), fixture);
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);

        GameData? read = saver.Load(2);

        Assert.NotNull(read);
        // Comparing JSON text covers the whole game at once, nested levels included, without
        // needing value equality on the classes.
        Assert.Equal(FixtureGame().ToJson(), read.ToJson());
        // Byte equality is stricter than reading back: a writer change that the reader still
        // accepts fails here, and the fixture would have to change with it.
        Assert.Equal(fixture, SavedBytes(FixtureGame()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(40)]
    public void Games_of_any_number_of_levels_read_back_whole(int levelCount)
    {
        GameData data = FixtureGame();
        // Values follow from the index, so a swapped or lost level shows up. Level 4, for example,
        // is locked with 44 coins, a time of 5 and just its second star. Multiples of 1.25 are
        // exact as floats, and a count of 0 gives an empty array.
        data.levels = Enumerable.Range(0, levelCount).Select(i => new LevelData
        {
            locked = i % 2 == 0,
            coins = i * 11,
            time = i * 1.25f,
            stars = [i % 3 == 0, i % 3 == 1, i % 3 == 2],
        }).ToArray();
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);

        saver.Save(data, 1);

        Assert.Equal(data.ToJson(), saver.Load(1)!.ToJson());
    }

    [Fact]
    public void Missing_parts_of_a_record_are_written_as_empty_ones()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        // The null-forgiving marks put real nulls into members that are declared as never null, as
        // a partly filled game might.
        saver.Save(new GameData { retries = 2, levels = null!, createdAt = null!, updatedAt = null! }, 0);

        GameData back = saver.Load(0)!;

        Assert.Empty(back.levels);
        Assert.Equal("", back.createdAt);
        // An empty error log shows that the slot was read as a sound one, not set aside as
        // damaged.
        Assert.Empty(GameWorld.Errors());
    }
}
