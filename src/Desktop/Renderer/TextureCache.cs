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

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
        public bool HasTranslucency;
    }

    private readonly Dictionary<Texture, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> m_evict = new();
    private int m_frame;

    public int Count => m_entries.Count;

    /// <summary>The GPU texture of an engine texture (uploaded or refreshed as needed).</summary>
    public Texture2D Get(Texture texture) => GetEntry(texture).Gpu;

    /// <summary>Whether any pixel is partly transparent (drawn after the opaque geometry).</summary>
    public bool HasTranslucency(Texture texture) => GetEntry(texture).HasTranslucency;

    private Entry GetEntry(Texture texture)
    {
        if (!m_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version, HasTranslucency = ScanTranslucency(texture) };
            m_entries.Add(texture, e);
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) UpdateTexture(e.Gpu, p);
            if (e.Gpu.Mipmaps > 1) GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
            e.HasTranslucency = ScanTranslucency(texture);
        }
        e.LastUsed = m_frame;
        return e;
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

    private static Texture2D Upload(Texture t)
    {
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref gpu);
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
    }
}
