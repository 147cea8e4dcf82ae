/*
 * Draws shirt numbers, team badges, the ball, pitch surfaces, the crowd and on-screen pointers
 * pixel by pixel. The accessors at the top ask Resources for a path, and the Make method that
 * ContentRegistry registered for that path's prefix supplies the texture, so registration has to
 * come before the first load. MarkerIn bypasses Resources and keeps its own cache by colour.
 * Numbers and badge initials are first stamped by PixelFont into a bool mask, which the caller
 * then turns into colours. Drawing treats row 0 as the top, so glyphs, the marker's point and the
 * shield's tip run downwards as y grows.
 */
using System.Numerics;
using Football.Platform;

namespace Football.Content;

/// <summary>Shirt numbers, team shields, the ball's panels, the pitch's grass and lines, the net and the crowd.</summary>
public static class GameTextures
{
    /// <summary>
    /// The number is appended as plain text and MakeNumber turns down whatever is not 1 to 99: 0,
    /// 100 and -1 all end in its null.
    /// </summary>
    public static Texture2D Number(int n) => Resources.LoadTexture("Textures/Kit/" + n);
    public static Texture2D Shield(string team) => Resources.LoadTexture("Textures/Shields/" + team);
    public static Texture2D Ball => Resources.LoadTexture("Textures/Ball");
    public static Texture2D Grass => Resources.LoadTexture("Textures/Grass");
    public static Texture2D Lines => Resources.LoadTexture("Textures/Lines");
    public static Texture2D Net => Resources.LoadTexture("Textures/Net");
    public static Texture2D Crowd => Resources.LoadTexture("Textures/Crowd");
    public static Texture2D Marker => Resources.LoadTexture("Textures/Marker");
    public static Texture2D ArrowRight => Resources.LoadTexture("Textures/ArrowRight");
    public static Texture2D ArrowLeft => Resources.LoadTexture("Textures/ArrowLeft");

    /// <summary>
    /// Names must match a case exactly, capitals included, so a new texture needs the same word
    /// here and in the path that loads it.
    /// </summary>
    internal static Texture2D MakeMisc(string name) => name switch
    {
        "Ball" => MakeBall(),
        "Grass" => MakeGrass(),
        "Lines" => MakeLines(),
        "Net" => MakeNet(),
        "Crowd" => MakeCrowd(),
        "Marker" => MakeMarker(),
        "ArrowRight" => MakeArrow(true),
        "ArrowLeft" => MakeArrow(false),
        _ => null,
    };

    /// <summary>
    /// The active player's badge, 64 x 72: a dark rounded plate with a yellow rim (the shirt number goes on it) over a
    /// yellow point aimed down at his head.
    /// </summary>
    static Texture2D MakeMarker() => MakeMarker(new Color(1f, 0.84f, 0.1f));

    /// <summary>
    /// Holds one finished badge per exact rim colour; entries are not removed, and access goes
    /// through the lock in MarkerIn.
    /// </summary>
    static readonly Dictionary<Color, Texture2D> colouredMarkers = new();

    /// <summary>The badge with its rim and point in a person's colour.</summary>
    public static Texture2D MarkerIn(Color rim)
    {
        lock (colouredMarkers)
        {
            // Drawing inside the lock means two callers asking for a new colour at once get one
            // texture. Callers with equal colours share that object, so changing its pixels would
            // show for all of them.
            if (!colouredMarkers.TryGetValue(rim, out var t)) colouredMarkers[rim] = t = MakeMarker(rim);
            return t;
        }
    }

    static Texture2D MakeMarker(Color rim)
    {
        var t = new Texture2D(64, 72);
        var plate = new Color(0.06f, 0.09f, 0.2f, 0.94f);
        for (int y = 0; y < 72; y++)
            for (int x = 0; x < 64; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // plate: a rounded square from (4, 2) to (60, 54), corner radius 12
                float qx = MathF.Max(MathF.Abs(px - 32f) - 16f, 0f), qy = MathF.Max(MathF.Abs(py - 28f) - 14f, 0f);
                // Signed distance to the plate's edge, negative inside. Measuring from a core of
                // half-size 16 x 14 and then taking off the radius gives the round corners: at px
                // 60, py 28, qx is 12 and d is 0, exactly on the edge.
                float d = MathF.Sqrt(qx * qx + qy * qy) - 12f;
                // point: a triangle under the plate, apex at the bottom
                bool point = py >= 50f && py <= 70f && MathF.Abs(px - 32f) <= (70f - py) * 0.75f;
                Color c = Color.Clear;
                // The point is set first so that the plate paints over its upper rows. The
                // outermost 4 px of the plate become rim, and the faded pixel outside it skips the
                // point, which would otherwise get a pale seam where the two meet.
                if (point) c = rim;
                if (d <= 0f) c = d > -4f ? rim : plate;
                else if (d < 1f && !point) c = rim.WithAlpha(1f - d);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>A bold white arrow with a dark edge, 80 x 40, pointing right or left.</summary>
    static Texture2D MakeArrow(bool right)
    {
        var t = new Texture2D(80, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 80; x++)
            {
                // The left arrow is the right one sampled from the far side: column 0 reads 79.5,
                // so both share one set of shapes.
                float px = (right ? x : 79 - x) + 0.5f, py = y + 0.5f;
                // shaft from 4 to 50, 14 px thick; head from 46 to 76, full height at its base
                float shaft = MathF.Max(MathF.Max(4f - px, px - 50f), MathF.Abs(py - 20f) - 7f);
                float head = MathF.Max(46f - px, MathF.Abs(py - 20f) - (76f - px) * 0.62f);
                // The smaller distance joins the two shapes. Their overlap from 46 to 50 is just
                // enough to keep the 2 px dark edge from cutting across the arrow: at px 47.5 on
                // the centre line the shaft gives -2.5 and the head -1.5, so the pixel stays
                // white.
                float d = MathF.Min(shaft, head);
                t.SetPixel(x, y, d <= -2f ? Color.White : d <= 0.5f ? new Color(0.05f, 0.07f, 0.12f, 0.9f) : Color.Clear);
            }
        return t;
    }

    /// <summary>"1" to "99" (no sign, no leading zero); anything else serves nothing.</summary>
    internal static Texture2D MakeNumber(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 2 || text[0] == '0') return null;
        // Compares with '0' and '9' because char.IsDigit also accepts digits of other scripts, for
        // which PixelFont has no glyph.
        foreach (char ch in text) if (ch < '0' || ch > '9') return null;
        // White digits with a dark outline on a transparent 32 x 32 square, for the back of a shirt.
        var t = new Texture2D(32, 32);
        const int scale = 2;
        // Digits are 5 cells wide with one cell between them: one digit takes 10 px and starts at
        // x 11, two take 22 px and start at 5 and 17.
        int w = text.Length * 5 * scale + (text.Length - 1) * scale;
        int x0 = (32 - w) / 2, y0 = (32 - 7 * scale) / 2;
        var mask = new bool[32, 32];
        for (int i = 0; i < text.Length; i++) PixelFont.Draw(mask, text[i], x0 + i * 6 * scale, y0, scale);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                if (mask[x, y]) { t.SetPixel(x, y, Color.White); continue; }
                // A pixel outside the digits becomes outline if one of its eight neighbours is
                // set. Testing the finished mask, not the texture being written, keeps the outline
                // one pixel thick.
                bool edge = false;
                for (int dy = -1; dy <= 1 && !edge; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int xx = x + dx, yy = y + dy;
                        if (xx >= 0 && yy >= 0 && xx < 32 && yy < 32 && mask[xx, yy]) { edge = true; break; }
                    }
                t.SetPixel(x, y, edge ? new Color(0.08f, 0.08f, 0.1f, 0.9f) : Color.Clear);
            }
        return t;
    }

    /// <summary>
    /// Indexed by KitTextures.TeamIndex, so the order must follow that method's numbering and each
    /// index it returns needs an entry. Entries need two letters, as MakeShield draws s[0] and
    /// s[1].
    /// </summary>
    static readonly string[] shieldLetters = { "AF", "AU", "BL", "BR", "CO", "FR", "GE", "GR", "IT", "LI", "MA", "MX", "RM", "ES" };

    /// <summary>A 64 x 64 badge: a shield in the team's colours with its initials; transparent around it.</summary>
    static int StableHash(string s)
    {
        // string.GetHashCode differs from run to run in modern .NET, which would change a team's
        // pattern at each start; this sum depends on the characters alone. The mask clears the
        // sign bit after overflow, so the remainder taken in MakeShield can't be negative. "A"
        // gives 17 * 31 + 65 = 592, pattern 0.
        int h = 17;
        foreach (char c in s) h = unchecked(h * 31 + c);
        return h & int.MaxValue;
    }

    /// <summary>The first letters of the first two words ("Harbour City" HC), or the first two letters of one word.</summary>
    static string Initials(string team)
    {
        var words = team.ToUpperInvariant().Split(new[] { ' ', '-', '_' }, StringSplitOptions.RemoveEmptyEntries);
        var letters = new System.Text.StringBuilder(2);
        // The limit applies to the total collected, not to this word's share. After one letter,
        // Take(words[1], 2) adds one more; if the first word had none it adds two, so "1860 City"
        // gives "CI".
        void Take(string w, int most) { foreach (char c in w) if (c >= 'A' && c <= 'Z' && letters.Length < most) letters.Append(c); }
        if (words.Length >= 2) { Take(words[0], 1); Take(words[1], 2); }
        // Tops up what is still missing, starting again from the first word: "Harbour 04" gives
        // "HH". Names with fewer than two A to Z letters are then padded, so "1860" becomes "FC"
        // and the result has two letters for every input.
        foreach (var w in words) Take(w, 2);
        while (letters.Length < 2) letters.Append(letters.Length == 0 ? 'F' : 'C');
        return letters.ToString();
    }

    internal static Texture2D MakeShield(string team)
    {
        // Colours decide whether a team exists here: without them no badge is made, while a team
        // with colours but a negative index still gets one.
        var kit = KitTextures.ColorsOf(team);
        if (kit == null) return null;
        var k = kit.Value;
        int index = KitTextures.TeamIndex(team);
        // Added teams: the pattern from the name, the initials from its first letters.
        int pattern = index >= 0 ? index : StableHash(team);
        string letters = index >= 0 ? shieldLetters[index] : Initials(team);
        var t = new Texture2D(64, 64) { Name = team };
        var rim = new Color(0.85f, 0.7f, 0.25f);
        // A second colour too close to the shirt would make the pattern vanish, so the shorts'
        // colour stands in for it.
        var second = k.Second == k.Shirt || Near(k.Shirt, k.Second) ? k.Shorts : k.Second;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = ShieldDistance(x + 0.5f, y + 0.5f);
                if (d > 0) { t.SetPixel(x, y, Color.Clear); continue; }
                Color c;
                if (d > -3) c = rim;
                else
                {
                    // Both sources of pattern are non-negative here, so the remainder is 0 to 3;
                    // built-in teams cycle through the patterns by index, for example 5 gives
                    // halves.
                    switch (pattern % 4)
                    {
                        case 0: c = (x / 8) % 2 == 0 ? k.Shirt : second; break;          // stripes
                        case 1: c = x < 32 ? k.Shirt : second; break;                     // halves
                        case 2: c = MathF.Abs(x - y) < 7 ? second : k.Shirt; break;      // sash
                        default: c = y > 26 && y < 38 ? second : k.Shirt; break;         // band
                    }
                    // Darkens towards the tip: full brightness at row 0, 0.91 at row 32.
                    float shade = 1f - 0.18f * (y / 64f);
                    c = c * shade;
                }
                t.SetPixel(x, y, c);
            }
        // initials on a dark plate
        var mask = new bool[64, 64];
        string s = letters;
        const int scale = 2;
        int w = s.Length * 6 * scale - scale;
        // Two letters take 22 px, so they start at x 21 and 33 and fill rows 24 to 37, inside the
        // plate painted below.
        PixelFont.Draw(mask, s[0], (64 - w) / 2, 24, scale);
        PixelFont.Draw(mask, s[1], (64 - w) / 2 + 6 * scale, 24, scale);
        // Must follow the pattern loop, because it blends over the pixels already there. The
        // rectangle lies wholly inside the shield; moving or enlarging it past the edge would tint
        // transparent pixels.
        for (int y = 20; y < 42; y++)
            for (int x = 14; x < 50; x++)
                t.SetPixel(x, y, mask[x, y] ? Color.White : Color.Lerp(t.GetPixel(x, y), new Color(0.05f, 0.05f, 0.08f), 0.55f));
        return t;
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha: 0.05 on each channel totals 0.15 and counts
    /// as near.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.2f;

    // Signed distance (in pixels, negative inside) of a classic shield: straight top and sides, pointed bottom.
    static float ShieldDistance(float x, float y)
    {
        float cx = 32, half = 26, top = 5, shoulder = 34, bottom = 60;
        float dx = MathF.Abs(x - cx);
        if (y < top) return top - y;
        if (y <= shoulder) return MathF.Max(dx - half, top - y);
        // below the shoulder the sides curve in to the point
        float f = (y - shoulder) / (bottom - shoulder);
        // Rows below the tip must leave here, since f above 1 would make the square root NaN.
        // Above it the half-width follows a quarter ellipse: at y 47, f is 0.5 and w about 22.5.
        // The distance returned is horizontal only, so the rim gets thinner where the edge
        // flattens near the tip.
        if (f >= 1) return y - bottom;
        float w = half * MathF.Sqrt(1 - f * f);
        return dx - w;
    }

    /// <summary>128 x 64 equirectangular map: white with dark pentagon panels around the twelve icosahedron vertices.</summary>
    static Texture2D MakeBall()
    {
        var t = new Texture2D(128, 64);
        // The golden ratio: the points (0, ±1, ±p) and their rotations through the axes are the
        // corners of a regular icosahedron. Normalizing them lets the dot product below serve as
        // the cosine of an angle.
        float p = (1 + MathF.Sqrt(5)) / 2;
        var verts = new Vector3[12];
        int v = 0;
        foreach (var a in new[] { -1f, 1f })
            foreach (var b in new[] { -p, p })
            {
                verts[v++] = Vector3.Normalize(new Vector3(0, a, b));
                verts[v++] = Vector3.Normalize(new Vector3(a, b, 0));
                verts[v++] = Vector3.Normalize(new Vector3(b, 0, a));
            }
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
            {
                // Columns run once round the ball and rows from pole to pole; the minus on the
                // sine puts row 0 at +Y.
                float lon = (x + 0.5f) / 128f * MathF.Tau, lat = MathF.PI * ((y + 0.5f) / 64f - 0.5f);
                var d = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), -MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                float best = -1;
                foreach (var c in verts) best = MathF.Max(best, Vector3.Dot(d, c));
                // Rounding can push the dot product just past 1, where Acos returns NaN and the
                // centre of a panel would come out white.
                float ang = MathF.Acos(Math.Clamp(best, -1, 1));
                // Only the angle to the nearest corner counts, so panels are round: dark to 0.33
                // radians (about 19 degrees), then a thin grey ring. Corners are about 63 degrees
                // apart, which leaves white between them.
                var col = ang < 0.33f ? new Color(0.1f, 0.1f, 0.12f) : ang < 0.36f ? new Color(0.55f, 0.55f, 0.58f) : new Color(0.96f, 0.96f, 0.96f);
                t.SetPixel(x, y, col);
            }
        return t;
    }

    /// <summary>Two mown stripes across 64 x 64 (repeat it), with a little noise.</summary>
    static Texture2D MakeGrass()
    {
        var t = new Texture2D(64, 64) { Repeat = true };
        var light = new Color(0.33f, 0.62f, 0.25f);
        var dark = new Color(0.27f, 0.53f, 0.21f);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                var c = y < 32 ? light : dark;
                // With Hash between 0 and 1 this shifts green by at most 0.04, and red and blue by
                // less, so the noise changes brightness more than hue.
                float n = (KitTextures.Hash(x, y, 7) - 0.5f) * 0.08f;
                t.SetPixel(x, y, new Color(c.R + n * 0.6f, c.G + n, c.B + n * 0.5f));
            }
        return t;
    }

    /// <summary>A line marking: white across, soft at the two long edges.</summary>
    static Texture2D MakeLines()
    {
        var t = new Texture2D(4, 16) { Repeat = true };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 4; x++)
            {
                float a = y == 0 || y == 15 ? 0.4f : 0.95f;
                t.SetPixel(x, y, new Color(0.97f, 0.97f, 0.95f, a));
            }
        return t;
    }

    /// <summary>16 x 16 net cell: transparent, with a 2-pixel white top row and left column (repeat it).</summary>
    static Texture2D MakeNet()
    {
        // Only two sides are drawn because the repeated neighbours supply the others; drawing all
        // four would double the cords.
        var t = new Texture2D(16, 16) { Repeat = true };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, x < 2 || y < 2 ? new Color(1, 1, 1, 0.9f) : Color.Clear);
        return t;
    }

    /// <summary>256 x 128 stand crowd: rows of 3 x 4 shirts under 2 x 2 heads on dark seats (repeat it).</summary>
    static Texture2D MakeCrowd()
    {
        var t = new Texture2D(256, 128) { Repeat = true };
        t.Fill(new Color(0.16f, 0.17f, 0.2f));
        Color[] shirts =
        {
            new(0.85f, 0.15f, 0.15f), new(0.15f, 0.3f, 0.8f), new(0.95f, 0.95f, 0.95f), new(0.95f, 0.8f, 0.1f),
            new(0.2f, 0.6f, 0.3f), new(0.1f, 0.1f, 0.12f), new(0.6f, 0.2f, 0.6f), new(0.9f, 0.5f, 0.15f),
        };
        Color[] heads = { new(0.95f, 0.8f, 0.68f), new(0.75f, 0.56f, 0.42f), new(0.45f, 0.3f, 0.2f), new(0.2f, 0.15f, 0.1f) };
        for (int row = 0; row < 128 / 8; row++)
            for (int seat = 0; seat < 256 / 4; seat++)
            {
                // The third argument differs for emptiness, shirt and head, so the three choices
                // don't all rest on the same value.
                if (KitTextures.Hash(seat, row, 3) < 0.12f) continue; // an empty seat now and then
                int x = seat * 4, y = row * 8 + 1;
                // Hash has to stay below 1, here and for heads: a value of exactly 1 would index
                // one past the end.
                var s = shirts[(int)(KitTextures.Hash(seat, row, 1) * shirts.Length)];
                var h = heads[(int)(KitTextures.Hash(seat, row, 2) * heads.Length)];
                // Each seat is a 4 x 8 cell. The head is centred over the shirt, and the free
                // column and rows let the dark seats show between people; the last row ends at y
                // 126, within the texture.
                for (int yy = 0; yy < 2; yy++) for (int xx = 0; xx < 2; xx++) t.SetPixel(x + 1 + xx, y + yy, h);
                for (int yy = 0; yy < 4; yy++) for (int xx = 0; xx < 3; xx++) t.SetPixel(x + xx, y + 2 + yy, s);
            }
        return t;
    }
}

/// <summary>A 5 x 7 pixel font for digits and capitals.</summary>
internal static class PixelFont
{
    /// <summary>
    /// Each glyph needs seven strings of at least five characters, because Draw indexes them
    /// without checking; '#' marks a set cell.
    /// </summary>
    static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { ".###.", "#....", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "....#", ".###." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####" },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['J'] = new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['Q'] = new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
    };

    /// <summary>
    /// Stamps one glyph with its top left corner at (x0, y0), each cell becoming a scale x scale
    /// block. It only sets pixels, so several calls can build up one mask, and the caller does the
    /// spacing. Characters without a glyph, lower case included, leave the mask unchanged.
    /// </summary>
    public static void Draw(bool[,] mask, char ch, int x0, int y0, int scale)
    {
        if (!glyphs.TryGetValue(ch, out var g)) return;
        for (int r = 0; r < 7; r++)
            for (int c = 0; c < 5; c++)
            {
                if (g[r][c] != '#') continue;
                for (int sy = 0; sy < scale; sy++)
                    for (int sx = 0; sx < scale; sx++)
                    {
                        int x = x0 + c * scale + sx, y = y0 + r * scale + sy;
                        // Pixels off the mask are dropped, so a glyph over the border is clipped
                        // instead of throwing.
                        if (x >= 0 && y >= 0 && x < mask.GetLength(0) && y < mask.GetLength(1)) mask[x, y] = true;
                    }
            }
    }
}
