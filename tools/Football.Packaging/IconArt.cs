using System.Numerics;

namespace Football.Packaging;

/// <summary>
/// The game's icon, drawn from geometry: a classic ball (the truncated icosahedron's twelve black pentagons and
/// twenty white hexagons, seen from a little above) on a rounded square of striped grass.
/// </summary>
static class IconArt
{
    const float Golden = 1.618034f;
    const int Samples = 4; // per pixel side: 16 samples smooth every edge
    static readonly (Vector3 Normal, float Distance, bool Pentagon)[] faces = Faces();

    /// <summary>Straight (not premultiplied) RGBA, rows from the top.</summary>
    public static byte[] Draw(int size)
    {
        var rgba = new byte[size * size * 4];
        var view = Matrix4x4.CreateRotationY(0.45f) * Matrix4x4.CreateRotationX(-0.35f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector4 sum = Vector4.Zero;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                // -1..1 across the icon, y up
                float u = ((x + (sx + 0.5f) / Samples) / size) * 2 - 1;
                float v = 1 - ((y + (sy + 0.5f) / Samples) / size) * 2;
                sum += Sample(u, v, view);
            }
            var c = sum / (Samples * Samples);
            int i = (y * size + x) * 4;
            float a = c.W;
            rgba[i + 0] = Byte(a > 0 ? c.X / a : 0);
            rgba[i + 1] = Byte(a > 0 ? c.Y / a : 0);
            rgba[i + 2] = Byte(a > 0 ? c.Z / a : 0);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    /// <summary>Premultiplied colour of one point of the icon.</summary>
    static Vector4 Sample(float u, float v, Matrix4x4 view)
    {
        if (!InsideRoundedSquare(u, v, 0.94f, 0.3f)) return Vector4.Zero;
        const float ballRadius = 0.66f;
        var ballCentre = new Vector2(0, 0.04f);
        // A soft shadow under the ball, then the ball itself.
        var d = new Vector2(u, v) - ballCentre;
        float r = d.Length() / ballRadius;
        if (r <= 1) return new Vector4(Ball(d / ballRadius, view), 1);
        var grass = (MathF.Floor((u + 1) * 3.5f) % 2 == 0) ? new Vector3(0.16f, 0.55f, 0.2f) : new Vector3(0.2f, 0.63f, 0.24f);
        var shadowAt = new Vector2(u - 0.06f, (v + 0.1f) * 1.25f) - ballCentre * 1.25f;
        float shade = Math.Clamp((shadowAt.Length() / ballRadius - 0.95f) / 0.25f, 0, 1);
        return new Vector4(grass * (0.55f + 0.45f * shade), 1);
    }

    static Vector3 Ball(Vector2 p, Matrix4x4 view)
    {
        float z = MathF.Sqrt(MathF.Max(0, 1 - p.LengthSquared()));
        var surface = new Vector3(p.X, p.Y, z);
        var dir = Vector3.Transform(surface, view);
        // The face a ray from the centre meets first, and how close the next one is (the seam between them).
        float best = float.MinValue, second = float.MinValue;
        bool pentagon = false;
        foreach (var f in faces)
        {
            float reach = Vector3.Dot(dir, f.Normal) / f.Distance;
            if (reach > best) { second = best; best = reach; pentagon = f.Pentagon; }
            else if (reach > second) second = reach;
        }
        var paint = pentagon ? new Vector3(0.08f, 0.08f, 0.1f) : new Vector3(0.96f, 0.96f, 0.94f);
        if ((best - second) / best < 0.012f) paint = new Vector3(0.25f, 0.25f, 0.27f);
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.7f));
        float diffuse = 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(surface, light));
        float rim = 1 - 0.35f * MathF.Pow(1 - z, 3);
        float highlight = MathF.Pow(MathF.Max(0, Vector3.Dot(Vector3.Reflect(-light, surface), Vector3.UnitZ)), 24) * 0.35f;
        return Vector3.Min(Vector3.One, paint * diffuse * rim + new Vector3(highlight));
    }

    static bool InsideRoundedSquare(float u, float v, float half, float corner)
    {
        float dx = MathF.Max(MathF.Abs(u) - (half - corner), 0), dy = MathF.Max(MathF.Abs(v) - (half - corner), 0);
        return dx * dx + dy * dy <= corner * corner;
    }

    /// <summary>
    /// The truncated icosahedron's faces: pentagons over the icosahedron's vertices, hexagons over its faces'
    /// centres (the dodecahedron's vertices), each at its plane's distance from the centre for edge length 1.
    /// </summary>
    static (Vector3, float, bool)[] Faces()
    {
        const float pentagonDistance = 2.32744f, hexagonDistance = 2.26728f;
        var list = new List<(Vector3, float, bool)>();
        foreach (var s1 in new[] { -1f, 1f })
        foreach (var s2 in new[] { -1f, 1f })
        {
            list.Add((Vector3.Normalize(new Vector3(0, s1, s2 * Golden)), pentagonDistance, true));
            list.Add((Vector3.Normalize(new Vector3(s1, s2 * Golden, 0)), pentagonDistance, true));
            list.Add((Vector3.Normalize(new Vector3(s1 * Golden, 0, s2)), pentagonDistance, true));
            list.Add((Vector3.Normalize(new Vector3(0, s1 * Golden, s2 / Golden)), hexagonDistance, false));
            list.Add((Vector3.Normalize(new Vector3(s1 / Golden, 0, s2 * Golden)), hexagonDistance, false));
            list.Add((Vector3.Normalize(new Vector3(s1 * Golden, s2 / Golden, 0)), hexagonDistance, false));
            foreach (var s3 in new[] { -1f, 1f }) list.Add((Vector3.Normalize(new Vector3(s1, s2, s3)), hexagonDistance, false));
        }
        return list.ToArray();
    }

    static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);
}
