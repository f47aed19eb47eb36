/*
 * Caches one uploaded texture per engine picture, by object identity, and replaces it when the
 * picture's version or size no longer matches. Textures handed out stay owned by the cache.
 */
using Raylib_cs;
using EngineTexture = Skipvale.Engine.Texture2D;

namespace Skipvale.Desktop.Rendering;

/// <summary>Engine pictures uploaded as textures; uploaded again when a picture changes.</summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, (Texture2D texture, int version)> m_textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Wraps the library's built-in default texture. It is never put in the cache, so Dispose does
    /// not unload it.
    /// </summary>
    public static Texture2D white => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(EngineTexture? source)
    {
        if (source is null || source.width == 0 || source.height == 0) return white;
        if (m_textures.TryGetValue(source, out (Texture2D texture, int version) entry))
        {
            if (entry.version == source.version && entry.texture.Width == source.width && entry.texture.Height == source.height)
                return entry.texture;
            // Frees the outdated copy before its entry is overwritten below; a Texture2D kept from
            // an earlier call is then no longer valid.
            Raylib.UnloadTexture(entry.texture);
        }
        Texture2D texture = TextureUpload.Upload(source);
        m_textures[source] = (texture, source.version);
        return texture;
    }

    public void Dispose()
    {
        foreach ((Texture2D texture, int _) in m_textures.Values) Raylib.UnloadTexture(texture);
        m_textures.Clear();
    }
}
