/*
 * Paints a scene's interface with raylib: the engine's Gui commands first, then, over them, the
 * graphics found in the scene's object tree. Draw calls Gather, which walks the tree through
 * Visit, fills the reused items array and sorts it; DrawItem then picks a painter by the graphic's
 * type. Rectangles are turned from bottom-left to top-left just before painting, so the painters
 * work in window pixels with y growing downwards. The factor k, taken from the screen size, scales
 * fonts, borders and offsets. Measure and Text share the two fonts and one scratch buffer, so a
 * text's bytes must be used before the next text is encoded.
 */
using System.Numerics;
using System.Text;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GColor = Football.Platform.Color;
using GTexture = Football.Platform.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Football.Desktop;

/// <summary>
/// Draws the screen-space user interface (in hierarchy order, a higher layer above) and then the drawing pass's
/// commands. UI rectangles are bottom-left pixels and go through <see cref="ScreenSpace"/>; the commands are
/// already top-left.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>
    /// Tried from first to last by LoadFirst, so an earlier path wins where several of the files
    /// exist.
    /// </summary>
    internal static readonly string[] RegularFonts = { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/freefont/FreeSans.ttf" };
    internal static readonly string[] BoldFonts = { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf" };

    readonly TextureCache textures;
    Font regular, bold;
    readonly bool ownFonts;

    /// <summary>
    /// A graphic with the rectangle it is drawn in. Order is the place at which Visit reached it,
    /// which settles the order inside a layer.
    /// </summary>
    struct Item { public UiGraphic G; public UiRect R; public int Layer, Order; }
    /// <summary>
    /// Kept between frames and doubled by Visit when full; entries from itemCount on are not part
    /// of the frame.
    /// </summary>
    Item[] items = new Item[128];
    int itemCount;

    public UiRenderer(TextureCache textures)
    {
        this.textures = textures;
        regular = LoadFirst(RegularFonts);
        bold = LoadFirst(BoldFonts);
        ownFonts = true;
        // A font with texture id 0 means no path gave one. Regular then becomes raylib's built-in
        // font, and bold takes whatever regular ended up as, so this line has to come before the
        // next.
        if (regular.Texture.Id == 0) regular = GetFontDefault();
        if (bold.Texture.Id == 0) bold = regular;
    }

    /// <summary>
    /// Gives the first font that loads with a texture, passing over missing files; with none left
    /// it returns a default Font, whose texture id 0 the caller must test.
    /// </summary>
    internal static Font LoadFirst(string[] paths)
    {
        foreach (var p in paths)
        {
            if (!File.Exists(p)) continue;
            // ASCII and Latin-1, rendered large and mipmapped so small sizes stay smooth.
            var cps = new int[FontGlyphs.Count];
            // The code points to bake into the font's atlas, one unbroken run starting at
            // FontGlyphs.First; characters outside it get no glyph of their own.
            for (int i = 0; i < cps.Length; i++) cps[i] = FontGlyphs.First + i;
            Font f;
            // raylib reads the path as a C string, hence the added zero byte. Both arrays are
            // pinned so the garbage collector cannot move them during the call.
            fixed (int* c = cps) { var path = Encoding.UTF8.GetBytes(p + "\0"); fixed (byte* pp = path) f = LoadFontEx((sbyte*)pp, 64, c, cps.Length); }
            if (f.Texture.Id == 0) continue;
            // The mipmap call writes the new level count into the struct it is pointed at, so the
            // copy must go back into the font; trilinear filtering depends on that count.
            var tex = f.Texture; GenTextureMipmaps(&tex); f.Texture = tex;
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return f;
        }
        return default;
    }

    /// <summary>
    /// Channels go from 0..1 to bytes, rounded to the nearest and clamped: 0.5 gives 127.5 + 0.5 =
    /// 128, and 1.2 gives 306, held at 255.
    /// </summary>
    static RColor C(GColor c) => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
    static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    byte[] scratch = new byte[256];

    /// <summary>The text as a zero-terminated UTF-8 string in a reused buffer, valid until the next call (no allocation per text).</summary>
    byte[] Utf8(string s)
    {
        // Sized for the worst case, so the text need not be counted first: 100 characters may need
        // 303 bytes, plus one for the zero, which grows a 256-byte buffer to 512.
        int n = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (n > scratch.Length) scratch = new byte[Math.Max(n, scratch.Length * 2)];
        int len = Encoding.UTF8.GetBytes(s, 0, s.Length, scratch, 0);
        // The buffer still holds the previous text; without this zero a shorter text would be
        // followed by the tail of a longer one.
        scratch[len] = 0;
        return scratch;
    }

    /// <summary>
    /// Size is in window pixels, not scaled here. The letter spacing of 0.02 of the size must match
    /// the one in Text, or measured and drawn widths drift apart.
    /// </summary>
    public Vector2 Measure(string text, float size, bool isBold)
    {
        var b = Utf8(text);
        fixed (byte* p = b) return MeasureTextEx(isBold ? bold : regular, (sbyte*)p, size, size * 0.02f);
    }

    /// <summary>Text in a top-left rectangle: aligned across, centred down, with an optional drop shadow.</summary>
    public void Text(string text, Rect topLeft, float size, GColor colour, TextAlign align, bool isBold, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || colour.A <= 0f) return;
        var font = isBold ? bold : regular;
        var b = Utf8(text);
        fixed (byte* p = b)
        {
            float spacing = size * 0.02f;
            var m = MeasureTextEx(font, (sbyte*)p, size, spacing);
            // A text 80 wide in a rectangle at x 100, 200 wide, starts at 100, 220 or 160 for
            // left, right and centre. Nothing is clipped: a centred text that is too wide spills
            // out equally on both sides.
            float x = align switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + topLeft.Width - m.X,
                _ => topLeft.X + (topLeft.Width - m.X) * 0.5f,
            };
            float y = topLeft.Y + (topLeft.Height - m.Y) * 0.5f;
            if (shadow)
            {
                // The shadow is shifted by 6% of the size but at least one pixel: 2.4 at size 40,
                // 1 at size 10. It is drawn first so the text covers it, and its alpha follows the
                // text's so both fade together.
                float o = MathF.Max(1f, size * 0.06f);
                DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x + o), MathF.Round(y + o)), size, spacing, new RColor(0, 0, 0, (int)(150 * colour.A)));
            }
            DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, C(colour));
        }
    }

    public void Draw(Engine engine)
    {
        var scene = engine.Scene;
        int w = engine.ScreenWidth, h = engine.ScreenHeight;
        float k = UiRect.ScaleFactor(w, h);
        Gather(scene);
        // Our own quads (pies) come in either winding.
        Rlgl.DrawRenderBatchActive();
        // raylib collects vertices and applies the culling state when they are flushed, so the
        // flush above sends out earlier geometry while culling is still as it was.
        Rlgl.DisableBackfaceCulling();
        // The drawing pass (bars over the players, the controls) lies under the panels, so a pause or a
        // summary panel covers it.
        DrawCommands(engine.Gui);
        var focus = engine.Navigator.Focused;
        for (int i = 0; i < itemCount; i++)
        {
            var r = ScreenSpace.ToWindow(items[i].R.ScreenRect, h);
            DrawItem(items[i].G, r, k);
            // Drawn straight after its own control, so items later in the order can cover the
            // ring.
            if (ReferenceEquals(items[i].G, focus)) FocusRing(r, k);
        }
        // The interface has to leave the batch before culling comes back, or quads of the other
        // winding would vanish.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Drops the references, so the array does not keep graphics of a departed scene alive.
        for (int i = 0; i < itemCount; i++) items[i] = default;
    }

    void Gather(Scene scene)
    {
        itemCount = 0;
        var objs = scene.Objects;
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i];
            // Starts from roots alone; children are reached through Visit and would otherwise be
            // listed twice.
            if (go.Transform.Parent == null && go.ActiveSelf && !go.IsDestroyed) Visit(go, 0);
        }
        // Stable by layer: insertion sort on (layer, order).
        for (int i = 1; i < itemCount; i++)
        {
            var it = items[i];
            int j = i - 1;
            // Layers 0, 2, 1, 0 in visit order come out as the first, fourth, third and second
            // item. An already ordered list costs a single pass.
            while (j >= 0 && (items[j].Layer > it.Layer || items[j].Layer == it.Layer && items[j].Order > it.Order)) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
    }

    /// <summary>
    /// Goes depth first, parent before children, so within a layer a child is painted over its
    /// parent. A layer can rise on the way down but not fall: under an inherited 2, a rectangle
    /// with layer 1 stays at 2 and one with 5 passes 5 on.
    /// </summary>
    void Visit(GameObject go, int inheritedLayer)
    {
        UiRect rect = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is UiRect r && r.Enabled) { rect = r; break; }
        int layer = inheritedLayer;
        if (rect != null && rect.Layer > layer) layer = rect.Layer;
        // Without an enabled rectangle the object's own graphics are left out, but its children
        // are still visited.
        if (rect != null)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UiGraphic g || !g.Enabled || g.IsDestroyedComponent()) continue;
                if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
                items[itemCount] = new Item { G = g, R = rect, Layer = layer, Order = itemCount };
                itemCount++;
            }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject;
            if (c.ActiveSelf && !c.IsDestroyed) Visit(c, layer);
        }
    }

    /// <summary>The keyboard's focus: a gold frame a little outside the control.</summary>
    static void FocusRing(Rect r, float k)
    {
        float pad = 4f * k;
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // The line keeps at least 2 pixels on small screens: at k = 0.5 the ring stands 2 pixels
        // out, and its thickness is 2, not 1.5.
        DrawRectangleRoundedLinesEx(ring, 0.35f, 10, MathF.Max(2f, 3f * k), new RColor(255, 210, 50, 255));
    }

    void DrawItem(UiGraphic g, Rect r, float k)
    {
        // An empty or inverted rectangle draws nothing, which also keeps the division by height in
        // Image away from zero.
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (g)
        {
            case UiPanel p: Panel(R(r), p.Color, p.Texture, p.CornerRadius, p.Border, k); break;
            case UiImage im: Image(im, r); break;
            case UiText t: Text(t.Text, r, t.FontSize * k, t.Color, t.Align, t.Bold, t.Shadow); break;
            case UiButton b: Button(b, r, k); break;
            case UiSlider s: Slider(s, r); break;
            case UiToggle tg: Toggle(tg, r, k); break;
        }
    }

    void Panel(Rectangle r, GColor colour, GTexture tex, float corner, GColor border, float k)
    {
        // A texture is stretched over the whole rectangle and tinted by the colour; the corner
        // radius then shapes the border alone.
        if (tex != null)
        {
            var t = textures.Get(tex);
            DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, C(colour));
        }
        else if (colour.A > 0)
        {
            if (corner > 0.001f) DrawRectangleRounded(r, Math.Clamp(corner, 0f, 1f), 10, C(colour));
            else DrawRectangleRec(r, C(colour));
        }
        if (border.A > 0)
        {
            float th = MathF.Max(1.5f, 2f * k);
            if (corner > 0.001f) DrawRectangleRoundedLinesEx(r, Math.Clamp(corner, 0f, 1f), 10, th, C(border));
            else DrawRectangleLinesEx(r, th, C(border));
        }
    }

    void Image(UiImage im, Rect r)
    {
        float a = Math.Clamp(im.FillAmount, 0f, 1f);
        // The fill amount has no effect without a fill method; with one, zero means there is
        // nothing to draw.
        if (im.Fill != FillMethod.None && a <= 0f) return;
        var dest = R(r);
        RTexture t = default;
        bool has = im.Texture != null;
        Rectangle src = default;
        if (has)
        {
            t = textures.Get(im.Texture);
            src = new Rectangle(0, 0, t.Width, t.Height);
            if (im.PreserveAspect && t.Height > 0)
            {
                // Fits the whole picture inside and centres it: a 200 by 100 texture in a 100 by
                // 100 rectangle has ratio 2 against 1, so it becomes 50 high and moves down by 25.
                float ta = t.Width / (float)t.Height, ra = r.Width / r.Height;
                if (ta > ra) { float nh = r.Width / ta; dest.Y += (r.Height - nh) / 2; dest.Height = nh; }
                else { float nw = r.Height * ta; dest.X += (r.Width - nw) / 2; dest.Width = nw; }
            }
        }
        switch (im.Fill)
        {
            case FillMethod.Horizontal:
                // Target and source shrink by the same share, so the picture is uncovered from the
                // left rather than squeezed.
                dest.Width *= a; src.Width *= a; break;
            case FillMethod.Vertical:
                // Fills from the bottom up.
                dest.Y += dest.Height * (1 - a); dest.Height *= a;
                // With y growing downwards, the top edge moves by the empty share: at 0.3 a height
                // of 100 starts at 70 and is 30 high, in the source as in the target.
                src.Y += src.Height * (1 - a); src.Height *= a; break;
            case FillMethod.Radial:
                Radial(dest, has ? t : default, has, a, C(im.Color));
                return;
        }
        if (has) DrawTexturePro(t, src, dest, Vector2.Zero, 0, C(im.Color));
        else DrawRectangleRec(dest, C(im.Color));
    }

    /// <summary>A pie clockwise from the top, textured when there is a texture.</summary>
    static void Radial(Rectangle d, RTexture t, bool textured, float amount, RColor col)
    {
        const int seg = 40;
        // A full turn has 40 slices and a part of it proportionally fewer, rounded up: 0.25 gives
        // 10, and 0.01 still gives 1.
        int n = Math.Max(1, (int)MathF.Ceiling(seg * amount));
        float cx = d.X + d.Width / 2, cy = d.Y + d.Height / 2;
        Rlgl.SetTexture(textured ? t.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < n; i++)
        {
            // Angle 0 points up because y is the negated cosine, and growing angles turn clockwise
            // on screen.
            float a0 = MathF.Tau * amount * i / n, a1 = MathF.Tau * amount * (i + 1) / n;
            float x0 = MathF.Sin(a0) * 0.5f, y0 = -MathF.Cos(a0) * 0.5f, x1 = MathF.Sin(a1) * 0.5f, y1 = -MathF.Cos(a1) * 0.5f;
            // Square the circle onto the rectangle so the pie fills it.
            float s0 = 1f / MathF.Max(MathF.Abs(x0), MathF.Abs(y0)) * 0.5f, s1 = 1f / MathF.Max(MathF.Abs(x1), MathF.Abs(y1)) * 0.5f;
            // Moves the points out to the edge of a square reaching 0.5 from its centre: at 45
            // degrees (0.354, -0.354) is scaled by 1.414 to the corner (0.5, -0.5). The same
            // offsets then serve as texture coordinates and as shares of the width and height.
            x0 *= s0; y0 *= s0; x1 *= s1; y1 *= s1;
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(cx, cy);
            Rlgl.TexCoord2f(0.5f + x1, 0.5f + y1); Rlgl.Vertex2f(cx + x1 * d.Width, cy + y1 * d.Height);
            Rlgl.TexCoord2f(0.5f + x0, 0.5f + y0); Rlgl.Vertex2f(cx + x0 * d.Width, cy + y0 * d.Height);
            // A slice is a triangle but the mode takes four vertices, so the last one is repeated.
            Rlgl.TexCoord2f(0.5f + x0, 0.5f + y0); Rlgl.Vertex2f(cx + x0 * d.Width, cy + y0 * d.Height);
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    void Button(UiButton b, Rect r, float k)
    {
        var col = b.Color;
        var rect = R(r);
        // Being disabled takes precedence over being pressed. The colour becomes the mean of its
        // channels at half alpha: (0.9, 0.6, 0.3) turns into 0.6 grey.
        if (!b.Interactable)
        {
            float grey = (col.R + col.G + col.B) / 3f;
            col = new GColor(grey, grey, grey, col.A * 0.5f);
        }
        else if (b.IsPressed)
        {
            col = new GColor(col.R * 0.7f, col.G * 0.7f, col.B * 0.7f, col.A);
            // Moves the shared rectangle, so face, lip and label all sink together.
            rect.Y += 2f * k;
        }
        if (b.Texture != null) Panel(rect, col, b.Texture, 0, GColor.Clear, k);
        else
        {
            // A darker lip under the face gives the button some depth.
            var lip = rect; lip.Y += 3f * k;
            DrawRectangleRounded(lip, 0.3f, 10, C(new GColor(col.R * 0.45f, col.G * 0.45f, col.B * 0.45f, col.A)));
            DrawRectangleRounded(rect, 0.3f, 10, C(col));
            DrawRectangleRoundedLinesEx(rect, 0.3f, 10, MathF.Max(1f, 1.5f * k), new RColor(255, 255, 255, (int)(90 * col.A)));
        }
        var tc = b.TextColor;
        if (!b.Interactable) tc = tc.WithAlpha(tc.A * 0.5f);
        Text(b.Label, new Rect(rect.X, rect.Y, rect.Width, rect.Height), b.FontSize * k, tc, TextAlign.Center, true, true);
    }

    static void Slider(UiSlider s, Rect r)
    {
        float span = s.Max - s.Min;
        // From 10 to 20, a value of 15 gives 0.5. An empty or reversed range gives 0 instead of
        // dividing by zero, and values outside the range stop at the ends.
        float f = span > 0 ? Math.Clamp((s.Value - s.Min) / span, 0f, 1f) : 0f;
        float th = MathF.Max(4f, r.Height * 0.35f);
        var track = new Rectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        var c = s.Color;
        DrawRectangleRounded(track, 1f, 8, C(new GColor(c.R * 0.3f, c.G * 0.3f, c.B * 0.3f, MathF.Max(c.A, 0.6f))));
        var fill = track; fill.Width *= f;
        if (fill.Width > 0.5f) DrawRectangleRounded(fill, 1f, 8, C(s.Interactable ? s.FillColor : GColor.Gray));
        float kr = MathF.Max(6f, r.Height * 0.5f);
        // The knob's centre travels the full width, so at either end half of it stands outside the
        // rectangle.
        var knob = new Vector2(r.X + r.Width * f, r.Y + r.Height / 2);
        DrawCircleV(knob + new Vector2(0, 2), kr, new RColor(0, 0, 0, 90));
        DrawCircleV(knob, kr, s.IsPressed ? new RColor(220, 220, 220, 255) : RColor.White);
    }

    void Toggle(UiToggle t, Rect r, float k)
    {
        // The box is a square as high as the rectangle, at its left edge; tick and label are
        // placed in shares of this side.
        float side = r.Height;
        var box = new Rectangle(r.X, r.Y, side, side);
        DrawRectangleRounded(box, 0.25f, 8, C(t.Color));
        DrawRectangleRoundedLinesEx(box, 0.25f, 8, MathF.Max(1f, 2f * k), new RColor(30, 30, 30, 200));
        if (t.IsOn)
        {
            var a = new Vector2(box.X + side * 0.22f, box.Y + side * 0.52f);
            var m = new Vector2(box.X + side * 0.42f, box.Y + side * 0.74f);
            var b = new Vector2(box.X + side * 0.8f, box.Y + side * 0.26f);
            float th = MathF.Max(2f, side * 0.13f);
            var green = new RColor(30, 160, 70, 255);
            // Two strokes meeting at m form the tick: for a side of 100 it runs from (22, 52) down
            // to (42, 74) and up to (80, 26).
            DrawLineEx(a, m, th, green); DrawLineEx(m, b, th, green);
        }
        if (!string.IsNullOrEmpty(t.Label))
            Text(t.Label, new Rect(r.X + side * 1.3f, r.Y, MathF.Max(0, r.Width - side * 1.3f), r.Height), MathF.Min(side * 0.7f, 22f * k), GColor.White, TextAlign.Left, false, true);
    }

    /// <summary>
    /// Commands are painted in the order they were issued, later ones on top. Their font sizes are
    /// taken as window pixels without k, and a size of zero or less becomes 20.
    /// </summary>
    void DrawCommands(GuiCommands gui)
    {
        var cmds = gui.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case GuiCommands.Kind.Rect:
                    DrawRectangleRec(R(c.Rect), C(c.Color)); break;
                case GuiCommands.Kind.Texture:
                    if (c.Texture == null) break;
                    var t = textures.Get(c.Texture);
                    DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), R(c.Rect), Vector2.Zero, 0, C(c.Color));
                    break;
                case GuiCommands.Kind.Text:
                    Text(c.Text, c.Rect, c.FontSize > 0 ? c.FontSize : 20f, c.Color, c.Align, false, true); break;
            }
        }
    }

    public void Dispose()
    {
        if (!ownFonts) return;
        var def = GetFontDefault();
        // The built-in font belongs to raylib and must not be unloaded here. Bold may be the same
        // font as regular, so texture ids are compared to avoid freeing one twice.
        if (regular.Texture.Id != 0 && regular.Texture.Id != def.Texture.Id) UnloadFont(regular);
        if (bold.Texture.Id != 0 && bold.Texture.Id != def.Texture.Id && bold.Texture.Id != regular.Texture.Id) UnloadFont(bold);
    }
}

static class UiGraphicExtensions
{
    /// <summary>
    /// A component with no object counts as destroyed too, so Visit can skip it without a null
    /// check of its own.
    /// </summary>
    public static bool IsDestroyedComponent(this Component c) => c.GameObject == null || c.GameObject.IsDestroyed;
}
