/*
 * Tests JsonUtility on records like those of a saved game: which fields are written, in what form,
 * and how they come back. The record types carry the cases, since a field's type, access and
 * attributes decide whether it is saved. Tests write a record, compare the text, then read it into
 * a new object or over an existing one.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Storage;

[Serializable]
public class SaveRecord
{
    public int retries;
    /// <summary>
    /// Starts empty and not null, so a new record can be written or looped over without a check.
    /// </summary>
    public LevelRecord[] levels = [];
    public string createdAt = "";
    public string updatedAt = "";
}

[Serializable]
public class LevelRecord
{
    public bool locked;
    public int coins;
    public float time;
    public bool[] stars = [];
}

public enum RecordMode
{
    Binary,
    Json,
    Preferences,
}

[Serializable]
public class MixedRecord
{
    /// <summary>
    /// The initial value is not the enum's zero, so a loaded 0 can be told from a field that was
    /// never set.
    /// </summary>
    public RecordMode mode = RecordMode.Json;
    public List<int> numbers = new();
    public Vector3 spot;
    public Color tint;
    public string? note;
    public LevelRecord? nested;
    public GameObject? ignored;
    /// <summary>
    /// Private but marked, so it is saved under its field name, m_secret. The unmarked private
    /// field next to it is left out.
    /// </summary>
    [SerializeField] private int m_secret = 1;
    private int m_notSaved = 2;
    /// <summary>
    /// Public, but the attribute keeps it out of the text.
    /// </summary>
    [NonSerialized] public int transientValue = 3;

    public int secret
    {
        get => m_secret;
        set => m_secret = value;
    }

    public int notSaved
    {
        get => m_notSaved;
        set => m_notSaved = value;
    }
}

public sealed class JsonUtilityTests
{
    [Fact]
    public void A_save_record_is_compact_json_with_fields_in_declaration_order()
    {
        var data = new SaveRecord
        {
            retries = 3,
            levels = [new LevelRecord { locked = false, coins = 7, time = 12.5f, stars = [true, false, false] }],
            createdAt = "12/22/2026 19:40:00",
            updatedAt = "D2",
        };
        string json = JsonUtility.ToJson(data);
        Assert.Equal(
            "{\"retries\":3,\"levels\":[{\"locked\":false,\"coins\":7,\"time\":12.5,\"stars\":[true,false,false]}],\"createdAt\":\"12/22/2026 19:40:00\",\"updatedAt\":\"D2\"}",
            json);

        SaveRecord back = JsonUtility.FromJson<SaveRecord>(json);
        Assert.Equal(3, back.retries);
        Assert.Equal(12.5f, back.levels[0].time);
        Assert.Equal([true, false, false], back.levels[0].stars);
        Assert.Equal("12/22/2026 19:40:00", back.createdAt);
        // Writing the loaded record again gives the same text, which also covers the fields not
        // checked one by one.
        Assert.Equal(json, JsonUtility.ToJson(back));
    }

    [Fact]
    public void Enums_are_numbers_private_serialized_fields_are_kept_and_the_rest_left_out()
    {
        // note and nested stay null here, which sets up the checks on how nulls are written and
        // read.
        var record = new MixedRecord { mode = RecordMode.Preferences, numbers = [4, 5], spot = new Vector3(1, 2, 3), tint = Color.red, secret = 9, notSaved = 8 };
        string json = JsonUtility.ToJson(record);
        // Preferences is the third name, so its number is 2.
        Assert.Contains("\"mode\":2", json, StringComparison.Ordinal);
        Assert.Contains("\"spot\":{\"x\":1,\"y\":2,\"z\":3}", json, StringComparison.Ordinal);
        // A null string is written as an empty one, so the difference is lost after saving.
        Assert.Contains("\"note\":\"\"", json, StringComparison.Ordinal);
        Assert.Contains("\"m_secret\":9", json, StringComparison.Ordinal);
        Assert.DoesNotContain("m_notSaved", json, StringComparison.Ordinal);
        Assert.DoesNotContain("transientValue", json, StringComparison.Ordinal);
        Assert.DoesNotContain("ignored", json, StringComparison.Ordinal);

        MixedRecord back = JsonUtility.FromJson<MixedRecord>(json);
        Assert.Equal(RecordMode.Preferences, back.mode);
        Assert.Equal([4, 5], back.numbers);
        Assert.Equal(new Vector3(1, 2, 3), back.spot);
        Assert.Equal(Color.red, back.tint);
        Assert.Equal(9, back.secret);
        // The 8 was never written, so the new object keeps the 2 from its field initialiser.
        Assert.Equal(2, back.notSaved);
        // Null when saved, yet an object when loaded: code must not use null here to mean that
        // nothing was stored.
        Assert.NotNull(back.nested);
    }

    [Fact]
    public void Overwriting_sets_only_the_members_present_and_skips_those_of_the_wrong_kind()
    {
        var record = new SaveRecord { retries = 5, createdAt = "keep" };
        // retries is replaced. The number 17 does not fit a string field, so createdAt keeps its
        // value, and the unknown name is skipped without an error.
        JsonUtility.FromJsonOverwrite("{\"retries\":2,\"createdAt\":17,\"unknown\":true}", record);
        Assert.Equal(2, record.retries);
        Assert.Equal("keep", record.createdAt);
    }

    /// <summary>
    /// The second text is valid JSON, but its top level is an array, which cannot fill a record.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("[1,2]")]
    public void Text_that_is_not_a_json_object_is_an_argument_error(string json)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<SaveRecord>(json));
    }

    [Fact]
    public void Pretty_printing_gives_the_same_record()
    {
        var data = new SaveRecord { retries = 1, levels = [new LevelRecord { coins = 2 }] };
        string pretty = JsonUtility.ToJson(data, true);
        Assert.Contains("\n", pretty, StringComparison.Ordinal);
        // Compares the compact forms, so only the content counts and not the layout.
        Assert.Equal(JsonUtility.ToJson(data), JsonUtility.ToJson(JsonUtility.FromJson<SaveRecord>(pretty)));
    }
}
