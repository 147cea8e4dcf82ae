using System.Numerics;

namespace Football.Desktop;

/// <summary>
/// The crowd's picture: one fan from the knees up in a cell, four poses across (arms down, hands apart, hands
/// together, arms up) and four kinds of fan down (short hair, cap and long sleeves, long hair, dark coat with a
/// scarf held up when cheering). Each pixel holds masks, not colours: red the shirt (or scarf), green the skin,
/// blue the hair (or cap), alpha the outline; what is outlined and no mask is trousers (or coat). Every pixel is
/// the share of 4 x 4 samples inside, so the outline stays smooth when the card is drawn small.
/// </summary>
public static class CrowdFigures
{
    public const int CellWidth = 64, CellHeight = 128, Poses = 4, Kinds = 4;
    public const int Width = CellWidth * Poses, Height = CellHeight * Kinds;
    public const int ArmsDown = 0, HandsApart = 1, HandsTogether = 2, ArmsUp = 3;
    public const int ShortHair = 0, Cap = 1, LongHair = 2, Scarf = 3;

    enum Part : byte { None, Shirt, Skin, Hair, Trousers }

    /// <summary>The picture as RGBA bytes, rows from the top.</summary>
    public static byte[] Make()
    {
        const int ss = 4;
        var px = new byte[Width * Height * 4];
        Span<int> count = stackalloc int[5];
        for (int kind = 0; kind < Kinds; kind++)
            for (int pose = 0; pose < Poses; pose++)
                for (int y = 0; y < CellHeight; y++)
                    for (int x = 0; x < CellWidth; x++)
                    {
                        count.Clear();
                        for (int sy = 0; sy < ss; sy++)
                            for (int sx = 0; sx < ss; sx++)
                            {
                                float u = (x + (sx + 0.5f) / ss) / CellWidth - 0.5f, v = (y + (sy + 0.5f) / ss) / CellHeight;
                                count[(int)At(u, v, pose, kind)]++;
                            }
                        int i = ((kind * CellHeight + y) * Width + pose * CellWidth + x) * 4;
                        const int all = ss * ss;
                        px[i] = (byte)(count[(int)Part.Shirt] * 255 / all);
                        px[i + 1] = (byte)(count[(int)Part.Skin] * 255 / all);
                        px[i + 2] = (byte)(count[(int)Part.Hair] * 255 / all);
                        px[i + 3] = (byte)((all - count[(int)Part.None]) * 255 / all);
                    }
        return px;
    }

    /// <summary>Distance from p to the segment a-b.</summary>
    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Where the elbow and the hand of the right arm are in a pose (the left one mirrors it).</summary>
    static (Vector2 Elbow, Vector2 Hand) Arm(int pose) => pose switch
    {
        HandsApart => (new(0.29f, 0.43f), new(0.12f, 0.35f)),
        HandsTogether => (new(0.27f, 0.43f), new(0.025f, 0.34f)),
        ArmsUp => (new(0.34f, 0.14f), new(0.36f, 0.03f)),
        _ => (new(0.3f, 0.42f), new(0.3f, 0.6f)),
    };

    /// <summary>What the picture shows at (u, v): u across from -0.5 to 0.5, v down from the top of the cell.</summary>
    static Part At(float u, float v, int pose, int kind)
    {
        var p = new Vector2(MathF.Abs(u), v);
        var shoulder = new Vector2(0.24f, 0.255f);
        var (elbow, hand) = Arm(pose);
        bool longSleeves = kind == Cap || kind == Scarf;
        // the scarf: held up between the hands, or hanging down the front
        if (kind == Scarf)
        {
            if (pose == ArmsUp ? MathF.Abs(v - 0.035f) < 0.022f && p.X < 0.36f : p.X < 0.07f && v > 0.2f && v < 0.5f && p.X > 0.015f) return Part.Shirt;
            if (v > 0.19f && v < 0.235f && p.X < 0.13f) return Part.Shirt;
        }
        // hands and arms in front of the body
        if (Vector2.Distance(p, hand) < 0.05f) return Part.Skin;
        float upper = Segment(p, shoulder, elbow), fore = Segment(p, elbow, hand);
        if (upper < 0.055f) return kind == Scarf ? Part.Trousers : Part.Shirt;
        if (fore < 0.048f) return longSleeves ? (kind == Scarf ? Part.Trousers : Part.Shirt) : Part.Skin;
        // head, hair or cap, neck
        float hx = u / 0.135f, hy = (v - 0.12f) / 0.08f;
        bool head = hx * hx + hy * hy < 1f;
        if (kind == Cap)
        {
            if (head && v < 0.1f || v >= 0.095f && v < 0.11f && u > -0.14f && u < 0.2f) return Part.Hair;
        }
        else if (kind == LongHair)
        {
            if (head && v < 0.085f || !head && p.X < 0.16f && v > 0.06f && v < 0.26f && p.X > 0.09f) return Part.Hair;
        }
        else if (head && v < 0.075f) return Part.Hair;
        if (head) return Part.Skin;
        if (p.X < 0.06f && v >= 0.18f && v < 0.235f) return Part.Skin;
        // the body: shoulders rounding into the trunk, then legs
        float width = MathF.Min(0.27f, 0.27f - MathF.Max(0f, 0.27f - v) * 2.2f);
        if (v >= 0.215f && v < 0.7f && p.X < width) return kind == Scarf ? Part.Trousers : Part.Shirt;
        if (v >= 0.7f && p.X < 0.22f && p.X > 0.018f) return Part.Trousers;
        return Part.None;
    }
}
