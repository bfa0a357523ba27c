/*
 * Encodes a 7 by 3 canvas and reads the PNG back by fixed byte offsets, so signature, size,
 * repeatability and pixels are checked without an image decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Strut.Sim.Charts;

namespace Strut.Sim.Tests.Charts;

public class PngWriterTests
{
    [Fact]
    public void APictureIsAPngOfItsSizeWhosePixelsReadBackAndTheSamePixelsGiveTheSameBytes()
    {
        var canvas = new Canvas(7, 3, new Canvas.Rgb(10, 20, 30));
        canvas.Fill(2, 1, 3, 1, new Canvas.Rgb(200, 100, 50));
        var png = PngWriter.Encode(canvas);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal(7, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(png, PngWriter.Encode(canvas));

        // IDAT follows IHDR (8 + 25 bytes): inflate it and find the pixel drawn.
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        // The chunk's length sits at 33 and its type at 37, so its zlib data starts at 41.
        using var z = new ZLibStream(new MemoryStream(png, 41, length), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(3 * (1 + 7 * 3), rows.Length);
        // Each row is a filter byte plus 7 * 3 colour bytes, 22 in all, so pixel (3, 1) starts at
        // 22 + 1 + 9 = 32. Comparing raw colours works only while rows are stored unfiltered.
        int at = (1 + 7 * 3) * 1 + 1 + 3 * 3;
        Assert.Equal(new byte[] { 200, 100, 50 }, rows[at..(at + 3)]);
        Assert.Equal(new byte[] { 10, 20, 30 }, rows[1..4]);
    }
}
