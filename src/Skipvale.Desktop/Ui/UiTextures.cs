/*
 * Caches one uploaded copy per engine texture and replaces it when the version or size differs.
 * TryGet stamps the entry it returns with the frame counter that EndFrame advances, and EndFrame
 * periodically unloads entries whose stamp is old. Since a replacement or sweep unloads the GPU
 * texture, callers should fetch it for each draw instead of keeping it.
 */
using Raylib_cs;

namespace Skipvale.Desktop.Ui;

/// <summary>GPU copies of the engine's textures the interface draws, uploaded again when a texture's version changes.</summary>
internal static class UiTextures
{
    private struct Entry
    {
        public Raylib_cs.Texture2D gpu;
        public int version;
        public int width;
        public int height;
        public int lastUsedFrame;
    }

    private static readonly Dictionary<Engine.Texture2D, Entry> s_entries = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Engine.Texture2D> s_stale = new();
    private static int s_frame;

    /// <summary>The GPU texture of <paramref name="texture"/>; false for an empty or destroyed one.</summary>
    public static bool TryGet(Engine.Texture2D texture, out Raylib_cs.Texture2D gpu)
    {
        gpu = default;
        // Four elements are needed per pixel, so a 16 by 16 texture needs at least 1024.
        if (!texture || texture.width <= 0 || texture.height <= 0 || texture.pixels.Length < texture.width * texture.height * 4) return false;
        if (s_entries.TryGetValue(texture, out Entry entry) && entry.version == texture.version && entry.width == texture.width &&
            entry.height == texture.height)
        {
            entry.lastUsedFrame = s_frame;
            // Entry is a struct, so the new stamp must be stored back into the dictionary.
            s_entries[texture] = entry;
            gpu = entry.gpu;
            return true;
        }
        // An entry still present here is outdated; its GPU texture is freed before being
        // overwritten.
        if (s_entries.ContainsKey(texture)) Raylib.UnloadTexture(entry.gpu);
        gpu = Rendering.TextureUpload.Upload(texture);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        s_entries[texture] = new Entry
        {
            gpu = gpu,
            version = texture.version,
            width = texture.width,
            height = texture.height,
            lastUsedFrame = s_frame,
        };
        return true;
    }

    /// <summary>Frees textures that are destroyed or have not been drawn for a while.</summary>
    public static void EndFrame()
    {
        s_frame++;
        if (s_frame % 120 != 0) return;
        // With a sweep every 120 frames, a texture last used in frame 0 survives frame 600 and
        // goes at 720.
        foreach ((Engine.Texture2D texture, Entry entry) in s_entries)
            if (!texture || s_frame - entry.lastUsedFrame > 600) s_stale.Add(texture);
        foreach (Engine.Texture2D texture in s_stale)
        {
            Raylib.UnloadTexture(s_entries[texture].gpu);
            s_entries.Remove(texture);
        }
        s_stale.Clear();
    }

    public static void Clear()
    {
        foreach (Entry entry in s_entries.Values) Raylib.UnloadTexture(entry.gpu);
        s_entries.Clear();
    }
}
