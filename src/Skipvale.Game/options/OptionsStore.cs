using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Keeps the options in the preference store, one entry per option ("options.masterVolume" and so
/// on: numbers as floats, switches as ints 0 or 1, sizes and the game speed as ints, the shadow
/// quality as its name). An entry that is missing gives the default; one of the wrong kind or out
/// of range is damaged: it gives the default too, with a line in the log, and is written again.
/// </summary>
public static class OptionsStore
{
    public const string k_prefix = "options.";

    /// <summary>The key of the binding overrides, the input asset's own JSON form.</summary>
    public const string k_bindingsKey = "options.bindings";

    private abstract class Option(string name)
    {
        public string key { get; } = k_prefix + name;

        /// <summary>Reads the entry into <paramref name="data"/>; null when fine (or missing), else what is wrong with it.</summary>
        public abstract string? Read(OptionsData data);

        public abstract void Write(OptionsData data);

        public abstract string DefaultText();
    }

    private sealed class FloatOption(string name, float min, float max, Func<OptionsData, float> get, Action<OptionsData, float> set) : Option(name)
    {
        public override string? Read(OptionsData data)
        {
            if (!PlayerPrefs.HasKey(key)) return null;
            float v = PlayerPrefs.GetFloat(key, float.NaN);
            if (float.IsNaN(v)) return "not a number";
            if (v < min || v > max) return $"{v.ToString(CultureInfo.InvariantCulture)} is not from {Text(min)} to {Text(max)}";
            set(data, v);
            return null;
        }

        public override void Write(OptionsData data) => PlayerPrefs.SetFloat(key, get(data));

        public override string DefaultText() => Text(get(new OptionsData()));
    }

    private sealed class IntOption(string name, int[]? choices, int min, int max, Func<OptionsData, int> get, Action<OptionsData, int> set) : Option(name)
    {
        public override string? Read(OptionsData data)
        {
            if (!PlayerPrefs.HasKey(key)) return null;
            int v = PlayerPrefs.GetInt(key, int.MinValue);
            if (v == int.MinValue) return "not a whole number";
            if (choices is not null && Array.IndexOf(choices, v) < 0) return $"{v} is not one of {string.Join(", ", choices)}";
            if (choices is null && (v < min || v > max)) return $"{v} is not from {min} to {max}";
            set(data, v);
            return null;
        }

        public override void Write(OptionsData data) => PlayerPrefs.SetInt(key, get(data));

        public override string DefaultText() => get(new OptionsData()).ToString(CultureInfo.InvariantCulture);
    }

    private sealed class BoolOption(string name, Func<OptionsData, bool> get, Action<OptionsData, bool> set) : Option(name)
    {
        public override string? Read(OptionsData data)
        {
            if (!PlayerPrefs.HasKey(key)) return null;
            int v = PlayerPrefs.GetInt(key, int.MinValue);
            if (v is not (0 or 1)) return v == int.MinValue ? "not 0 or 1" : $"{v} is not 0 or 1";
            set(data, v == 1);
            return null;
        }

        public override void Write(OptionsData data) => PlayerPrefs.SetInt(key, get(data) ? 1 : 0);

        public override string DefaultText() => get(new OptionsData()) ? "on" : "off";
    }

    private sealed class ShadowOption() : Option("shadowQuality")
    {
        public override string? Read(OptionsData data)
        {
            if (!PlayerPrefs.HasKey(key)) return null;
            string v = PlayerPrefs.GetString(key, "\0");
            if (!Enum.TryParse(v, false, out ShadowQuality quality) || !Enum.IsDefined(quality) || !char.IsLetter(v.FirstOrDefault()))
                return $"'{v.Replace("\0", "", StringComparison.Ordinal)}' is not {string.Join(", ", Enum.GetNames<ShadowQuality>())}";
            data.shadowQuality = quality;
            return null;
        }

        public override void Write(OptionsData data) => PlayerPrefs.SetString(key, data.shadowQuality.ToString());

        public override string DefaultText() => new OptionsData().shadowQuality.ToString();
    }

    private static readonly Option[] s_options =
    [
        new FloatOption("masterVolume", 0f, 1f, d => d.masterVolume, (d, v) => d.masterVolume = v),
        new FloatOption("musicVolume", 0f, 1f, d => d.musicVolume, (d, v) => d.musicVolume = v),
        new FloatOption("effectsVolume", 0f, 1f, d => d.effectsVolume, (d, v) => d.effectsVolume = v),
        new BoolOption("fullScreen", d => d.fullScreen, (d, v) => d.fullScreen = v),
        new IntOption("windowWidth", null, GraphicsSettings.k_minWidth, 16384, d => d.windowWidth, (d, v) => d.windowWidth = v),
        new IntOption("windowHeight", null, GraphicsSettings.k_minHeight, 16384, d => d.windowHeight, (d, v) => d.windowHeight = v),
        new BoolOption("vSync", d => d.vSync, (d, v) => d.vSync = v),
        new ShadowOption(),
        new FloatOption("lookSensitivity", OptionsData.k_minLookSensitivity, OptionsData.k_maxLookSensitivity, d => d.lookSensitivity, (d, v) => d.lookSensitivity = v),
        new BoolOption("invertLookX", d => d.invertLookX, (d, v) => d.invertLookX = v),
        new BoolOption("invertLookY", d => d.invertLookY, (d, v) => d.invertLookY = v),
        new FloatOption("onScreenControlsSize", OptionsData.k_minOnScreenSize, OptionsData.k_maxOnScreenSize, d => d.onScreenControlsSize, (d, v) => d.onScreenControlsSize = v),
        new FloatOption("onScreenControlsOpacity", OptionsData.k_minOnScreenOpacity, 1f, d => d.onScreenControlsOpacity, (d, v) => d.onScreenControlsOpacity = v),
        new IntOption("gameSpeed", OptionsData.gameSpeeds, 0, 0, d => d.gameSpeed, (d, v) => d.gameSpeed = v),
        new BoolOption("invulnerable", d => d.invulnerable, (d, v) => d.invulnerable = v),
        new BoolOption("inputDisplay", d => d.inputDisplay, (d, v) => d.inputDisplay = v),
    ];

    /// <summary>Every option's key, in the order the store reads them.</summary>
    public static IEnumerable<string> keys => s_options.Select(o => o.key);

    /// <summary>The stored options; damaged entries give their defaults, are logged and written again with them.</summary>
    public static OptionsData Load()
    {
        var data = new OptionsData();
        foreach (Option option in s_options)
        {
            string? problem = option.Read(data);
            if (problem is null) continue;
            Debug.LogWarning($"Options: the stored '{option.key}' is damaged ({problem}); it is back to its default, {option.DefaultText()}.");
            option.Write(data);
        }
        return data;
    }

    /// <summary>Writes every option; entries that already hold the value are left alone.</summary>
    public static void Save(OptionsData data)
    {
        foreach (Option option in s_options) option.Write(data);
    }

    /// <summary>
    /// Puts the stored binding overrides on <paramref name="asset"/> (replacing any it has). A damaged
    /// entry leaves the asset's own bindings, with a line in the log, and is removed; overrides of
    /// actions or bindings the asset no longer has are left out (the asset logs each) and dropped from the entry.
    /// </summary>
    public static void LoadBindings(InputActionAsset asset)
    {
        string stored = PlayerPrefs.GetString(k_bindingsKey, "");
        if (stored.Length == 0)
        {
            asset.RemoveAllBindingOverrides();
            return;
        }
        int leftOut;
        try
        {
            leftOut = asset.LoadBindingOverridesFromJson(stored);
        }
        catch (FormatException e)
        {
            asset.RemoveAllBindingOverrides();
            Debug.LogWarning($"Options: the stored key bindings are damaged ({e.Message}); the default bindings are used.");
            PlayerPrefs.DeleteKey(k_bindingsKey);
            return;
        }
        if (leftOut > 0) SaveBindings(asset);
    }

    /// <summary>Stores the asset's binding overrides; with none, the entry is removed.</summary>
    public static void SaveBindings(InputActionAsset asset)
    {
        if (!asset.actions.Any(a => a.bindings.Any(b => b.hasOverride))) PlayerPrefs.DeleteKey(k_bindingsKey);
        else PlayerPrefs.SetString(k_bindingsKey, asset.SaveBindingOverridesAsJson());
    }

    private static string Text(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
