/*
 * Turns a pixel array into a complete PNG held in memory, which WriteFile then saves. Encode emits
 * the signature, then the header, one compressed data chunk and the end marker, in the order the
 * format demands. WriteChunk frames each of them and takes its checksum from Crc32, which reads a
 * table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Bowling.Game.content;

/// <summary>Writes RGBA8 pictures as PNG files, to look at generated pictures outside the game.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Picture picture) => Encode(picture.Pixels, picture.Width, picture.Height);

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel array does not match the size.", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        WriteChunk(png, "IHDR"u8, header);

        using (var raw = new MemoryStream())
        {
            // Disposing z writes the last compressed data and its checksum into raw, so this block
            // must end before raw.ToArray().
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(png, "IDAT"u8, raw.ToArray());
        }
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    public static void WriteFile(string path, Picture picture) => File.WriteAllBytes(path, Encode(picture));

    /// <summary>The CRC-32 PNG chunks carry (the common reflected 0xEDB88320 polynomial).</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Undoes the final inversion of an earlier call, so passing that result as crc continues
        // the checksum over the next span.
        crc ^= 0xFFFFFFFFu;
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static void WriteChunk(Stream stream, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        stream.Write(type);
        stream.Write(data);
        // The length counts the data alone, but the checksum covers type and then data, chained in
        // that order.
        var crc = Crc32(data, Crc32(type));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shifts, one for each bit of the index, lowest bit first.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
