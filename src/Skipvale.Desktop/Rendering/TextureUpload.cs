/*
 * Turns an engine picture's pixels into a graphics texture, which the caller then owns and must
 * unload.
 */
using Raylib_cs;
using EngineTexture = Skipvale.Engine.Texture2D;

namespace Skipvale.Desktop.Rendering;

/// <summary>Copies an engine picture into a new graphics texture with bilinear filtering.</summary>
internal static class TextureUpload
{
    public static unsafe Texture2D Upload(EngineTexture source)
    {
        Texture2D texture;
        // Pinned so the garbage collector cannot move the pixels while raylib reads them through
        // the raw pointer; the upload finishes before the block ends.
        fixed (byte* pixels = source.pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }
}
