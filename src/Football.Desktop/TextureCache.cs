using Raylib_cs;
using static Raylib_cs.Raylib;
using GColor = Football.Platform.Color;
using GTexture = Football.Platform.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Football.Desktop;

/// <summary>GPU copies of the game's textures, keyed by the texture; uploaded again when its Version changes.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry { public RTexture Tex; public int Version; public GColor Mean; public bool Mipmapped; }
    readonly Dictionary<GTexture, Entry> map = new(64, ReferenceEqualityComparer.Instance);

    public RTexture Get(GTexture t) => Fetch(t).Tex;

    /// <summary>The texture's average colour, for shapes that cannot carry texture coordinates.</summary>
    public GColor Mean(GTexture t) => Fetch(t).Mean;

    Entry Fetch(GTexture t)
    {
        if (map.TryGetValue(t, out var e))
        {
            if (e.Version != t.Version) Refresh(t, e);
            return e;
        }
        e = new Entry();
        Upload(t, e);
        map[t] = e;
        return e;
    }

    void Upload(GTexture t, Entry e)
    {
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Tex = LoadTextureFromImage(img);
        }
        // Repeating textures (nets, crowds, boards) shrink to a haze in the distance instead of shimmering.
        e.Mipmapped = t.Repeat;
        if (e.Mipmapped) { var tex = e.Tex; GenTextureMipmaps(&tex); e.Tex = tex; SetTextureFilter(e.Tex, TextureFilter.Trilinear); }
        else SetTextureFilter(e.Tex, TextureFilter.Bilinear);
        SetTextureWrap(e.Tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = t.Version;
        e.Mean = MeanOf(t);
    }

    void Refresh(GTexture t, Entry e)
    {
        if (e.Tex.Width != t.Width || e.Tex.Height != t.Height) { UnloadTexture(e.Tex); Upload(t, e); return; }
        fixed (byte* p = t.Pixels) UpdateTexture(e.Tex, p);
        if (e.Mipmapped) { var tex = e.Tex; GenTextureMipmaps(&tex); e.Tex = tex; }
        e.Version = t.Version;
        e.Mean = MeanOf(t);
    }

    static GColor MeanOf(GTexture t)
    {
        long r = 0, g = 0, b = 0, a = 0;
        var px = t.Pixels;
        int n = t.Width * t.Height;
        if (n == 0) return GColor.White;
        // Weighted by alpha, so transparent margins do not grey the colour.
        for (int i = 0; i < px.Length; i += 4) { int al = px[i + 3]; r += px[i] * al; g += px[i + 1] * al; b += px[i + 2] * al; a += al; }
        if (a == 0) return GColor.Clear;
        return new GColor(r / (255f * a), g / (255f * a), b / (255f * a), a / (255f * n));
    }

    public void Dispose()
    {
        foreach (var e in map.Values) UnloadTexture(e.Tex);
        map.Clear();
    }
}
