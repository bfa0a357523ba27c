/*
 * Encodes a Canvas as a complete PNG in memory. Encode writes the signature, then the IHDR, IDAT
 * and IEND chunks in the order the format demands. WriteChunk frames each one with its length,
 * type and checksum, and the checksum comes from a table built once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Strut.Sim.Charts;

/// <summary>
/// Writes an 8-bit RGB PNG (one IDAT, no filtering) with the platform's zlib: the same pixels
/// give the same bytes.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] s_crcTable = MakeCrcTable();

    public static byte[] Encode(Canvas canvas)
    {
        using var png = new MemoryStream();
        png.Write(s_signature);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        header[8] = 8;  // bits per sample
        header[9] = 2;  // truecolour
        WriteChunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        // The inner block must close before raw is read, since disposing the zlib stream writes
        // its last data and checksum; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = canvas.Width * 3;
            for (int y = 0; y < canvas.Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(canvas.Pixels, y * stride, stride);
            }
        }
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Passing the first result into the
        // second call treats both arrays as one run of bytes.
        uint crc = Crc(Crc(0xffffffffu, typeBytes), data) ^ 0xffffffffu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = s_crcTable[(crc ^ b) & 0xff] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each step handles one bit, lowest first, so the polynomial is in its bit-reversed
            // form.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
