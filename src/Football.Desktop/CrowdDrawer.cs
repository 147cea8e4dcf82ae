using System.Numerics;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Football.Desktop;

/// <summary>
/// Draws a crowd as still meshes of small figures, one quad each, facing the pitch: the meshes are built once (and
/// again when the seats or shirts change) and the shader moves them, a slow sway for everyone and jumps with arms up
/// for the side that cheers. A figure's picture holds masks for shirt, skin and trousers, coloured per figure.
/// </summary>
public sealed unsafe class CrowdDrawer : IDisposable
{
    const string Vs = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec2 vertexTexCoord2; in vec3 vertexNormal; in vec4 vertexColor;
uniform mat4 mvp; uniform float time; uniform vec2 cheer;
out vec3 wPos; out vec2 uv; out vec3 wNormal; out vec4 vCol; out float tone;
void main() {
    float phase = vertexTexCoord2.x, side = vertexTexCoord2.y;
    float c = side > 1.5 ? cheer.y : side > 0.5 ? cheer.x : max(cheer.x, cheer.y) * 0.25;
    float jumping = step(0.15, c * fract(phase * 13.7 + 0.3) * 1.6);
    float hop = jumping * abs(sin(time * (7.0 + 3.0 * phase) + phase * 40.0)) * 0.38;
    vec3 p = vertexPosition;
    // the head end of the quad sways a little; the whole figure hops
    float top = step(0.5, 1.0 - vertexTexCoord.y);
    p += vertexNormal.zyx * vec3(1.0, 0.0, -1.0) * top * sin(time * 1.1 + phase * 31.0) * 0.05;
    p.y += hop;
    // arms up: the second half of the picture
    float armsUp = max(jumping, step(0.985, sin(time * 0.7 + phase * 57.0)));
    uv = vec2(vertexTexCoord.x * 0.5 + armsUp * 0.5, vertexTexCoord.y);
    wPos = p; wNormal = vertexNormal; vCol = vertexColor; tone = fract(phase * 5.3);
    gl_Position = mvp * vec4(p, 1.0);
}";

    const string Fs = @"#version 330
in vec3 wPos; in vec2 uv; in vec3 wNormal; in vec4 vCol; in float tone; out vec4 finalColor;
uniform sampler2D texture0;" + SolidBatch.Light + @"
void main() {
    vec4 m = texture(texture0, uv);
    if (m.a < 0.5) discard;
    vec3 skin = mix(vec3(0.95, 0.78, 0.66), vec3(0.42, 0.28, 0.19), tone);
    vec3 base = vCol.rgb * m.r + skin * m.g + vec3(0.12, 0.13, 0.16) * m.b;
    finalColor = vec4(lit(base, normalize(wNormal), wPos), 1.0);
}";

    /// <summary>Figures a mesh holds (four vertices each, inside 16-bit indices).</summary>
    const int ChunkFigures = 16000;

    readonly Shader shader;
    readonly bool valid;
    readonly int timeLoc, cheerLoc;
    readonly int[] lightLoc;
    readonly Texture2D figure;
    RMaterial material;
    readonly List<Mesh> meshes = new();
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

    public void Draw(CrowdRenderer crowd, SceneLighting light, Vector3 viewPos, float time)
    {
        if (!valid || crowd.Count == 0) return;
        if (crowd != built || crowd.Version != builtVersion) Build(crowd);
        SceneRenderer.SetLight(shader, lightLoc, light, viewPos);
        SetShaderValue(shader, timeLoc, time, ShaderUniformDataType.Float);
        SetShaderValue(shader, cheerLoc, new Vector2(crowd.HomeCheer, crowd.AwayCheer), ShaderUniformDataType.Vec2);
        for (int i = 0; i < meshes.Count; i++) DrawMesh(meshes[i], material, Matrix4x4.Identity);
    }

    /// <summary>Draw calls one crowd takes.</summary>
    public int Calls => meshes.Count;

    void Build(CrowdRenderer crowd)
    {
        Free();
        built = crowd; builtVersion = crowd.Version;
        var rng = new Random(7);
        for (int start = 0; start < crowd.Count; start += ChunkFigures)
        {
            int n = Math.Min(ChunkFigures, crowd.Count - start);
            var mesh = new Mesh(n * 4, n * 2);
            mesh.AllocVertices(); mesh.AllocTexCoords(); mesh.AllocTexCoords2(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocIndices();
            var pos = mesh.VerticesAs<Vector3>();
            var uv = mesh.TexCoordsAs<Vector2>();
            var uv2 = mesh.TexCoords2As<Vector2>();
            var nrm = mesh.NormalsAs<Vector3>();
            var col = mesh.ColorsAs<Raylib_cs.Color>();
            var idx = mesh.IndicesAs<ushort>();
            for (int k = 0; k < n; k++)
            {
                int s = start + k;
                var f = crowd.Facing[s];
                var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)) * 0.3f;
                var up = new Vector3(0, crowd.FigureHeight * (0.9f + 0.2f * rng.NextSingle()), 0);
                var at = crowd.Seats[s];
                float phase = rng.NextSingle();
                var c = crowd.Shirts.Length > s ? crowd.Shirts[s] : Football.Platform.Color.Gray;
                var rc = new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), (byte)255);
                Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);
                int v0 = k * 4;
                pos[v0] = M(at - across); pos[v0 + 1] = M(at + across); pos[v0 + 2] = M(at + across + up); pos[v0 + 3] = M(at - across + up);
                uv[v0] = new(0, 1); uv[v0 + 1] = new(1, 1); uv[v0 + 2] = new(1, 0); uv[v0 + 3] = new(0, 0);
                for (int q = 0; q < 4; q++) { uv2[v0 + q] = new(phase, crowd.Sides[s]); nrm[v0 + q] = M(f); col[v0 + q] = rc; }
                int i0 = k * 6;
                idx[i0] = (ushort)v0; idx[i0 + 1] = (ushort)(v0 + 2); idx[i0 + 2] = (ushort)(v0 + 1);
                idx[i0 + 3] = (ushort)v0; idx[i0 + 4] = (ushort)(v0 + 3); idx[i0 + 5] = (ushort)(v0 + 2);
            }
            UploadMesh(ref mesh, false);
            meshes.Add(mesh);
        }
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// A fan from the knees up, twice: arms down, then arms up. Red is the shirt, green the skin, blue the
    /// trousers and hair; alpha the figure's outline.
    /// </summary>
    static Texture2D MakeFigure()
    {
        const int W = 32, H = 64;
        var img = GenImageColor(W * 2, H, new Raylib_cs.Color(0, 0, 0, 0));
        for (int frame = 0; frame < 2; frame++)
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    float u = (x + 0.5f) / W - 0.5f, v = (y + 0.5f) / H;   // v from the top
                    byte r = 0, g = 0, b = 0;
                    bool head = (u * u) / 0.018f + (v - 0.12f) * (v - 0.12f) / 0.0065f < 1f;
                    bool hair = head && v < 0.09f;
                    bool neck = MathF.Abs(u) < 0.06f && v >= 0.18f && v < 0.23f;
                    float shoulder = 0.3f - MathF.Max(0f, 0.27f - v) * 2f;
                    bool body = v >= 0.22f && v < 0.7f && MathF.Abs(u) < MathF.Min(shoulder, 0.3f);
                    bool legs = v >= 0.7f && MathF.Abs(u) < 0.22f && MathF.Abs(u) > 0.02f;
                    bool arm = frame == 1 && v < 0.3f && v > 0.0f && MathF.Abs(MathF.Abs(u) - 0.36f) < 0.07f;
                    bool hand = frame == 1 && v <= 0.06f && MathF.Abs(MathF.Abs(u) - 0.36f) < 0.09f;
                    if (hair) b = 255;
                    else if (head || neck || hand) g = 255;
                    else if (body || arm) r = 255;
                    else if (legs) b = 255;
                    else continue;
                    ImageDrawPixel(ref img, frame * W + x, y, new Raylib_cs.Color(r, g, b, (byte)255));
                }
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }

    void Free()
    {
        foreach (var m in meshes) UnloadMesh(m);
        meshes.Clear();
    }

    public void Dispose()
    {
        Free();
        UnloadTexture(figure);
        if (valid) UnloadShader(shader);
    }
}
