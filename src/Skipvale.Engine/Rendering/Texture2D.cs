using StbImageSharp;

namespace Skipvale.Engine;

/// <summary>A picture held as RGBA bytes, rows from the top. The front uploads it when <see cref="version"/> changes.</summary>
public sealed class Texture2D : EngineObject
{
    private int m_version;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        m_pixels = new byte[width * height * 4];
    }

    public int width { get; private set; }

    public int height { get; private set; }

    /// <summary>RGBA, 4 bytes a pixel, row by row from the top.</summary>
    public byte[] pixels
    {
        get
        {
            if (m_encoded is not null) DecodeNow();
            return m_pixels;
        }
    }

    private byte[] m_pixels;

    /// <summary>A picture file whose pixels have not been asked for yet.</summary>
    private byte[]? m_encoded;

    public int version => m_version;

    /// <summary>Replaces the picture with a decoded PNG or JPEG; false, leaving it as it was, for data that is not a picture.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            m_pixels = image.Data;
            m_encoded = null;
            m_version++;
            return true;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            Debug.LogWarning($"Texture2D.LoadImage: the data is not a picture ({e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// Like <see cref="LoadImage"/>, but reads only the picture's header now, for its size; the pixels
    /// are decoded when first asked for. A picture whose pixels then turn out to be damaged logs a
    /// warning and shows transparent.
    /// </summary>
    internal bool LoadImageWhenUsed(byte[] data)
    {
        ImageInfo? header;
        try
        {
            using var stream = new MemoryStream(data, false);
            header = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            header = null;
        }
        if (header is not { Width: > 0, Height: > 0 } info)
        {
            Debug.LogWarning("Texture2D.LoadImage: the data is not a picture.");
            return false;
        }
        width = info.Width;
        height = info.Height;
        m_pixels = [];
        m_encoded = data;
        m_version++;
        return true;
    }

    private void DecodeNow()
    {
        byte[] data = m_encoded!;
        m_encoded = null;
        try
        {
            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            m_pixels = image.Data;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            Debug.LogWarning($"Texture2D '{name}': the picture cannot be decoded ({e.Message}); it shows transparent.");
            m_pixels = new byte[width * height * 4];
        }
    }

    private static bool IsDecodeFailure(Exception e) =>
        e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or IOException;

    public void SetPixel(int x, int y, Color color)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(color.r);
        pixels[i + 1] = ToByte(color.g);
        pixels[i + 2] = ToByte(color.b);
        pixels[i + 3] = ToByte(color.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Call after <see cref="SetPixel"/> calls so the front uploads the change.</summary>
    public void Apply() => m_version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
