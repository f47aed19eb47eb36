using System.Globalization;
using System.Text;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Saved games in numbered slots, stored as binary files, JSON files or preference entries.
/// Every save replaces the slot atomically, so a crash or a full disk leaves its old content
/// whole. A slot that cannot be read as a save reads as empty: the damaged file or entry is
/// moved aside (never deleted, never overwritten) with one line in the log.
/// </summary>
public class GameSaver : Singleton<GameSaver>
{
    public enum Mode
    {
        Binary = 0,
        JSON = 1,
        Preferences = 2,
    }

    public const string DefaultFileName = "save";
    public const string DefaultBinaryFileExtension = "data";

    /// <summary>The number of slots the save menu lists (0 to 4).</summary>
    public static int TotalSlots => 5;

    public Mode mode = Mode.Binary;
    public string fileName = DefaultFileName;
    public string binaryFileExtension = DefaultBinaryFileExtension;

    private static readonly UTF8Encoding s_utf8 = new(false);

    private string? m_refusedFileName;
    private string? m_refusedExtension;

    public virtual void Save(GameData data, int index)
    {
        switch (mode)
        {
            case Mode.JSON: SaveJSON(data, index); break;
            case Mode.Preferences: SavePreferences(data, index); break;
            default: SaveBinary(data, index); break;
        }
    }

    /// <summary>The record in slot <paramref name="index"/>, or null when the slot is empty.</summary>
    public virtual GameData? Load(int index) => mode switch
    {
        Mode.JSON => LoadJSON(index),
        Mode.Preferences => LoadPreferences(index),
        _ => LoadBinary(index),
    };

    public virtual void Delete(int index)
    {
        if (mode == Mode.Preferences) DeletePreferences(index);
        else DeleteFile(index);
    }

    /// <summary>Slots 0 to 4 in order; an empty slot gives null.</summary>
    public virtual GameData?[] LoadList()
    {
        var list = new GameData?[TotalSlots];
        for (int i = 0; i < list.Length; i++) list[i] = Load(i);
        return list;
    }

    public virtual void SaveBinary(GameData data, int index) =>
        SlotFiles.TryWrite(GetFilePath(index), BinarySlotFormat.ToBytes(data));

    public virtual GameData? LoadBinary(int index) => LoadFile(GetFilePath(index), BinarySlotFormat.Read);

    public virtual void SaveJSON(GameData data, int index) =>
        SlotFiles.TryWrite(GetFilePath(index), s_utf8.GetBytes(data.ToJson()));

    public virtual GameData? LoadJSON(int index) => LoadFile(GetFilePath(index), JsonSlotFormat.Read);

    public virtual void DeleteFile(int index)
    {
        string path = GetFilePath(index);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"GameSaver: {path} could not be deleted ({e.Message}).");
        }
    }

    public virtual void SavePreferences(GameData data, int index) => PlayerPrefs.SetString(Key(index), data.ToJson());

    public virtual GameData? LoadPreferences(int index)
    {
        string key = Key(index);
        if (!PlayerPrefs.HasKey(key)) return null;
        string missing = new('\0', 1);
        string text = PlayerPrefs.GetString(key, missing);
        string problem;
        GameData? data = null;
        if (ReferenceEquals(text, missing)) problem = "it is not a string";
        else data = JsonSlotFormat.Read(text, out problem);
        if (data is not null) return data;
        string kept = ReferenceEquals(text, missing) ? $"\"{key}\" (a number, left as it is)" : SetPreferenceAside(key, text);
        Debug.LogError($"GameSaver: the preference entry \"{key}\" cannot be read as a save ({problem}); the slot reads as empty and the entry is kept as {kept}.");
        return null;
    }

    public virtual void DeletePreferences(int index)
    {
        string key = Key(index);
        if (PlayerPrefs.HasKey(key)) PlayerPrefs.DeleteKey(key);
    }

    /// <summary>
    /// The slot's file: the persistent data folder, then "/{fileName}_{index}.{extension}", the
    /// extension being "json" in JSON mode and <see cref="binaryFileExtension"/> otherwise. A file
    /// name or extension that could reach outside the folder is refused (logged once) and the default used.
    /// </summary>
    public virtual string GetFilePath(int index)
    {
        string name = Checked(fileName, DefaultFileName, "fileName", ref m_refusedFileName);
        string extension = mode == Mode.JSON
            ? "json"
            : Checked(binaryFileExtension, DefaultBinaryFileExtension, "binaryFileExtension", ref m_refusedExtension);
        return Application.persistentDataPath + string.Format(CultureInfo.InvariantCulture, "/{0}_{1}.{2}", name, index, extension);
    }

    private static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);

    private static GameData? LoadFile(string path, ReadSlot read)
    {
        SlotFiles.ReadResult result = SlotFiles.TryRead(path, out byte[] bytes, out string problem);
        switch (result)
        {
            case SlotFiles.ReadResult.Missing:
                return null;
            case SlotFiles.ReadResult.Unreadable:
                Debug.LogError($"GameSaver: {path} cannot be opened ({problem}); the slot reads as empty.");
                return null;
            case SlotFiles.ReadResult.Read:
                GameData? data = read(bytes, out problem);
                if (data is not null) return data;
                break;
        }
        string kept = SlotFiles.SetAside(path);
        Debug.LogError($"GameSaver: {path} cannot be read as a save ({problem}); the slot reads as empty and the file is kept as {kept}.");
        return null;
    }

    private delegate GameData? ReadSlot(byte[] bytes, out string problem);

    private static string SetPreferenceAside(string key, string text)
    {
        string kept = key + ".damaged";
        for (int i = 2; PlayerPrefs.HasKey(kept); i++) kept = $"{key}.damaged.{i}";
        PlayerPrefs.SetString(kept, text);
        PlayerPrefs.DeleteKey(key);
        return $"\"{kept}\"";
    }

    private static string Checked(string? value, string fallback, string field, ref string? refused)
    {
        value ??= "";
        if (IsPlainName(value)) return value;
        if (refused != value)
        {
            refused = value;
            Debug.LogError($"GameSaver: {field} '{value}' is refused: it could reach outside the data folder; '{fallback}' is used instead.");
        }
        return fallback;
    }

    private static bool IsPlainName(string value) =>
        !value.Contains("..", StringComparison.Ordinal) && value.IndexOfAny(['/', '\\']) < 0 &&
        value.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !value.Contains(':', StringComparison.Ordinal);
}
