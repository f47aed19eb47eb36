using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The binary form of a save slot: the record's object graph in MS-NRBF. The stream holds the
/// header, one library record, the <c>GameData</c> class record and its member values (the levels
/// array by reference), the levels array with one <c>LevelData</c> class record per level (each
/// with its stars array), and the message end. Reading goes through <see cref="NrbfDecoder"/>,
/// which creates no types of its own choosing, so a hostile file can do no more than fail to read.
/// </summary>
internal static class BinarySlotFormat
{
    public const string LibraryName = "Skipvale.Game";
    public const string GameDataClass = "Tarnwick.Skipvale.GameData";
    public const string LevelDataClass = "Tarnwick.Skipvale.LevelData";

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int LevelsId = 3;
    private const int CreatedAtId = 4;
    private const int UpdatedAtId = 5;
    private const int FirstLevelId = 6;

    private static readonly NrbfMember[] s_gameDataMembers =
    [
        NrbfMember.Primitive("retries", NrbfPrimitive.Int32),
        NrbfMember.Class("levels", LevelDataClass + "[]", LibraryId),
        NrbfMember.String("createdAt"),
        NrbfMember.String("updatedAt"),
    ];

    private static readonly NrbfMember[] s_levelDataMembers =
    [
        NrbfMember.Primitive("locked", NrbfPrimitive.Boolean),
        NrbfMember.Primitive("coins", NrbfPrimitive.Int32),
        NrbfMember.Primitive("time", NrbfPrimitive.Single),
        NrbfMember.PrimitiveArray("stars", NrbfPrimitive.Boolean),
    ];

    public static byte[] ToBytes(GameData data)
    {
        using var buffer = new MemoryStream(256);
        Write(data, buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes <paramref name="data"/>; missing parts are written as empty ones (no levels, "" dates, no stars collected).</summary>
    public static void Write(GameData data, Stream output)
    {
        LevelData[] levels = data.levels ?? [];
        using var nrbf = new NrbfWriter(output, leaveOpen: true);
        nrbf.WriteHeader(RootId);
        nrbf.WriteLibrary(LibraryId, LibraryName);
        nrbf.WriteClass(RootId, GameDataClass, LibraryId, s_gameDataMembers);
        nrbf.WriteValue(data.retries);
        nrbf.WriteReference(LevelsId);
        nrbf.WriteString(CreatedAtId, data.createdAt ?? "");
        nrbf.WriteString(UpdatedAtId, data.updatedAt ?? "");
        nrbf.WriteClassArray(LevelsId, levels.Length, LevelDataClass, LibraryId);
        for (int i = 0; i < levels.Length; i++)
        {
            LevelData level = levels[i] ?? new LevelData();
            int id = FirstLevelId + 2 * i;
            if (i == 0) nrbf.WriteClass(id, LevelDataClass, LibraryId, s_levelDataMembers);
            else nrbf.WriteClassWithId(id, FirstLevelId);
            nrbf.WriteValue(level.locked);
            nrbf.WriteValue(level.coins);
            nrbf.WriteValue(level.time);
            nrbf.WritePrimitiveArray(id + 1, level.stars ?? new bool[GameLevel.StarsPerLevel]);
        }
        nrbf.WriteMessageEnd();
        nrbf.Flush();
    }

    /// <summary>The record in <paramref name="bytes"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static GameData? Read(byte[] bytes, out string problem)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord record || record.TypeName.FullName != GameDataClass)
            {
                problem = $"its root object is a {root.TypeName.FullName}, not a {GameDataClass}";
                return null;
            }
            var data = new GameData
            {
                retries = record.GetInt32("retries"),
                createdAt = record.GetString("createdAt") ?? throw new InvalidDataException("createdAt is missing"),
                updatedAt = record.GetString("updatedAt") ?? throw new InvalidDataException("updatedAt is missing"),
            };
            if (record.GetArrayRecord("levels") is not SZArrayRecord<SerializationRecord> levels)
                throw new InvalidDataException("levels is not an array of records");
            SerializationRecord?[] items = levels.GetArray();
            data.levels = new LevelData[items.Length];
            for (int i = 0; i < items.Length; i++) data.levels[i] = ReadLevel(items[i], i);
            problem = "";
            return data;
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or IOException or ArgumentException or
                                      InvalidOperationException or KeyNotFoundException or InvalidCastException or InvalidDataException or
                                      OverflowException or FormatException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static LevelData ReadLevel(SerializationRecord? item, int index)
    {
        if (item is not ClassRecord record || record.TypeName.FullName != LevelDataClass)
            throw new InvalidDataException($"level {index} is not a {LevelDataClass}");
        if (record.GetArrayRecord("stars") is not SZArrayRecord<bool> stars)
            throw new InvalidDataException($"the stars of level {index} are not an array of booleans");
        if (stars.Length != GameLevel.StarsPerLevel)
            throw new InvalidDataException($"level {index} has {stars.Length} stars, not {GameLevel.StarsPerLevel}");
        return new LevelData
        {
            locked = record.GetBoolean("locked"),
            coins = record.GetInt32("coins"),
            time = record.GetSingle("time"),
            stars = stars.GetArray(),
        };
    }
}
