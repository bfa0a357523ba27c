using Strut.Desktop.Renderer;
using Strut.Engine;
using static Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Strut.Desktop.Tests.Renderer;

/// <summary>Uploads through the texture cache in a real window opened by this process: levels made ahead on another thread.</summary>
[Collection(WindowCollection.NAME)]
public class TextureCacheTests
{
    private static void InWindow(Action body)
    {
        WindowDisplay.Require();
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        using var window = WindowDisplay.OpenWindow(200, 200, "textures");
        Assert.True(IsWindowReady(), "the window did not open");
        body();
    }

    // Opaque squares on a transparent field: the point-filtered kind gets its colour bled into the empty texels.
    private static Texture Picture(string name, int width, int height, bool pointFilter)
    {
        var t = new Texture(name, width, height) { PointFilter = pointFilter, Repeat = false };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if ((x / 8 + y / 8) % 3 == 0) t.SetPixel(x, y, new Color(x / (float)width, y / (float)height, 0.5f, 1f));
        return t;
    }

    private static void PrepareElsewhere(Texture t) => Task.Run(() => TextureCache.Prepare(t)).Wait();

    private static byte[] Uploaded(TextureCache cache, Texture t)
    {
        RImage image = LoadImageFromTexture(cache.Get(t));
        try
        {
            unsafe { return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(); }
        }
        finally { UnloadImage(image); }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void APreparedPictureUploadsTheSamePixelsAsOneMadeAtUpload(bool pointFilter)
    {
        InWindow(() =>
        {
            using var cache = new TextureCache();
            var made = Picture("made", 96, 40, pointFilter);
            var prepared = Picture("prepared", 96, 40, pointFilter);
            PrepareElsewhere(prepared);
            Assert.Equal(Uploaded(cache, made), Uploaded(cache, prepared));
        });
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void APictureFirstDrawnAfterALargerPreparedOneUploadsWithoutAllocating(bool pointFilter)
    {
        InWindow(() =>
        {
            // The count can jump by a few kilobytes when a collection made by another thread lands
            // in the window; a grown buffer (the fault) shows in every try, as each cache starts from none.
            var tries = new System.Text.StringBuilder();
            for (int attempt = 0; attempt < 3; attempt++)
            {
                var (bytes, collected) = LaterUploadBytes(pointFilter);
                if (bytes == 0) return;
                tries.Append($" {bytes} B{(collected ? " (a collection meanwhile)" : "")};");
            }
            Assert.Fail($"the later upload allocated in every try:{tries}");
        });
    }

    private static (long Bytes, bool Collected) LaterUploadBytes(bool pointFilter)
    {
        using var cache = new TextureCache();
        // A small upload first: the buffers the cache keeps are that small now.
        cache.Get(Picture("first", 2, 2, pointFilter));
        var large = Picture("large", 256, 128, pointFilter);
        PrepareElsewhere(large);
        cache.Get(large);
        var later = Picture("later", 128, 128, pointFilter);
        var probe = Allocations.Start();
        cache.Get(later);
        return (probe.Bytes, probe.CollectedMeanwhile);
    }
}
