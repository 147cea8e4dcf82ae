using System.Numerics;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;

namespace Football.Desktop;

/// <summary>
/// Draws skinned bodies: each frame every figure's vertices are moved on the CPU by its bones (two a vertex) into
/// that figure's own vertex buffer, which goes up in one upload and down in one draw call, lit per pixel and
/// textured with the figure's kit; a figure small on screen uses its far body, a quarter of the work. Buffers are
/// made the first time a figure is seen and kept while its scene lasts.
/// </summary>
public sealed unsafe class SkinDrawer : IDisposable
{
    const string Fs = @"#version 330
in vec3 wPos; in vec2 uv; in vec3 wNormal; in vec4 vCol; out vec4 finalColor;
uniform sampler2D texture0; uniform vec4 colDiffuse;" + SolidBatch.Light + @"
void main() {
    vec3 base = texture(texture0, uv).rgb * vCol.rgb;
    finalColor = vec4(lit(base, normalize(wNormal), wPos), 1.0);
}";

    /// <summary>One of a figure's bodies on the GPU (near or far), with the slot colours its colours were made from.</summary>
    sealed class Body
    {
        public Mesh Mesh;
        public Football.Platform.Color C0, C1, C2;
        public bool Coloured;
    }

    sealed class Figure
    {
        public Body Near, Far;
        public Matrix4x4[] Skin;
        public int DrawnFrame;
    }

    readonly Shader shader;
    readonly bool valid;
    readonly int[] lightLoc;
    readonly TextureCache textures;
    RMaterial material;
    readonly Dictionary<SkinnedRenderer, Figure> figures = new(64);
    Scene scene;
    int frame;
    public int Calls;

    public SkinDrawer(TextureCache textures)
    {
        this.textures = textures;
        shader = LoadShaderFromMemory(SolidBatch.Vs, Fs);
        valid = IsShaderValid(shader);
        lightLoc = SceneRenderer.LightLocations(shader);
        material = LoadMaterialDefault();
        if (valid) material.Shader = shader;
    }

    public bool Valid => valid;

    /// <summary>Before a frame's bodies: a new scene drops the last one's buffers; the light goes to the shader.</summary>
    public void Begin(Scene current, SceneLighting light, Vector3 viewPos)
    {
        Calls = 0;
        frame++;
        if (current != scene) { Free(); scene = current; }
        if (valid) SceneRenderer.SetLight(shader, lightLoc, light, viewPos);
    }

    /// <summary>Makes the figure's buffers if it has none yet: every figure gets them when it first shows up in a
    /// scene, on screen or not, so none is made in the middle of play.</summary>
    public void Prepare(SkinnedRenderer k)
    {
        if (!figures.ContainsKey(k)) figures[k] = Make(k);
    }

    /// <summary>Skins and draws the figure: its far body when <paramref name="far"/> and it has one.</summary>
    public void Draw(SkinnedRenderer k, bool far)
    {
        if (!figures.TryGetValue(k, out var f)) figures[k] = f = Make(k);
        var body = far && f.Far != null ? f.Far : f.Near;
        var src = far && k.FarMesh != null ? k.FarMesh : k.Mesh;
        // the bones' present pose against their rest pose
        f.DrawnFrame = frame;
        src.SkinMatrices(k.Bones, f.Skin);
        var pos = (Vector3*)body.Mesh.Vertices;
        var nrm = (Vector3*)body.Mesh.Normals;
        var P = src.Positions; var N = src.Normals; var A = src.BoneA; var B = src.BoneB; var W = src.WeightA;
        for (int i = 0; i < P.Length; i++)
        {
            ref var ma = ref f.Skin[A[i]];
            Vector3 p, n;
            if (A[i] == B[i]) { p = Vector3.Transform(P[i], ma); n = Vector3.TransformNormal(N[i], ma); }
            else
            {
                ref var mb = ref f.Skin[B[i]];
                float w = W[i];
                p = Vector3.Transform(P[i], ma) * w + Vector3.Transform(P[i], mb) * (1f - w);
                n = Vector3.TransformNormal(N[i], ma) * w + Vector3.TransformNormal(N[i], mb) * (1f - w);
            }
            pos[i] = new Vector3(-p.X, p.Y, p.Z);
            nrm[i] = new Vector3(-n.X, n.Y, n.Z);
        }
        int count = P.Length;
        UpdateMeshBuffer(body.Mesh, 0, pos, count * 12, 0);
        UpdateMeshBuffer(body.Mesh, 2, nrm, count * 12, 0);
        Colour(k, body, src);

        var mats = k.Materials;
        var kit = mats.Length > 0 ? mats[0]?.MainTexture : null;
        var tex = kit != null ? textures.Get(kit) : new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetMaterialTexture(ref material, MaterialMapIndex.Albedo, tex);
        DrawMesh(body.Mesh, material, Matrix4x4.Identity);
        Calls++;
    }

    /// <summary>Whether the figure was drawn this frame (off-screen ones are not).</summary>
    public bool WasDrawn(SkinnedRenderer k) => figures.TryGetValue(k, out var f) && f.DrawnFrame == frame;

    /// <summary>The vertices' colours, each its slot's material colour times its tint; sent again only when a slot's colour changed.</summary>
    static void Colour(SkinnedRenderer k, Body f, SkinnedMesh src)
    {
        var mats = k.Materials;
        var c0 = SlotColour(mats, 0); var c1 = SlotColour(mats, 1); var c2 = SlotColour(mats, 2);
        if (f.Coloured && c0 == f.C0 && c1 == f.C1 && c2 == f.C2) return;
        f.C0 = c0; f.C1 = c1; f.C2 = c2; f.Coloured = true;
        var col = (byte*)f.Mesh.Colors;
        var slots = src.Slots; var tints = src.Tints;
        for (int i = 0; i < slots.Length; i++)
        {
            var c = slots[i] switch { 0 => c0, 1 => c1, 2 => c2, _ => Football.Platform.Color.White };
            int t = i * 4;
            col[t] = B(c.R * tints[t] / 255f); col[t + 1] = B(c.G * tints[t + 1] / 255f); col[t + 2] = B(c.B * tints[t + 2] / 255f); col[t + 3] = 255;
        }
        UpdateMeshBuffer(f.Mesh, 3, col, slots.Length * 4, 0);
    }

    static Football.Platform.Color SlotColour(Football.Platform.Material[] mats, int slot)
        => slot < mats.Length && mats[slot] != null ? mats[slot].Color : Football.Platform.Color.White;

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static Figure Make(SkinnedRenderer k) => new()
    {
        Near = Upload(k.Mesh), Far = k.FarMesh != null ? Upload(k.FarMesh) : null, Skin = new Matrix4x4[k.Mesh.InverseBind.Length],
    };

    static Body Upload(SkinnedMesh src)
    {
        var mesh = new Mesh(src.VertexCount, src.TriangleCount);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTexCoords(); mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < src.Uv.Length; i++) uv[i] = src.Uv[i];
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < src.Indices.Length; i++) idx[i] = src.Indices[i];
        UploadMesh(ref mesh, true);
        return new Body { Mesh = mesh };
    }

    void Free()
    {
        foreach (var f in figures.Values)
        {
            UnloadMesh(f.Near.Mesh);
            if (f.Far != null) UnloadMesh(f.Far.Mesh);
        }
        figures.Clear();
    }

    public void Dispose()
    {
        Free();
        if (valid) UnloadShader(shader);
    }
}
