/*
 * Turns the game's CPU-side textures into raylib GPU textures on demand and hands back the handle
 * to draw with. A lookup that misses uploads the pixels; one that hits compares version numbers
 * and refreshes the copy only when they differ. Uploading also prints any words into the image,
 * which loads a shared font on first need. Entries stay in the map until Dispose, which frees the
 * GPU textures and that font.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using GTexture = Football.Platform.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Football.Desktop;

/// <summary>
/// GPU copies of the game's textures, keyed by the texture; uploaded again when its Version changes. A texture's
/// printed words are drawn into the copy in the window's bold font.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    Font printFont;
    bool printFontLoaded;

    sealed class Entry { public RTexture Tex; public int Version; public bool Mipmapped; }
    /// <summary>
    /// Keys compare by object identity, so two textures with equal contents get separate GPU
    /// copies.
    /// </summary>
    readonly Dictionary<GTexture, Entry> map = new(64, ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Ask again for each use instead of keeping the result: a refresh may unload the texture
    /// behind an older handle.
    /// </summary>
    public RTexture Get(GTexture t) => Fetch(t).Tex;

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
            if (t.Words is { Length: > 0 })
            {
                // The image points straight at the pinned pixel array, so words go into a
                // raylib-owned copy, and only that copy is unloaded.
                var copy = ImageCopy(img);
                Print(ref copy, t.Words);
                e.Tex = LoadTextureFromImage(copy);
                UnloadImage(copy);
            }
            else e.Tex = LoadTextureFromImage(img);
        }
        // Repeating textures (nets, crowds, boards) shrink to a haze in the distance instead of shimmering.
        e.Mipmapped = t.Repeat;
        if (e.Mipmapped) { var tex = e.Tex; GenTextureMipmaps(&tex); e.Tex = tex; SetTextureFilter(e.Tex, TextureFilter.Trilinear); }
        else SetTextureFilter(e.Tex, TextureFilter.Bilinear);
        SetTextureWrap(e.Tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = t.Version;
    }

    /// <summary>Each line as large as fits its rectangle, centred in it.</summary>
    void Print(ref Image img, GTexture.Printed[] words)
    {
        if (!printFontLoaded)
        {
            printFontLoaded = true;
            printFont = UiRenderer.LoadFirst(UiRenderer.BoldFonts);
            if (printFont.Texture.Id == 0) printFont = GetFontDefault();
        }
        foreach (var w in words)
        {
            if (string.IsNullOrEmpty(w.Text)) continue;
            float size = w.Height * 0.8f;
            var m = MeasureTextEx(printFont, w.Text, size, size * 0.04f);
            // Text too wide is scaled down in proportion: in a width of 100, text measuring 184
            // exceeds 92, so its size halves.
            if (m.X > w.Width * 0.92f) { size *= w.Width * 0.92f / m.X; m = MeasureTextEx(printFont, w.Text, size, size * 0.04f); }
            var at = new System.Numerics.Vector2(w.X + (w.Width - m.X) * 0.5f, w.Y + (w.Height - m.Y) * 0.5f);
            var c = w.Color;
            var bytes = System.Text.Encoding.UTF8.GetBytes(w.Text + "\0");
            fixed (Image* dst = &img)
            fixed (byte* text = bytes)
                ImageDrawTextEx(dst, printFont, (sbyte*)text, at, size, size * 0.04f, new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)));
        }
    }

    void Refresh(GTexture t, Entry e)
    {
        // An in-place update needs equal dimensions and would overwrite printed words with bare
        // pixels, so both cases upload afresh.
        if (e.Tex.Width != t.Width || e.Tex.Height != t.Height || t.Words is { Length: > 0 }) { UnloadTexture(e.Tex); Upload(t, e); return; }
        fixed (byte* p = t.Pixels) UpdateTexture(e.Tex, p);
        // The update rewrites only the base level, so the smaller levels are rebuilt from it.
        if (e.Mipmapped) { var tex = e.Tex; GenTextureMipmaps(&tex); e.Tex = tex; }
        e.Version = t.Version;
    }

    public void Dispose()
    {
        // The fallback font belongs to raylib and must not be unloaded here.
        if (printFontLoaded && printFont.Texture.Id != 0 && printFont.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(printFont);
        foreach (var e in map.Values) UnloadTexture(e.Tex);
        map.Clear();
    }
}
