/*
 * Checks what GameSaver does with slots it cannot read: the load gives null, one error is logged,
 * and the content is kept under another name so that a later save cannot destroy it. DamagedFiles
 * builds the broken inputs from a valid sample with the helpers above and below it, and one theory
 * runs them all through the binary and JSON modes. Separate tests cover repeated damage, saving
 * into a slot after damage, and preference slots, where a value of the wrong type stays in place.
 */
using System.Text;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.GameProgress;

public sealed class DamagedSlotTests : IDisposable
{
    private readonly GameWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Calls the format directly, without a saver, so that building the test table touches no slot
    /// file.
    /// </summary>
    private static byte[] Binary(GameData data) => BinarySlotFormat.ToBytes(data);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A valid NRBF stream whose root is a string rather than a game.</summary>
    private static byte[] ForeignNrbf()
    {
        // The inner using closes the writer before the bytes are taken, and leaveOpen keeps this
        // buffer out of that disposal.
        using var buffer = new MemoryStream();
        using (var w = new NrbfWriter(buffer, leaveOpen: true))
        {
            w.WriteHeader(1);
            w.WriteString(1, "not a save");
            w.WriteMessageEnd();
        }
        return buffer.ToArray();
    }

    /// <summary>A game record of another version: its retries are a 64-bit number.</summary>
    private static byte[] OtherVersionNrbf()
    {
        using var buffer = new MemoryStream();
        using (var w = new NrbfWriter(buffer, leaveOpen: true))
        {
            w.WriteHeader(1);
            w.WriteLibrary(2, "Skipvale.Game");
            // The class has object id 1 and refers to library id 2, so the library must be written
            // first. Values then follow in member order: the long 3, then the string. The stream
            // itself is well formed; what is wrong is the type of retries and the lack of levels.
            w.WriteClass(1, "Tarnwick.Skipvale.GameData", 2, [NrbfMember.Primitive("retries", NrbfPrimitive.Int64), NrbfMember.String("createdAt")]);
            w.WriteValue(3L);
            w.WriteString(3, "03/07/2021 15:04:05");
            w.WriteMessageEnd();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Produces data that encodes without trouble in both formats but breaks the rule of three
    /// stars to a level, so it tests the check on content rather than on syntax.
    /// </summary>
    private static GameData FourStars()
    {
        GameData data = GameSaverTests.Sample();
        data.levels[0].stars = [true, true, true, true];
        return data;
    }

    public static TheoryData<string, GameSaver.Mode, byte[]> DamagedFiles
    {
        get
        {
            byte[] whole = Binary(GameSaverTests.Sample());
            // The string count case replaces "retries":3 in this text. If the sample's retries or
            // the JSON spacing changed, the replacement would find nothing and the case would hold
            // a valid game.
            string json = GameSaverTests.Sample().ToJson();
            return new TheoryData<string, GameSaver.Mode, byte[]>
            {
                { "empty binary", GameSaver.Mode.Binary, [] },
                { "truncated binary", GameSaver.Mode.Binary, whole[..(whole.Length / 2)] },
                { "binary without its end", GameSaver.Mode.Binary, whole[..^1] },
                { "a record type changed", GameSaver.Mode.Binary, Flip(whole, 36) },
                { "text in a binary slot", GameSaver.Mode.Binary, Utf8(json) },
                { "foreign nrbf", GameSaver.Mode.Binary, ForeignNrbf() },
                { "other version nrbf", GameSaver.Mode.Binary, OtherVersionNrbf() },
                { "four stars nrbf", GameSaver.Mode.Binary, Binary(FourStars()) },
                { "over a megabyte", GameSaver.Mode.Binary, Padded(whole, 1024 * 1024 + 1) },
                // A stream that claims an array of two thousand million entries in a few bytes.
                { "a huge array claimed", GameSaver.Mode.Binary, [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 15, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F, 1, 11] },
                { "empty json", GameSaver.Mode.JSON, [] },
                { "truncated json", GameSaver.Mode.JSON, Utf8(json[..(json.Length / 2)]) },
                { "json array", GameSaver.Mode.JSON, Utf8("[1,2,3]") },
                { "foreign json", GameSaver.Mode.JSON, Utf8("""{"name":"someone else's file"}""") },
                { "json with a string count", GameSaver.Mode.JSON, Utf8(json.Replace("\"retries\":3", "\"retries\":\"3\"", StringComparison.Ordinal)) },
                { "json with a null level", GameSaver.Mode.JSON, Utf8("""{"retries":3,"levels":[null],"createdAt":"","updatedAt":""}""") },
                { "json with four stars", GameSaver.Mode.JSON, Utf8(FourStars().ToJson()) },
                { "json that is not utf-8", GameSaver.Mode.JSON, [0x7B, 0xFF, 0xFE, 0x7D] },
                { "binary in a json slot", GameSaver.Mode.JSON, whole },
                { "json over a megabyte", GameSaver.Mode.JSON, Utf8(json + new string(' ', 1024 * 1024)) },
            };
        }
    }

    /// <summary>
    /// Works on a copy, because other cases in the table use the same array. The offset given by
    /// the table depends on the byte layout of the sample, so a change in the format means choosing
    /// it again.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = (byte[])bytes.Clone();
        // XOR with a nonzero value changes the byte whatever it was: 0x05, for example, becomes
        // 0x5F.
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Keeps the valid bytes at the start and fills the rest with zeros. The table asks for
    /// 1,048,577 bytes, one more than 1024 * 1024, so the case sits just over that size. A length
    /// shorter than the input would make CopyTo throw.
    /// </summary>
    private static byte[] Padded(byte[] bytes, int length)
    {
        byte[] copy = new byte[length];
        bytes.CopyTo(copy, 0);
        return copy;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_slot_file_reads_as_empty_with_one_log_line_and_is_kept_aside_untouched(string what, GameSaver.Mode mode, byte[] content)
    {
        GameSaver saver = GameWorld.MakeSaver(mode);
        string path = saver.GetFilePath(2);
        File.WriteAllBytes(path, content);

        // Reads through the list, so one bad slot must not keep the others from being reported,
        // here as empty ones.
        GameData?[] list = saver.LoadList();

        Assert.All(list, Assert.Null);
        string error = Assert.Single(GameWorld.Errors());
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.False(File.Exists(path), what);
        // The copy must equal the input byte for byte, so that the player's data could still be
        // examined or recovered.
        Assert.Equal(content, File.ReadAllBytes(path + ".damaged"));

        // The file has been moved away, so a second load finds an ordinary empty slot and the log
        // still holds one error.
        Assert.Null(saver.Load(2));
        Assert.Single(GameWorld.Errors());
    }

    [Fact]
    public void A_slot_damaged_again_is_kept_beside_the_first_damaged_copy_never_over_it()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        string path = saver.GetFilePath(0);
        File.WriteAllBytes(path, [1]);
        // Each load moves the file aside, so the next write makes a new one. Different contents,
        // 1, 2 and 3, show which copy went where: the first suffix has no number and later ones
        // count from 2.
        saver.Load(0);
        File.WriteAllBytes(path, [2]);
        saver.Load(0);
        File.WriteAllBytes(path, [3]);
        saver.Load(0);

        Assert.Equal([1], File.ReadAllBytes(path + ".damaged"));
        Assert.Equal([2], File.ReadAllBytes(path + ".damaged.2"));
        Assert.Equal([3], File.ReadAllBytes(path + ".damaged.3"));
    }

    [Fact]
    public void After_a_damaged_slot_is_set_aside_a_new_save_goes_into_the_slot_and_the_damaged_copy_stays()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Binary);
        string path = saver.GetFilePath(1);
        File.WriteAllBytes(path, [9, 9, 9]);
        Assert.Null(saver.Load(1));

        saver.Save(GameSaverTests.Sample(6), 1);

        // The value 6 must come from the new save, since the damaged bytes gave null a moment
        // before.
        Assert.Equal(6, saver.Load(1)!.retries);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(path + ".damaged"));
    }

    [Theory]
    [InlineData("{\"retries\":")]
    [InlineData("hello")]
    [InlineData("{\"levels\":7}")]
    public void A_damaged_preference_slot_reads_as_empty_and_its_text_is_kept_under_another_key(string text)
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Preferences);
        // In preferences a slot's key is its bare number, so this text stands in slot 3. The third
        // input is valid JSON whose levels is a number instead of a list.
        PlayerPrefs.SetString("3", text);

        Assert.Null(saver.Load(3));
        // The first load moves the text to the other key, so the second finds nothing and must not
        // log again.
        Assert.Null(saver.Load(3));

        Assert.False(PlayerPrefs.HasKey("3"));
        Assert.Equal(text, PlayerPrefs.GetString("3.damaged"));
        string error = Assert.Single(GameWorld.Errors());
        Assert.Contains("\"3\"", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_preference_slot_holding_a_number_reads_as_empty_and_is_left_as_it_is()
    {
        GameSaver saver = GameWorld.MakeSaver(GameSaver.Mode.Preferences);
        PlayerPrefs.SetInt("1", 5);

        Assert.Null(saver.Load(1));

        // An integer has no text to move to another key, so the value stays where it is and the
        // load just reports it.
        Assert.Equal(5, PlayerPrefs.GetInt("1"));
        Assert.Single(GameWorld.Errors());
    }
}
