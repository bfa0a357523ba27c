using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Strut.Engine;
using static Raylib_cs.Raylib;

namespace Strut.Desktop.Renderer;

/// <summary>
/// Engine textures on the GPU: uploaded on first use, re-uploaded when their version changes,
/// and unloaded when unused for a while (or on dispose). Passes of other engineers (UI, particles)
/// get their textures here too, so every texture is uploaded once. Every texture gets mipmaps and
/// trilinear filtering when shrunk; point-filtered ones stay point-sampled when enlarged.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go unused before it is unloaded.</summary>
    public const int EVICT_AFTER_FRAMES = 600;
    private const int SWEEP_EVERY_FRAMES = 120;

    private struct Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
        public bool HasTranslucency;
    }

    /// <summary>Room for this many textures (and as many going at one sweep) before the cache grows: a stage uses a few dozen.</summary>
    private const int ROOM = 128;

    // Entries held by value, with room made up front: a texture first drawn in play adds nothing to the heap.
    private readonly Dictionary<Texture, Entry> m_entries = new(ROOM, ReferenceEqualityComparer.Instance);
    private readonly List<Texture> m_evict = new(ROOM);
    private int m_frame;

    public TextureCache()
    {
        // Bound now, not at the first sweep in play (binding a native function leaves a few bytes on
        // the heap); an empty texture is no texture to raylib, so nothing is unloaded.
        UnloadTexture(default);
    }

    public int Count => m_entries.Count;

    /// <summary>The GPU texture of an engine texture (uploaded or refreshed as needed).</summary>
    public Texture2D Get(Texture texture) => GetEntry(texture).Gpu;

    /// <summary>Whether any pixel is partly transparent (drawn after the opaque geometry).</summary>
    public bool HasTranslucency(Texture texture) => GetEntry(texture).HasTranslucency;

    private ref Entry GetEntry(Texture texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(m_entries, texture, out bool exists);
        if (!exists)
        {
            // A picture that cannot go up leaves no empty entry behind.
            try { e.Gpu = Upload(texture); }
            catch { m_entries.Remove(texture); throw; }
            e.Version = texture.Version;
            e.HasTranslucency = ScanTranslucency(texture);
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = BledPixels(texture)) UpdateTexture(e.Gpu, p);
            if (e.Gpu.Mipmaps > 1) GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
            e.HasTranslucency = ScanTranslucency(texture);
        }
        e.LastUsed = m_frame;
        return ref e;
    }

    /// <summary>Call once a frame: counts frames and unloads what has not been used for long.</summary>
    public void EndFrame()
    {
        m_frame++;
        if (m_frame % SWEEP_EVERY_FRAMES != 0) return;
        foreach (var kv in m_entries)
            if (m_frame - kv.Value.LastUsed > EVICT_AFTER_FRAMES) m_evict.Add(kv.Key);
        for (int i = 0; i < m_evict.Count; i++)
        {
            UnloadTexture(m_entries[m_evict[i]].Gpu);
            m_entries.Remove(m_evict[i]);
        }
        m_evict.Clear();
    }

    // Levels made ahead on another thread, each taken by its texture's first upload.
    private static readonly ConcurrentDictionary<Texture, Prepared> s_prepared = new(ReferenceEqualityComparer.Instance);

    private sealed record Prepared(int Version, byte[] Chain, int Levels);

    /// <summary>
    /// Makes a painted picture's upload levels now, on any thread (a big picture of the title, the
    /// gates' digits, while the window opens), so that its first upload only hands them over.
    /// </summary>
    public static void Prepare(Texture t)
    {
        int version = t.Version;
        var chain = new byte[MipChain.ByteCount(t.Width, t.Height)];
        int levels = MipChain.Build(BledPixels(t), t.Width, t.Height, chain);
        // This thread draws nothing: its bleed buffers are not kept.
        t_bleed = t_bleedNext = null;
        s_prepared[t] = new Prepared(version, chain, levels);
    }

    private static Texture2D Upload(Texture t)
    {
        Texture2D gpu;
        // The levels go up with the picture: made here (or ahead) rather than by the rasteriser, which is far slower at it.
        byte[] chain;
        int levels;
        if (s_prepared.TryRemove(t, out var ready) && ready.Version == t.Version)
        {
            (chain, levels) = (ready.Chain, ready.Levels);
            // Its buffers stand in for the ones this upload would have grown, so that a later picture
            // of up to its size (one first drawn in play) grows nothing.
            if (t_chain == null || t_chain.Length < chain.Length) t_chain = chain;
            if (t.PointFilter) ReserveBleed(t.Pixels.Length);
        }
        else
        {
            int bytes = MipChain.ByteCount(t.Width, t.Height);
            chain = t_chain is { } held && held.Length >= bytes ? held : (t_chain = new byte[bytes]);
            levels = MipChain.Build(BledPixels(t), t.Width, t.Height, chain);
        }
        fixed (byte* p = chain)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        if (t.PointFilter && gpu.Mipmaps > 1)
        {
            // Crisp pixels up close, but averaged when shrunk: point sampling a far panel's
            // digits picks scattered texels and garbles them.
            Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_MIP_LINEAR);
            Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        }
        else if (t.PointFilter) SetTextureFilter(gpu, TextureFilter.Point);
        else SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private const int BLEED_PASSES = 4;
    [ThreadStatic] private static byte[]? t_bleed;
    [ThreadStatic] private static byte[]? t_bleedNext;
    [ThreadStatic] private static byte[]? t_chain;

    /// <summary>
    /// The pixels with the colour of opaque texels bled into the fully transparent ones next to
    /// them. Mipmaps average colour with alpha, so without this a shrunk picture's edges darken
    /// towards the black of its empty texels. Alpha is untouched, so nothing shows that did not.
    /// The array may be longer than the texture's pixels (the upload reads only those): the
    /// buffers only grow, so pictures of several sizes uploaded in turn share them.
    /// </summary>
    internal static byte[] BledPixels(Texture t)
    {
        // Only pixel art is drawn with hard transparent edges; other textures go up as they are.
        if (!t.PointFilter) return t.Pixels;
        int n = t.Pixels.Length;
        var cur = t_bleed is { } b && b.Length >= n ? b : (t_bleed = new byte[n]);
        var next = t_bleedNext is { } c && c.Length >= n ? c : (t_bleedNext = new byte[n]);
        Buffer.BlockCopy(t.Pixels, 0, cur, 0, n);
        int w = t.Width, h = t.Height;
        for (int pass = 0; pass < BLEED_PASSES; pass++)
        {
            Buffer.BlockCopy(cur, 0, next, 0, n);
            bool changed = false;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (cur[i + 3] != 0 || (cur[i] | cur[i + 1] | cur[i + 2]) != 0) continue;
                int r = 0, g = 0, bl = 0, count = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((dx | dy) == 0 || (uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                    int j = (ny * w + nx) * 4;
                    if (cur[j + 3] == 0 && (cur[j] | cur[j + 1] | cur[j + 2]) == 0) continue;
                    r += cur[j]; g += cur[j + 1]; bl += cur[j + 2]; count++;
                }
                if (count == 0) continue;
                next[i] = (byte)(r / count); next[i + 1] = (byte)(g / count); next[i + 2] = (byte)(bl / count);
                changed = true;
            }
            (cur, next) = (next, cur);
            if (!changed) break;
        }
        t_bleed = cur;
        t_bleedNext = next;
        return cur;
    }

    private static void ReserveBleed(int n)
    {
        if (t_bleed == null || t_bleed.Length < n) t_bleed = new byte[n];
        if (t_bleedNext == null || t_bleedNext.Length < n) t_bleedNext = new byte[n];
    }

    private static bool ScanTranslucency(Texture t)
    {
        var px = t.Pixels;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] is > 5 and < 250) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var e in m_entries.Values) UnloadTexture(e.Gpu);
        m_entries.Clear();
        // The upload buffers go with the window: a cache made after this one starts from none.
        t_chain = t_bleed = t_bleedNext = null;
    }
}
