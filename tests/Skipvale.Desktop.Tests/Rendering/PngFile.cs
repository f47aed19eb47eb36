/*
 * Builds a PNG in memory and writes it to disk in one go at the end. The signature comes first,
 * then the header, pixel and end chunks in that order, each framed with its length and checksum by
 * one shared helper. The checksum table is built once, when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>Writes small RGBA pictures as PNG files, for test content the program loads.</summary>
internal static class PngFile
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary><paramref name="rgba"/> holds 4 bytes a pixel, row by row from the top.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        // A 2 by 3 picture needs exactly 24 bytes; a mismatch throws before any file is written.
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixel data does not match the size", nameof(rgba));
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);

        using var packed = new MemoryStream();
        // The inner using ends before the packed bytes are read, because closing the compressor
        // writes its last block and checksum.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each row starts with its filter byte, so 2 by 3 pixels make 3 * (1 + 8) = 27
                // bytes before compression.
                zlib.WriteByte(0); // no row filter
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        WriteChunk(file, "IDAT", packed.ToArray());
        WriteChunk(file, "IEND", []);
        File.WriteAllBytes(path, file.ToArray());
    }

    private static void WriteChunk(Stream stream, string type, byte[] data)
    {
        byte[] length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The checksum covers type and data but not the length. The first call's result seeds the
        // second, as if both were one array, and the inversion comes only once, at the end.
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
            // For n = 128, seven shifts bring c to 1 and the eighth step gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
