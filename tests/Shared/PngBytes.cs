/*
 * Builds small PNG files in memory: the signature and IHDR, one IDAT chunk of zlib data, then
 * IEND. Encode and HeaderOnly both begin with WriteStart and frame their chunks through
 * WriteChunk, while Solid only fills a pixel buffer and hands it to Encode. The CRC table is built
 * once with the type and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skipvale.Tests;

/// <summary>Small PNG pictures as bytes, for servers and files in tests.</summary>
internal static class PngBytes
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>A whole picture; <paramref name="rgba"/> holds 4 bytes a pixel, rows from the top.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var file = new MemoryStream();
        WriteStart(file, width, height);
        using var packed = new MemoryStream();
        // The zlib stream has to be disposed before the packed bytes are read, since disposing
        // writes its last block and checksum; leaveOpen keeps the memory stream usable after that.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // A PNG row begins with its filter type, and 0 means unfiltered, so a row 2 pixels
                // wide takes 1 + 8 bytes.
                zlib.WriteByte(0);
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        WriteChunk(file, "IDAT", packed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A picture of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = 255;
        }
        return Encode(width, height, rgba);
    }

    /// <summary>A valid header claiming the size, followed by a few bytes of pixel data: what a reader sees first.</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        using var file = new MemoryStream();
        WriteStart(file, width, height);
        using var packed = new MemoryStream();
        // The 64 zero bytes stay the same whatever size is claimed: a 100 x 100 picture would need
        // 100 * 401 = 40100.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(new byte[64]);
        WriteChunk(file, "IDAT", packed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteStart(Stream file, int width, int height)
    {
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel and colour type 6, RGBA; the three bytes left at 0 select deflate,
        // the standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        byte[] length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The CRC covers the type and the data but not the length, so the first call's result is
        // carried into the second and inverted only once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        byte[] crcBytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        stream.Write(crcBytes);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        uint[] table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts of the reflected CRC-32 polynomial: for n = 128, seven shifts leave 1
            // and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
