/*
 * Checks the PNG encoder by reading its output back. The checksum is tested against known values
 * first, then used to verify each chunk while the file is walked, and the decompressed data is
 * compared with the input pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Bowling.Game.content;

namespace Bowling.Game.Tests.content;

public class PngWriterTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("IEND", 0xAE426082u)]
    [InlineData("123456789", 0xCBF43926u)]
    public void Crc32_matches_known_values(string text, uint crc) =>
        Assert.Equal(crc, PngWriter.Crc32(System.Text.Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Encoded_file_has_valid_chunks_and_the_pixels()
    {
        // Two rows of three pixels at four bytes each, with varied alpha values so that lost or
        // altered transparency would show.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 1, 2, 3, 4, 5, 6, 7, 8];
        var png = PngWriter.Encode(rgba, 3, 2);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<string>();
        byte[]? idat = null;
        var pos = 8;
        while (pos < png.Length)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum. The
            // length counts the data alone.
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The checksum covers type and data but not the length field.
            Assert.Equal(PngWriter.Crc32(png.AsSpan(pos + 4, 4 + len)), crc);
            if (type == "IHDR")
            {
                Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 8)));
                Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 12)));
                // Bit depth 8 and, on the next line, colour type 6, which is RGB with alpha.
                Assert.Equal(8, png[pos + 16]);
                Assert.Equal(6, png[pos + 17]);
            }
            if (type == "IDAT") idat = png[(pos + 8)..(pos + 8 + len)];
            chunks.Add(type);
            pos += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks);

        using var z = new ZLibStream(new MemoryStream(idat!), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte followed by 12 pixel bytes, so pixels start at 1 and 14.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..26]);
    }
}
