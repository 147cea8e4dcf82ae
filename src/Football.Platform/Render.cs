using System.Numerics;

namespace Football.Platform;

public struct Color : IEquatable<Color>
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 0.92f, 0.016f), Gray = new(0.5f, 0.5f, 0.5f);
    public Color WithAlpha(float a) => new(R, G, B, a);
    public static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object o) => o is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override string ToString() => $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>Pixels made in code: RGBA, 4 bytes a pixel, row 0 at the top.</summary>
public sealed class Texture2D
{
    public string Name;
    public readonly int Width, Height;
    public readonly byte[] Pixels;
    /// <summary>Raised when the pixels change, so a renderer uploads them again.</summary>
    public int Version;
    public bool Repeat;

    public Texture2D(int w, int h, string name = null)
    {
        Width = w; Height = h; Name = name; Pixels = new byte[w * h * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c) { for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c); }

    /// <summary>Words the window prints over the pixels in its own font (sponsor boards, markers); headless ignores them.</summary>
    public Printed[] Words;

    /// <summary>One line of printed words, centred in a rectangle of texture pixels (top-left origin).</summary>
    public readonly struct Printed
    {
        public readonly string Text;
        public readonly int X, Y, Width, Height;
        public readonly Color Color;
        public readonly bool Bold;
        public Printed(string text, int x, int y, int w, int h, Color c, bool bold = true) { Text = text; X = x; Y = y; Width = w; Height = h; Color = c; Bold = bold; }
    }

    /// <summary>Average colour of a region (u0, v0, u1, v1), v measured from the top row.</summary>
    public Color AverageRegion(Vector4 uv)
    {
        int x0 = Math.Clamp((int)(uv.X * Width), 0, Width - 1), y0 = Math.Clamp((int)(uv.Y * Height), 0, Height - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling(uv.Z * Width), x0 + 1, Width), y1 = Math.Clamp((int)MathF.Ceiling(uv.W * Height), y0 + 1, Height);
        double r = 0, g = 0, b = 0, a = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                r += Pixels[i]; g += Pixels[i + 1]; b += Pixels[i + 2]; a += Pixels[i + 3]; n++;
            }
        return n == 0 ? Color.White : new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255), (float)(a / n / 255));
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Named colour, texture and float properties and a shader name, as the game's rules address them.</summary>
public sealed class Material
{
    public string Shader;
    public string Name;
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Texture2D> textures = new();
    readonly Dictionary<string, float> floats = new();

    public Material(string shader = "Standard", Color? color = null, string name = null)
    {
        Shader = shader; Name = name;
        colors["_Color"] = color ?? Color.White;
    }

    public Material(Material other)
    {
        Shader = other.Shader; Name = other.Name;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
    }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    /// <summary>The number a part that shows one prints (a shirt's back number).</summary>
    public const string NumberKey = "_DetailMaskTex";
    public Texture2D NumberTexture { get => GetTexture(NumberKey); set => SetTexture(NumberKey, value); }

    public void SetColor(string n, Color c) => colors[n] = c;
    public Color GetColor(string n) => colors.TryGetValue(n, out var c) ? c : Color.White;
    public void SetTexture(string n, Texture2D t) { if (t == null) textures.Remove(n); else textures[n] = t; }
    public Texture2D GetTexture(string n) => textures.TryGetValue(n, out var t) ? t : null;
    public void SetFloat(string n, float v) => floats[n] = v;
    public float GetFloat(string n) => floats.TryGetValue(n, out var v) ? v : 0f;
    public bool HasFloat(string n) => floats.ContainsKey(n);

    /// <summary>"Unlit": shows its colour as it is, whatever the light (a lamp panel).</summary>
    public bool IsUnlit => Shader == "Unlit";
    /// <summary>"Glow": a soft halo added onto the picture, facing the camera (a lamp's glare).</summary>
    public bool IsGlow => Shader == "Glow";

    /// <summary>Transparent shaders are drawn after the solids, with their colour's alpha.</summary>
    public bool IsTransparent => Shader != null && (Shader.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || Shader.Contains("Fade", StringComparison.OrdinalIgnoreCase)) || Color.A < 0.999f;
}

public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Plane }

/// <summary>
/// A part the window draws: a primitive solid at its object's pose (Size is the local extent: box sides, sphere
/// diameter; capsules and cylinders lie along local y). Everything the renderer needs to know about the part is here,
/// so it never guesses from tags, names or sizes.
/// </summary>
public class ShapeRenderer : Component
{
    public ShapeKind Shape = ShapeKind.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    public Material Material;
    /// <summary>Texture slot: where the material comes from a figure's material slots.</summary>
    public SkinnedRenderer Slots;
    public int Slot;
    /// <summary>Colour region (u0, v0, u1, v1; v down) of the material's main texture whose average colour an untextured solid shows.</summary>
    public Vector4 Region = new(0, 0, 1, 1);
    /// <summary>Multiplies the part's colour.</summary>
    public Color Tint = Color.White;
    /// <summary>The material's number texture is shown on the part's back (-z face), or on the face of an overlay.</summary>
    public bool ShowsNumber;
    /// <summary>This part is the blob shadow of that one: drawn flat on the ground under it, fading as it rises.</summary>
    public ShapeRenderer ShadowOf;
    /// <summary>Draw enlarged: never smaller on screen than this many pixels across (0: its true size).</summary>
    public float MinPixels;
    /// <summary>An overlay faces the camera and is drawn after everything else, over everything (a marker).</summary>
    public bool Overlay;
    public bool CastShadow = true;
    public bool Visible = true;

    public Material ResolveMaterial() => Slots != null && Slot >= 0 && Slot < Slots.Materials.Length ? Slots.Materials[Slot] : Material;

    Texture2D cachedTex; int cachedVersion = -1; Vector4 cachedRegion; Color cachedAverage;

    /// <summary>The part's flat colour: the average of its texture region, times the material colour and the tint.</summary>
    public Color ResolveColor()
    {
        var m = ResolveMaterial();
        if (m == null) return Tint;
        var c = m.Color;
        var tex = m.MainTexture;
        if (tex != null && tex.Width > 0 && tex.Height > 0)
        {
            if (tex != cachedTex || tex.Version != cachedVersion || cachedRegion != Region)
            {
                cachedAverage = tex.AverageRegion(Region);
                cachedTex = tex; cachedVersion = tex.Version; cachedRegion = Region;
            }
            c = new Color(c.R * cachedAverage.R, c.G * cachedAverage.G, c.B * cachedAverage.B, c.A);
        }
        return new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);
    }
}

/// <summary>
/// A figure: the material slots its parts draw with (a footballer's: 0 kit, 1 skin, 2 hair); it casts a blob shadow.
/// With a <see cref="Mesh"/> the window draws that one skinned body on <see cref="Bones"/> instead of the parts, which
/// stay as what the rules and tests read the figure's colours from.
/// </summary>
public sealed class SkinnedRenderer : Component
{
    public Material[] Materials = { new Material("Standard"), new Material("Standard") };
    public bool Visible = true;
    public SkinnedMesh Mesh;
    /// <summary>The same body with fewer facets, drawn while the figure is small on screen (null: always <see cref="Mesh"/>).</summary>
    public SkinnedMesh FarMesh;
    /// <summary>Coarser still, drawn while the figure is a few tens of pixels tall (null: <see cref="FarMesh"/>).</summary>
    public SkinnedMesh DistantMesh;
    /// <summary>The bone objects, in the order of the mesh's <see cref="SkinnedMesh.BoneNames"/>.</summary>
    public Transform[] Bones;
}

/// <summary>How finely a body is made: for a figure close up, small on screen, or a few tens of pixels tall.</summary>
public enum BodyDetail { Near, Far, Distant }

/// <summary>
/// A body made in its rest pose (the figure's own space: feet at the origin, facing +z): each vertex follows up to two
/// bones, takes its colour from a material slot times its own tint, and samples the slot's texture at its coordinates.
/// </summary>
public sealed class SkinnedMesh
{
    public Vector3[] Positions, Normals;
    public Vector2[] Uv;
    /// <summary>Per vertex: the material slot whose colour it takes, and its tint (RGBA bytes, 4 a vertex).</summary>
    public byte[] Slots, Tints;
    public byte[] BoneA, BoneB;
    /// <summary>The share of bone A; bone B takes the rest.</summary>
    public float[] WeightA;
    public ushort[] Indices;
    public string[] BoneNames;
    /// <summary>Per bone: from the figure's space at rest into the bone's own.</summary>
    public Matrix4x4[] InverseBind;
    /// <summary>Where the shirt number sits on the back, in the figure's rest space: its bone, and a strip that follows
    /// the back's curve, its top row left to right (as seen from behind) then its bottom row.</summary>
    public int NumberBone;
    public Vector3[] NumberStrip = Array.Empty<Vector3>();
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Each bone's move from its rest pose to where it stands now (world space), into <paramref name="skin"/>.</summary>
    public void SkinMatrices(Transform[] bones, Matrix4x4[] skin)
    {
        for (int b = 0; b < skin.Length; b++) skin[b] = bones[b] != null ? InverseBind[b] * bones[b].LocalToWorld : Matrix4x4.Identity;
    }

    /// <summary>Where vertex i stands under the skin matrices: its two bones' moves, blended by its weight.</summary>
    public Vector3 Posed(int i, Matrix4x4[] skin)
    {
        var p = Vector3.Transform(Positions[i], skin[BoneA[i]]);
        return BoneA[i] == BoneB[i] ? p : p * WeightA[i] + Vector3.Transform(Positions[i], skin[BoneB[i]]) * (1f - WeightA[i]);
    }
}

/// <summary>A line marking on the ground or in the air, drawn as a flat strip.</summary>
public sealed class LineRenderer : Component
{
    public Vector3[] Points = Array.Empty<Vector3>();
    public float Width = 0.12f;
    public Color Color = Color.White;
    public bool Loop;
}

public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 55f;
    public float Near = 0.3f, Far = 600f;
    public Color Background = new(0.45f, 0.65f, 0.9f);
    public static Camera Main => Engine.Current?.Scene.FindFirst<Camera>();
}

/// <summary>Simple particles (confetti, snow, sparks) simulated here and drawn as small quads by the window.</summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle { public Vector3 Position, Velocity; public float Life, Size; public Color Color; }
    public Particle[] Particles = new Particle[256];
    public int Count;
    public float Rate = 40f;
    public float Lifetime = 2f;
    public Vector3 Area = new(1, 0, 1);
    public Vector3 StartVelocity = new(0, 3, 0);
    public Vector3 Spread = new(1, 1, 1);
    public Vector3 Gravity = new(0, -4f, 0);
    public float Size = 0.12f;
    public Color[] Colors = { Color.White };
    public bool Emitting;
    float carry;

    public void Play() => Emitting = true;
    public void Stop() => Emitting = false;

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref Particles[i];
            p.Life -= dt;
            if (p.Life <= 0) { Particles[i--] = Particles[--Count]; continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!Emitting) return;
        carry += Rate * dt;
        var rng = Engine.Current.Random;
        while (carry >= 1 && Count < Particles.Length)
        {
            carry -= 1;
            var origin = Transform.Position;
            Particles[Count++] = new Particle
            {
                Position = origin + new Vector3(rng.Range(-Area.X, Area.X), rng.Range(-Area.Y, Area.Y), rng.Range(-Area.Z, Area.Z)),
                Velocity = StartVelocity + new Vector3(rng.Range(-Spread.X, Spread.X), rng.Range(-Spread.Y, Spread.Y), rng.Range(-Spread.Z, Spread.Z)),
                Life = Lifetime, Size = Size, Color = Colors[rng.Range(0, Colors.Length)],
            };
        }
        if (carry > 1) carry = 1;
    }
}

/// <summary>
/// A crowd: one small figure per seat, drawn by the window as one batch. Each seat has a place (its feet, world
/// space), the way its stand faces (toward the pitch), a shirt colour and a side: 0 neutral, 1 home fans, 2 away
/// fans. <see cref="HomeCheer"/> and <see cref="AwayCheer"/> (0..1) make a side's fans jump and wave.
/// </summary>
public sealed class CrowdRenderer : Component
{
    public Vector3[] Seats = Array.Empty<Vector3>();
    public Vector3[] Facing = Array.Empty<Vector3>();
    public Color[] Shirts = Array.Empty<Color>();
    public byte[] Sides = Array.Empty<byte>();
    /// <summary>How tall a figure stands, in metres.</summary>
    public float FigureHeight = 1.05f;
    public float HomeCheer, AwayCheer;
    /// <summary>Raised when seats or shirts change, so the window builds its batch again.</summary>
    public int Version;
    public bool Visible = true;
    public int Count => Seats.Length;
}
