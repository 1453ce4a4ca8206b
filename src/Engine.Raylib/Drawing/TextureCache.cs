using Raylib_cs;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Gemfall.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures: uploaded when first drawn, uploaded again when the texture's
/// version changes, and freed after a while unused (or at exit).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    /// <summary>Frames a texture may go undrawn before its GPU copy is freed (about 10 s at 60 fps).</summary>
    public int EvictAfterFrames = 600;

    readonly Dictionary<Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> _evict = new();
    int _frame;

    public int Count => _entries.Count;

    public RlTexture Get(Texture2D texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.version };
            _entries.Add(texture, e);
        }
        else if (e.Version != texture.version)
        {
            if (e.Gpu.Width == texture.width && e.Gpu.Height == texture.height) UpdateTexture(e.Gpu, texture.pixels);
            else
            {
                UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture);
            }
            e.Version = texture.version;
        }
        e.LastUsedFrame = _frame;
        return e.Gpu;
    }

    static unsafe RlTexture Upload(Texture2D texture)
    {
        RlTexture gpu;
        fixed (byte* p = texture.pixels)
        {
            var image = new RlImage { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image); // copies the pixels; the image memory stays ours
        }
        SetTextureFilter(gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(gpu, TextureWrap.Clamp); // no bleeding from the opposite edge
        return gpu;
    }

    /// <summary>Called once per frame after drawing: frees what has not been drawn for long.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (texture, e) in _entries)
            if (_frame - e.LastUsedFrame > EvictAfterFrames) _evict.Add(texture);
        foreach (var texture in _evict)
        {
            UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
