using System.Numerics;
using Football.Platform;
using R = Football.Content.KitTextures.Regions;

namespace Football.Content;

/// <summary>
/// The footballer's body as one smooth skinned mesh, made in code on the rig's rest pose (arms hanging, feet at the
/// origin, facing +z): rings of vertices round each limb and the trunk, blended between bones at the joints, a head
/// with hair, ears and a face, boots, socks with their band, shorts with a hem, a shirt whose pattern comes from the
/// kit texture, and a patch on the back for the number. One mesh per kind of body, shared by every player of it.
/// </summary>
public static class BodyMesh
{
    /// <summary>A vertex takes no slot's colour, only its own tint (boots, eyes, mouth).</summary>
    public const byte TintOnly = 255;
    /// <summary>Hair styles: a short crop, and a fuller cut.</summary>
    public const int HairStyles = 2;

    static readonly SkinnedMesh[] made = new SkinnedMesh[3 * 2 * HairStyles];

    /// <summary>
    /// The body of a field player or a keeper with a hair style (any int), in a level of detail: far has half the
    /// facets and no face, for a player small on screen; distant a third of them, for one a few tens of pixels tall.
    /// </summary>
    public static SkinnedMesh For(bool keeper, int hairStyle, BodyDetail detail = BodyDetail.Near)
    {
        int k = ((int)detail * 2 + (keeper ? 1 : 0)) * HairStyles + (hairStyle < 0 ? -hairStyle : hairStyle) % HairStyles;
        lock (made) return made[k] ??= Build(keeper, k % HairStyles, detail);
    }

    static int Bone(string name) => Array.FindIndex(Rig.Bones, b => b.Name == name);

    /// <summary>Each bone's rest pose in the figure's space, the way the bone objects compose it.</summary>
    public static Matrix4x4[] RestPoses()
    {
        var world = new Matrix4x4[Rig.Bones.Length];
        for (int i = 0; i < world.Length; i++)
        {
            var b = Rig.Bones[i];
            var local = Matrix4x4.CreateFromQuaternion(Rig.RestRotation(b.Name)) * Matrix4x4.CreateTranslation(b.Offset);
            world[i] = b.Parent == null ? local : local * world[Bone(b.Parent)];
        }
        return world;
    }

    readonly record struct Blend(int A, int B, float WeightA)
    {
        public static Blend Of(int bone) => new(bone, bone, 1f);
        public static Blend Of(int a, int b, float wa) => new(a, b, wa);
    }

    /// <summary>What a stretch of surface is made of: slot, the kit-texture region it maps into, and its tint.</summary>
    readonly record struct Cloth(byte Slot, Vector4 Region, Color Tint)
    {
        public static Cloth Kit(Vector4 region) => new(Characters.KitSlot, region, Color.White);
        public static readonly Cloth Skin = new(Characters.SkinSlot, R.Skin, Color.White);
        public static readonly Cloth Hair = new(Characters.HairSlot, R.Plain, Color.White);
        public static Cloth Tinted(Color c) => new(TintOnly, R.Plain, c);
    }

    sealed class Maker
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<byte> Slot = new(), Tint = new(), A = new(), B = new();
        public readonly List<float> W = new();
        public readonly List<ushort> I = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Cloth c, Blend w)
        {
            P.Add(p); N.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY); Uv.Add(uv); Slot.Add(c.Slot);
            Tint.Add(B8(c.Tint.R)); Tint.Add(B8(c.Tint.G)); Tint.Add(B8(c.Tint.B)); Tint.Add(255);
            A.Add((byte)w.A); B.Add((byte)w.B); W.Add(w.WeightA);
            return P.Count - 1;
        }

        static byte B8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

        public void Tri(int a, int b, int c) { I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c); }

        /// <summary>A horizontal ring (seam vertex repeated), a superellipse of half-widths rx, rz; v is its row in the region.</summary>
        public int Ring(Vector3 centre, float rx, float rz, int segments, Cloth c, float v, Blend w, float squareness = 2f)
        {
            int first = P.Count;
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments, a = t * MathF.Tau;
                float ca = MathF.Cos(a), sa = MathF.Sin(a);
                float e = 2f / squareness;
                float x = MathF.Sign(ca) * MathF.Pow(MathF.Abs(ca), e), z = MathF.Sign(sa) * MathF.Pow(MathF.Abs(sa), e);
                var n = new Vector3(x / rx, 0, z / rz);
                var uv = new Vector2(c.Region.X + (c.Region.Z - c.Region.X) * t, c.Region.Y + (c.Region.W - c.Region.Y) * v);
                Vertex(centre + new Vector3(x * rx, 0, z * rz), n, uv, c, w);
            }
            return first;
        }

        public void Stitch(int upper, int lower, int segments)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = upper + s, b = upper + s + 1, c = lower + s, d = lower + s + 1;
                Tri(a, c, b); Tri(b, c, d);
            }
        }

        public void Cap(int ring, int segments, Vector3 centre, Vector3 normal, Cloth c, Blend w)
        {
            var mid = (Uv[ring] + Uv[ring + segments / 2]) * 0.5f;
            int m = Vertex(centre, normal, mid, c, w);
            for (int s = 0; s < segments; s++) Tri(m, ring + s, ring + s + 1);
        }

        /// <summary>An ellipsoid; <paramref name="shape"/> may move each unit direction's point (a jaw, a flat sole).</summary>
        public void Ellipsoid(Vector3 centre, Vector3 radii, int rings, int segments, Cloth c, Blend w, Func<Vector3, Vector3, Vector3> shape = null,
            Func<Vector3, Blend> blend = null)
        {
            int first = P.Count;
            var mid = new Vector2((c.Region.X + c.Region.Z) * 0.5f, (c.Region.Y + c.Region.W) * 0.5f);
            for (int r = 0; r <= rings; r++)
            {
                float lat = MathF.PI / 2 - r * MathF.PI / rings;
                for (int s = 0; s <= segments; s++)
                {
                    float lon = s * MathF.Tau / segments;
                    var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    var p = d * radii;
                    if (shape != null) p = shape(d, p);
                    Vertex(centre + p, d / radii, mid, c, blend?.Invoke(d) ?? w);
                }
            }
            Grid(first, rings, segments);
        }

        /// <summary>Triangles over a (rows + 1) x (columns + 1) block of vertices, outward for rows running downward.</summary>
        public void Grid(int first, int rows, int columns)
        {
            for (int r = 0; r < rows; r++)
                for (int s = 0; s < columns; s++)
                {
                    int a = first + r * (columns + 1) + s, b = a + 1, c = a + columns + 1, d = c + 1;
                    Tri(a, b, c); Tri(b, d, c);
                }
        }

        public SkinnedMesh Done() => new()
        {
            Positions = P.ToArray(), Normals = N.ToArray(), Uv = Uv.ToArray(), Slots = Slot.ToArray(), Tints = Tint.ToArray(),
            BoneA = A.ToArray(), BoneB = B.ToArray(), WeightA = W.ToArray(), Indices = I.ToArray(),
        };
    }

    /// <summary>A limb or the trunk: rings from the top down, stitched; the cloth may change at a ring (a hem, a band).</summary>
    readonly record struct Station(float Y, float Rx, float Rz, Cloth Cloth, float V, Blend Blend, float Z = 0f);

    static void Tube(Maker m, float x, Station[] rings, int segments, float squareness = 2f, bool capTop = false, bool capBottom = true)
    {
        int previous = -1;
        Station last = default;
        for (int i = 0; i < rings.Length; i++)
        {
            var st = rings[i];
            // where the cloth changes, the ring is made twice so each side keeps its own colour
            if (previous >= 0 && st.Cloth != last.Cloth)
            {
                int end = m.Ring(new Vector3(x, st.Y, st.Z), st.Rx, st.Rz, segments, last.Cloth, 1f, st.Blend, squareness);
                m.Stitch(previous, end, segments);
                previous = -1;
            }
            int ring = m.Ring(new Vector3(x, st.Y, st.Z), st.Rx, st.Rz, segments, st.Cloth, st.V, st.Blend, squareness);
            if (previous >= 0) m.Stitch(previous, ring, segments);
            else if (i == 0 && capTop) m.Cap(ring, segments, new Vector3(x, st.Y, st.Z), Vector3.UnitY, st.Cloth, st.Blend);
            previous = ring; last = st;
        }
        if (capBottom) m.Cap(previous, segments, new Vector3(x, last.Y - 0.005f, last.Z), -Vector3.UnitY, last.Cloth, last.Blend);
    }

    static SkinnedMesh Build(bool keeper, int hairStyle, BodyDetail detail)
    {
        var m = new Maker();
        bool far = detail != BodyDetail.Near;
        // facets round a tube or an ellipsoid: halved far away, a third at a distance
        int Facets(int near) => detail switch { BodyDetail.Far => Math.Max(4, near / 2), BodyDetail.Distant => Math.Max(4, near / 3), _ => near };
        int pelvis = Bone(Rig.Pelvis), spine = Bone(Rig.Spine), chest = Bone(Rig.Chest), neck = Bone(Rig.Neck), head = Bone(Rig.Head);
        var rest = RestPoses();
        var shirt = Cloth.Kit(R.Shirt);
        var collar = shirt;
        var shorts = Cloth.Kit(R.Shorts);
        var socks = Cloth.Kit(R.Socks);
        var skin = Cloth.Skin;
        var boots = Cloth.Tinted(new Color(0.1f, 0.1f, 0.11f));
        Blend P = Blend.Of(pelvis), S = Blend.Of(spine), C = Blend.Of(chest), N = Blend.Of(neck);

        // ---- the trunk: shorts up to the waistband, the shirt to the collar; the back flat enough to carry a number
        Tube(m, 0, new Station[]
        {
            new(1.565f, 0.07f, 0.066f, collar, 0.01f, Blend.Of(chest, neck, 0.6f)),
            new(1.535f, 0.13f, 0.09f, shirt, 0.06f, C),
            new(1.495f, 0.19f, 0.104f, shirt, 0.1f, C),
            new(1.45f, 0.198f, 0.112f, shirt, 0.16f, C),
            new(1.38f, 0.182f, 0.118f, shirt, 0.3f, C, 0.005f),
            new(1.28f, 0.172f, 0.115f, shirt, 0.5f, C, 0.008f),
            new(1.18f, 0.156f, 0.105f, shirt, 0.7f, Blend.Of(chest, spine, 0.5f), 0.005f),
            new(1.08f, 0.148f, 0.1f, shirt, 0.88f, S),
            new(1.0f, 0.158f, 0.104f, shirt, 0.98f, Blend.Of(pelvis, spine, 0.6f)),
            new(1.0f, 0.165f, 0.11f, shorts, 0.02f, Blend.Of(pelvis, spine, 0.6f)),
            new(0.92f, 0.17f, 0.115f, shorts, 0.4f, P),
            new(0.85f, 0.13f, 0.095f, shorts, 0.8f, P),
            new(0.81f, 0.07f, 0.06f, shorts, 0.95f, P),
        }, Facets(24), squareness: 2.6f);

        // ---- neck
        Tube(m, 0, new Station[]
        {
            new(1.68f, 0.056f, 0.058f, skin, 0, Blend.Of(head, neck, 0.5f), 0.005f),
            new(1.6f, 0.062f, 0.064f, skin, 0, N, 0.002f),
            new(1.53f, 0.068f, 0.068f, skin, 0, Blend.Of(neck, chest, 0.5f)),
        }, Facets(12), capBottom: false);

        foreach (int side in new[] { -1, 1 })
        {
            string sd = side < 0 ? "L" : "R";
            int thigh = Bone($"Bip001 {sd} Thigh"), calf = Bone($"Bip001 {sd} Calf"), foot = Bone($"Bip001 {sd} Foot"), toe = Bone($"Bip001 {sd} Teo0");
            int upper = Bone($"Bip001 {sd} UpperArm"), fore = Bone($"Bip001 {sd} Forearm"), hand = Bone($"Bip001 {sd} Hand");
            float lx = side * 0.1f, ax = side * 0.208f;
            Blend T = Blend.Of(thigh), K = Blend.Of(calf), F = Blend.Of(foot);

            // ---- leg: the shorts' leg with its hem, the bare knee, the sock with its band, into the boot
            Tube(m, lx, new Station[]
            {
                new(0.97f, 0.1f, 0.105f, shorts, 0.5f, Blend.Of(pelvis, thigh, 0.6f)),
                new(0.88f, 0.096f, 0.1f, shorts, 0.7f, Blend.Of(thigh, pelvis, 0.8f)),
                new(0.76f, 0.09f, 0.094f, shorts, 0.9f, T),
                new(0.72f, 0.089f, 0.092f, shorts, 0.98f, T),
                new(0.72f, 0.07f, 0.074f, skin, 0, T, 0.004f),
                new(0.62f, 0.064f, 0.068f, skin, 0, T, 0.004f),
                new(0.53f, 0.054f, 0.057f, skin, 0, Blend.Of(thigh, calf, 0.7f), 0.006f),
                new(0.48f, 0.052f, 0.055f, skin, 0, Blend.Of(calf, thigh, 0.6f), 0.004f),
                new(0.46f, 0.054f, 0.057f, socks, 0.02f, Blend.Of(calf, thigh, 0.8f)),
                new(0.4f, 0.058f, 0.061f, socks, 0.3f, K, -0.01f),
                new(0.3f, 0.052f, 0.055f, socks, 0.55f, K, -0.008f),
                new(0.2f, 0.04f, 0.043f, socks, 0.75f, K),
                new(0.12f, 0.035f, 0.037f, socks, 0.9f, Blend.Of(calf, foot, 0.7f)),
                new(0.07f, 0.034f, 0.036f, socks, 0.98f, F),
            }, Facets(14));

            // ---- boot: a sole-flat shoe under the ankle, its toe following the toe bone
            m.Ellipsoid(new Vector3(lx, 0.052f, 0.045f), new Vector3(0.052f, 0.05f, 0.135f), Facets(7), Facets(14), boots, F,
                (d, p) => new Vector3(p.X, MathF.Max(p.Y, -0.046f), p.Z),
                d => d.Z > 0.4f ? Blend.Of(toe, foot, 0.5f) : F);

            // ---- arm: the sleeve (to the wrist for a keeper), the bare arm, the hand or the glove
            var sleeve = shirt;
            var forearmCloth = keeper ? shirt : skin;
            Blend U = Blend.Of(upper), W = Blend.Of(fore);
            Tube(m, ax, new Station[]
            {
                new(1.53f, 0.045f, 0.05f, sleeve, 0.2f, Blend.Of(upper, chest, 0.9f)),
                new(1.5f, 0.062f, 0.06f, sleeve, 0.25f, U),
                new(1.45f, 0.062f, 0.058f, sleeve, 0.3f, U),
                new(1.37f, 0.056f, 0.054f, sleeve, 0.4f, U),
                new(1.37f, 0.048f, 0.046f, keeper ? sleeve : skin, 0.4f, U),
                new(1.29f, 0.044f, 0.042f, forearmCloth, 0.5f, U),
                new(1.24f, 0.039f, 0.039f, forearmCloth, 0.6f, Blend.Of(upper, fore, 0.5f)),
                new(1.15f, 0.041f, 0.039f, forearmCloth, 0.7f, W, 0.005f),
                new(1.05f, 0.032f, 0.029f, forearmCloth, 0.85f, W),
                new(1.0f, 0.028f, 0.025f, forearmCloth, 0.95f, Blend.Of(fore, hand, 0.6f)),
            }, Facets(12), capTop: true);
            var handCloth = keeper ? Cloth.Kit(R.Gloves) : skin;
            var handSize = keeper ? new Vector3(0.042f, 0.07f, 0.052f) : new Vector3(0.027f, 0.058f, 0.036f);
            m.Ellipsoid(new Vector3(ax, 0.92f, 0.012f), handSize, Facets(6), Facets(10), handCloth, Blend.Of(hand));
        }

        // ---- head: skull and jaw, ears, the face, and the hair
        var headAt = rest[head].Translation;
        var hc = headAt + new Vector3(0, 0.1f, 0.012f);
        var hr = new Vector3(0.098f, 0.123f, 0.112f);
        var H = Blend.Of(head);
        m.Ellipsoid(hc, hr, Facets(14), Facets(22), skin, H, (d, p) =>
        {
            // a narrower jaw and chin below the cheekbones, a flatter face
            float jaw = Math.Clamp((-d.Y - 0.15f) / 0.7f, 0f, 1f);
            p.X *= 1f - 0.22f * jaw;
            if (d.Z < 0) p.Z *= 1f - 0.12f * jaw;
            if (d.Z > 0.5f) p.Z *= 0.97f;
            return p;
        });
        float Front(float x, float y) => hr.Z * 0.97f * MathF.Sqrt(MathF.Max(0.05f, 1f - x * x / (hr.X * hr.X) - y * y / (hr.Y * hr.Y)));
        var eyeWhite = Cloth.Tinted(new Color(0.95f, 0.95f, 0.93f));
        var iris = Cloth.Tinted(new Color(0.16f, 0.11f, 0.08f));
        foreach (int side in far ? Array.Empty<int>() : new[] { -1, 1 })
        {
            float ex = side * 0.036f, ey = 0.014f;
            m.Ellipsoid(hc + new Vector3(ex, ey, Front(ex, ey) - 0.006f), new Vector3(0.016f, 0.0105f, 0.008f), 5, 8, eyeWhite, H);
            m.Ellipsoid(hc + new Vector3(ex, ey - 0.001f, Front(ex, ey) + 0.0015f), new Vector3(0.0075f, 0.0075f, 0.004f), 4, 8, iris, H);
            float bx = side * 0.037f, by = 0.036f;
            m.Ellipsoid(hc + new Vector3(bx, by, Front(bx, by) - 0.002f), new Vector3(0.02f, 0.0055f, 0.008f), 4, 8, Cloth.Hair, H);
            m.Ellipsoid(hc + new Vector3(side * hr.X * 0.97f, 0.0f, -0.008f), new Vector3(0.016f, 0.031f, 0.022f), 5, 8, skin, H);
        }
        if (!far)
        {
            m.Ellipsoid(hc + new Vector3(0, -0.006f, Front(0, -0.006f) + 0.004f), new Vector3(0.012f, 0.024f, 0.016f), 5, 8, skin, H);
            m.Ellipsoid(hc + new Vector3(0, -0.052f, Front(0, -0.052f) - 0.004f), new Vector3(0.024f, 0.0065f, 0.008f), 4, 8, Cloth.Tinted(new Color(0.52f, 0.24f, 0.22f)), H);
        }
        Hair(m, hc, hr, hairStyle, H, detail switch { BodyDetail.Far => 11, BodyDetail.Distant => 8, _ => 22 });

        var mesh = m.Done();
        mesh.BoneNames = Array.ConvertAll(Rig.Bones, b => b.Name);
        mesh.InverseBind = new Matrix4x4[rest.Length];
        for (int i = 0; i < rest.Length; i++) Matrix4x4.Invert(rest[i], out mesh.InverseBind[i]);
        mesh.NumberBone = chest;
        mesh.NumberStrip = NumberStrip();
        return mesh;
    }

    /// <summary>A cap over the skull down to a hairline: high over the forehead, low at the nape; fuller for the longer cut.</summary>
    static void Hair(Maker m, Vector3 centre, Vector3 skull, int style, Blend w, int columns)
    {
        int rows = columns / 3;
        float swell = style == 0 ? 1.045f : 1.09f;
        int first = m.P.Count;
        for (int r = 0; r <= rows; r++)
            for (int s = 0; s <= columns; s++)
            {
                float lon = s * MathF.Tau / columns;
                float front = MathF.Max(0f, MathF.Cos(lon));
                // the hairline's latitude: over the forehead, above the ears, down the back of the head
                float line = (style == 0 ? 0.62f : 0.5f) * front + (style == 0 ? -0.3f : -0.5f) * (1f - front);
                float lat = MathF.PI / 2 - (r / (float)rows) * (MathF.PI / 2 - line);
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                var p = d * skull * swell + new Vector3(0, style == 0 ? 0.004f : 0.012f, -0.004f);
                m.Vertex(centre + p, d / skull, new Vector2(0.75f, 0.62f), Cloth.Hair, w);
            }
        m.Grid(first, rows, columns);
    }

    /// <summary>The number's strip on the back, following the trunk's flattened curve just off its surface.</summary>
    static Vector3[] NumberStrip()
    {
        const int columns = 4;
        const float half = 0.095f, top = 1.44f, bottom = 1.25f, rx = 0.18f, rz = 0.12f, squareness = 2.6f;
        var strip = new Vector3[2 * (columns + 1)];
        for (int c = 0; c <= columns; c++)
        {
            float x = -half + 2 * half * c / columns;
            float z = -(rz * MathF.Pow(1f - MathF.Pow(MathF.Abs(x) / rx, squareness), 1f / squareness) + 0.012f);
            strip[c] = new Vector3(x, top, z);
            strip[columns + 1 + c] = new Vector3(x, bottom, z + 0.004f);
        }
        return strip;
    }
}
