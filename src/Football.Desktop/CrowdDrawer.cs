using System.Numerics;
using System.Runtime.InteropServices;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Football.Desktop;

/// <summary>
/// Draws a crowd as still meshes of small figure cards facing the pitch, one mesh for each patch of the stands so the
/// patches out of the picture are not drawn; the meshes are built once (and again when the seats or shirts change)
/// and the shader moves them: a slow sway for everyone, clapping now and then, and jumps with arms up for the side
/// that cheers. The figures' picture (<see cref="CrowdFigures"/>) holds masks that each fan colours his own way.
/// </summary>
public sealed unsafe class CrowdDrawer : IDisposable
{
    // The vertex stage only places and poses the card: a software renderer runs it on one thread, the pixels on all.
    // The card's normal bends toward its sides, so a fan reads round.
    const string Vs = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec2 vertexTexCoord2; in vec3 vertexNormal; in vec4 vertexColor;
uniform mat4 mvp; uniform float time; uniform vec2 cheer;
out vec2 uv; out vec3 shirt; out vec3 wPos; out vec3 wNormal; out float phase;
void main() {
    phase = vertexTexCoord2.x;
    float side = vertexTexCoord2.y;
    float c = side > 1.5 ? cheer.y : side > 0.5 ? cheer.x : max(cheer.x, cheer.y) * 0.25;
    float jumping = step(0.15, c * fract(phase * 13.7 + 0.3) * 1.6);
    float hop = jumping * abs(sin(time * (7.0 + 3.0 * phase) + phase * 40.0)) * 0.38;
    vec3 n = vertexNormal, across = vec3(-n.z, 0.0, n.x);
    vec3 p = vertexPosition;
    // the head end of the card sways a little; the whole figure hops
    p += across * (1.0 - vertexTexCoord.y) * sin(time * 1.1 + phase * 31.0) * 0.05;
    p.y += hop;
    // arms up when jumping (and once in a while); clapping while their side cheers, and in short bursts
    float armsUp = max(jumping, step(0.985, sin(time * 0.7 + phase * 57.0)));
    float clapping = max(step(0.05, c), step(0.93, sin(time * 0.35 + phase * 23.0)));
    float clap = 1.0 + step(0.5, fract(time * 3.2 + phase * 9.0));
    float pose = armsUp > 0.5 ? 3.0 : clapping * clap;
    float kind = floor(fract(phase * 7.31) * 4.0);
    uv = vec2((vertexTexCoord.x + pose) * 0.25, (vertexTexCoord.y + kind) * 0.25);
    shirt = vertexColor.rgb;
    wNormal = n + across * (vertexTexCoord.x - 0.5) * 1.4;
    wPos = p;
    gl_Position = mvp * vec4(p, 1.0);
}";

    const string Fs = @"#version 330
in vec2 uv; in vec3 shirt; in vec3 wPos; in vec3 wNormal; in float phase; out vec4 finalColor;
uniform sampler2D texture0;" + SolidBatch.Light + @"
void main() {
    vec4 m = texture(texture0, uv);
    if (m.a < 0.45) discard;
    float kind = floor(fract(phase * 7.31) * 4.0);
    vec3 skin = mix(vec3(0.95, 0.78, 0.66), vec3(0.42, 0.28, 0.19), fract(phase * 5.3));
    float h = fract(phase * 3.7);
    vec3 hair = kind == 1.0 ? mix(shirt, vec3(0.1, 0.1, 0.12), step(0.5, fract(phase * 17.0))) : mix(vec3(0.07, 0.05, 0.04), vec3(0.55, 0.42, 0.26), h * h);
    vec3 trousers = mix(vec3(0.1, 0.11, 0.14), vec3(0.2, 0.26, 0.42), fract(phase * 11.1));
    vec3 base = (shirt * m.r + skin * m.g + hair * m.b + trousers * max(m.a - m.r - m.g - m.b, 0.0)) / m.a;
    finalColor = vec4(lit(base, normalize(wNormal), wPos), 1.0);
}";

    /// <summary>Figures a mesh holds at most (four vertices each, inside 16-bit indices).</summary>
    const int ChunkFigures = 16000;
    /// <summary>The stands are cut into squares this wide, each its own mesh.</summary>
    const float PatchSize = 30f;

    readonly Shader shader;
    readonly bool valid;
    readonly int timeLoc, cheerLoc;
    readonly int[] lightLoc;
    readonly Texture2D figure;
    RMaterial material;
    /// <summary>Each patch's mesh, and a ball round it in raylib's space.</summary>
    readonly List<(Mesh Mesh, Vector3 Centre, float Radius)> patches = new();
    CrowdRenderer built;
    int builtVersion = -1;

    public CrowdDrawer()
    {
        shader = LoadShaderFromMemory(Vs, Fs);
        valid = IsShaderValid(shader);
        timeLoc = GetShaderLocation(shader, "time");
        cheerLoc = GetShaderLocation(shader, "cheer");
        lightLoc = SceneRenderer.LightLocations(shader);
        figure = MakeFigure();
        material = LoadMaterialDefault();
        material.Shader = shader;
        SetMaterialTexture(ref material, MaterialMapIndex.Albedo, figure);
    }

    /// <summary>Draw calls the last crowd took.</summary>
    public int Calls { get; private set; }

    /// <summary>Draws the patches of the crowd that can show under <paramref name="viewProjection"/> (mirrored space).</summary>
    public void Draw(CrowdRenderer crowd, SceneLighting light, Vector3 viewPos, float time, in Matrix4x4 viewProjection)
    {
        Calls = 0;
        if (!valid || crowd.Count == 0) return;
        if (crowd != built || crowd.Version != builtVersion) Build(crowd);
        SceneRenderer.SetLight(shader, lightLoc, light, viewPos);
        SetShaderValue(shader, timeLoc, time, ShaderUniformDataType.Float);
        SetShaderValue(shader, cheerLoc, new Vector2(crowd.HomeCheer, crowd.AwayCheer), ShaderUniformDataType.Vec2);
        for (int i = 0; i < patches.Count; i++)
        {
            var (mesh, centre, radius) = patches[i];
            if (!SceneRenderer.InView(viewProjection, centre, radius)) continue;
            DrawMesh(mesh, material, Matrix4x4.Identity);
            Calls++;
        }
    }

    /// <summary>The seats grouped by the square of the stands they stand in, each group front rows first (so the
    /// rows behind are mostly hidden before they are coloured), cut to what one mesh holds.</summary>
    public static List<int[]> Patches(Vector3[] seats)
    {
        var groups = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < seats.Length; i++)
        {
            var key = ((int)MathF.Floor(seats[i].X / PatchSize), (int)MathF.Floor(seats[i].Z / PatchSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(i);
        }
        var result = new List<int[]>();
        foreach (var key in groups.Keys.OrderBy(k => k))
        {
            var list = groups[key];
            list.Sort((a, b) => seats[a].Y != seats[b].Y ? seats[a].Y.CompareTo(seats[b].Y) : a.CompareTo(b));
            for (int start = 0; start < list.Count; start += ChunkFigures)
                result.Add(list.GetRange(start, Math.Min(ChunkFigures, list.Count - start)).ToArray());
        }
        return result;
    }

    void Build(CrowdRenderer crowd)
    {
        Free();
        built = crowd; builtVersion = crowd.Version;
        // each seat's own draw from one sequence, so a fan looks the same whichever patch he falls in
        var rng = new Random(7);
        var height = new float[crowd.Count]; var width = new float[crowd.Count]; var phase = new float[crowd.Count];
        for (int s = 0; s < crowd.Count; s++) { height[s] = 0.9f + 0.2f * rng.NextSingle(); phase[s] = rng.NextSingle(); width[s] = 0.27f + 0.06f * rng.NextSingle(); }
        foreach (var seats in Patches(crowd.Seats))
        {
            int n = seats.Length;
            var mesh = new Mesh(n * 4, n * 2);
            mesh.AllocVertices(); mesh.AllocTexCoords(); mesh.AllocTexCoords2(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocIndices();
            var pos = mesh.VerticesAs<Vector3>();
            var uv = mesh.TexCoordsAs<Vector2>();
            var uv2 = mesh.TexCoords2As<Vector2>();
            var nrm = mesh.NormalsAs<Vector3>();
            var col = mesh.ColorsAs<Raylib_cs.Color>();
            var idx = mesh.IndicesAs<ushort>();
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int k = 0; k < n; k++)
            {
                int s = seats[k];
                var f = crowd.Facing[s];
                var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)) * width[s];
                var up = new Vector3(0, crowd.FigureHeight * height[s], 0);
                var at = crowd.Seats[s];
                lo = Vector3.Min(lo, at); hi = Vector3.Max(hi, at + up);
                var c = crowd.Shirts.Length > s ? crowd.Shirts[s] : Football.Platform.Color.Gray;
                var rc = new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), (byte)255);
                int v0 = k * 4;
                pos[v0] = M(at - across); pos[v0 + 1] = M(at + across); pos[v0 + 2] = M(at + across + up); pos[v0 + 3] = M(at - across + up);
                uv[v0] = new(0, 1); uv[v0 + 1] = new(1, 1); uv[v0 + 2] = new(1, 0); uv[v0 + 3] = new(0, 0);
                for (int q = 0; q < 4; q++) { uv2[v0 + q] = new(phase[s], crowd.Sides[s]); nrm[v0 + q] = M(f); col[v0 + q] = rc; }
                int i0 = k * 6;
                idx[i0] = (ushort)v0; idx[i0 + 1] = (ushort)(v0 + 2); idx[i0 + 2] = (ushort)(v0 + 1);
                idx[i0 + 3] = (ushort)v0; idx[i0 + 4] = (ushort)(v0 + 3); idx[i0 + 5] = (ushort)(v0 + 2);
            }
            UploadMesh(ref mesh, false);
            // the bounds grow by a hop and a card's half width
            patches.Add((mesh, M((lo + hi) / 2), Vector3.Distance(lo, hi) / 2 + 0.8f));
        }
    }

    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static Texture2D MakeFigure()
    {
        var px = CrowdFigures.Make();
        Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = CrowdFigures.Width, Height = CrowdFigures.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        // one texel from the nearest level: the levels are already smooth, a blend of levels costs most of the crowd's
        // time on a software renderer, and a cell never spills into the next (each is a power of two, aligned)
        GenTextureMipmaps(&tex);
        SetTextureFilter(tex, TextureFilter.Point);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    void Free()
    {
        foreach (var p in patches) UnloadMesh(p.Mesh);
        patches.Clear();
    }

    public void Dispose()
    {
        Free();
        UnloadTexture(figure);
        if (valid) UnloadShader(shader);
    }
}
