/*
 * Resolves two font files to Raylib fonts on the first access to either property and keeps them in
 * static fields until Unload. Both getters pass through EnsureLoaded, which fills the regular font
 * before the bold one because bold falls back to it. Load turns a path from FindFont into a font,
 * or substitutes another when no usable file is found. Raylib needs an open window for this, so
 * first access and Unload both belong between opening and closing it.
 */
using Raylib_cs;

namespace Skipvale.Desktop.Ui;

/// <summary>The interface fonts, loaded from content/fonts the first time text is drawn.</summary>
internal static class UiFonts
{
    /// <summary>Glyphs are rasterised at this size and scaled with bilinear filtering.</summary>
    public const int atlasSize = 64;

    private static bool s_loaded;
    private static Font s_regular;
    private static Font s_bold;

    public static Font regular
    {
        get
        {
            EnsureLoaded();
            return s_regular;
        }
    }

    public static Font bold
    {
        get
        {
            EnsureLoaded();
            return s_bold;
        }
    }

    public static void Unload()
    {
        if (!s_loaded) return;
        Font fallback = Raylib.GetFontDefault();
        // The built-in font belongs to Raylib, and bold may be the regular font itself, so texture
        // ids are compared to release each loaded font once.
        if (s_regular.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(s_regular);
        if (s_bold.Texture.Id != fallback.Texture.Id && s_bold.Texture.Id != s_regular.Texture.Id) Raylib.UnloadFont(s_bold);
        s_loaded = false;
    }

    private static void EnsureLoaded()
    {
        if (s_loaded) return;
        // Set before loading, so a missing file is searched for and warned about once, not at each
        // access.
        s_loaded = true;
        int[] codepoints = Codepoints();
        s_regular = Load("DejaVuSans.ttf", codepoints, null);
        s_bold = Load("DejaVuSans-Bold.ttf", codepoints, s_regular);
    }

    private static Font Load(string file, int[] codepoints, Font? fallback)
    {
        string? path = FindFont(file);
        if (path is not null)
        {
            Font font = Raylib.LoadFontEx(path, atlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                // Trilinear filtering blends between mipmap levels, so they must be generated
                // first.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return font;
            }
        }
        Engine.Debug.LogWarning($"Interface font {file} could not be loaded from content/fonts; using the built-in font.");
        return fallback ?? Raylib.GetFontDefault();
    }

    /// <summary>Printable ASCII, Latin-1 and a few signs the interface uses (dashes, quotes, ellipsis, multiplication, arrows, the stepper's triangles, star).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        // Starting at 160 skips the control codes 127 to 159.
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665]);
        return list.ToArray();
    }

    private static string? FindFont(string file)
    {
        string? env = Environment.GetEnvironmentVariable("SKIPVALE_CONTENT");
        if (!string.IsNullOrEmpty(env))
        {
            string candidate = Path.Combine(env, "fonts", file);
            if (File.Exists(candidate)) return candidate;
        }
        // Climbs from the program's folder to the drive root; the nearest content/fonts holding
        // the file wins.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "fonts", file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
