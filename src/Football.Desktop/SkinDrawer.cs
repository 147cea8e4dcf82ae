using System.Numerics;
using System.Runtime.InteropServices;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;

namespace Football.Desktop;

/// <summary>
/// Draws skinned bodies, one draw call a figure, lit per pixel and textured with the figure's kit; a figure small
/// on screen uses a coarser body. The bodies stay in their rest pose on the graphics card and its vertex shader moves
/// them by the figure's bones (two a vertex), sent as a uniform array before each draw. Where that shader does not
/// build, the vertices are moved on the processor into each figure's own buffer instead. Buffers are made the first
/// time a figure is seen and kept while its scene lasts.
/// </summary>
public sealed unsafe class SkinDrawer : IDisposable
{
    /// <summary>Bones the card's shader takes: three rows of an affine matrix each.</summary>
    public const int MaxBones = 32;

    // The bone pair and the first bone's share ride in the tangent slot, an attribute raylib binds by name on its own
    // (x: bone A, y: bone B, z: A's weight); every bone is the top three rows of its matrix, so a row dotted with
    // (p, 1) gives one coordinate of the posed point and with (n, 0) one of the posed normal.
    static readonly string GpuVs = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor; in vec4 vertexTangent;
uniform mat4 mvp; uniform vec4 bones[" + MaxBones * 3 + @"];
out vec3 wPos; out vec2 uv; out vec3 wNormal; out vec4 vCol;
vec3 moved(int b, vec4 v) { return vec3(dot(bones[b * 3], v), dot(bones[b * 3 + 1], v), dot(bones[b * 3 + 2], v)); }
void main() {
    int a = int(vertexTangent.x + 0.5), b = int(vertexTangent.y + 0.5);
    float w = vertexTangent.z;
    vec4 p = vec4(vertexPosition, 1.0), n = vec4(vertexNormal, 0.0);
    wPos = moved(a, p) * w + moved(b, p) * (1.0 - w);
    wNormal = moved(a, n) * w + moved(b, n) * (1.0 - w);
    uv = vertexTexCoord; vCol = vertexColor;
    gl_Position = mvp * vec4(wPos, 1.0);
}";

    const string Fs = @"#version 330
in vec3 wPos; in vec2 uv; in vec3 wNormal; in vec4 vCol; out vec4 finalColor;
uniform sampler2D texture0; uniform vec4 colDiffuse;" + SolidBatch.Light + @"
void main() {
    vec3 base = texture(texture0, uv).rgb * vCol.rgb;
    finalColor = vec4(lit(base, normalize(wNormal), wPos), 1.0);
}";

    /// <summary>x is mirrored on the way to raylib: the bones' moves, taken between mirrored spaces.</summary>
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>One of a figure's bodies on the GPU (near or far), with the slot colours its colours were made from.</summary>
    sealed class Body
    {
        public Mesh Mesh;
        public Football.Platform.Color C0, C1, C2;
        public bool Coloured;
    }

    sealed class Figure
    {
        /// <summary>The bodies by <see cref="BodyDetail"/>; a level the figure lacks holds the next finer one.</summary>
        public Body[] Bodies;
        public SkinnedMesh[] Sources;
        public Matrix4x4[] Skin;
        public int DrawnFrame;
    }

    readonly Shader shader;
    readonly bool valid;
    readonly int[] lightLoc;
    readonly int bonesLoc = -1;
    readonly TextureCache textures;
    RMaterial material;
    readonly Dictionary<SkinnedRenderer, Figure> figures = new(64);
    /// <summary>The bone rows sent to the card, kept here so a frame allocates nothing.</summary>
    readonly Vector4* boneRows;
    Scene scene;
    int frame;
    public int Calls;

    /// <summary>Where the bodies are posed: true on the graphics card, false on the processor.</summary>
    public bool OnGpu { get; }

    public SkinDrawer(TextureCache textures, bool allowGpu = true)
    {
        this.textures = textures;
        if (allowGpu)
        {
            shader = LoadShaderFromMemory(GpuVs, Fs);
            if (IsShaderValid(shader)) bonesLoc = GetShaderLocation(shader, "bones");
            OnGpu = bonesLoc >= 0;
            if (!OnGpu)
            {
                if (IsShaderValid(shader)) UnloadShader(shader);
                Log.Warn("skinning: the graphics card's shader did not build; bodies are posed on the processor");
            }
        }
        if (!OnGpu) shader = LoadShaderFromMemory(SolidBatch.Vs, Fs);
        valid = IsShaderValid(shader);
        lightLoc = SceneRenderer.LightLocations(shader);
        material = LoadMaterialDefault();
        if (valid) material.Shader = shader;
        boneRows = (Vector4*)NativeMemory.AllocZeroed((nuint)(MaxBones * 3 * sizeof(Vector4)));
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

    /// <summary>Poses and draws the figure in a level of detail (the finest it has up to it).</summary>
    public void Draw(SkinnedRenderer k, BodyDetail detail)
    {
        if (!figures.TryGetValue(k, out var f)) figures[k] = f = Make(k);
        var body = f.Bodies[(int)detail];
        var src = f.Sources[(int)detail];
        f.DrawnFrame = frame;
        // the bones' present pose against their rest pose
        src.SkinMatrices(k.Bones, f.Skin);
        if (OnGpu) SendBones(f.Skin);
        else PoseOnProcessor(body, src, f.Skin);
        Colour(k, body, src);

        var mats = k.Materials;
        var kit = mats.Length > 0 ? mats[0]?.MainTexture : null;
        var tex = kit != null ? textures.Get(kit) : new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetMaterialTexture(ref material, MaterialMapIndex.Albedo, tex);
        DrawMesh(body.Mesh, material, Matrix4x4.Identity);
        Calls++;
    }

    /// <summary>The bones' moves as the shader reads them: between mirrored spaces, three rows each.</summary>
    void SendBones(Matrix4x4[] skin)
    {
        int n = Math.Min(skin.Length, MaxBones);
        for (int b = 0; b < n; b++)
        {
            var m = Mirror * skin[b] * Mirror;
            boneRows[b * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            boneRows[b * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            boneRows[b * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        SetShaderValueV(shader, bonesLoc, boneRows, ShaderUniformDataType.Vec4, n * 3);
    }

    /// <summary>The fallback: every vertex moved here into the body's buffer, which goes up in one upload.</summary>
    static void PoseOnProcessor(Body body, SkinnedMesh src, Matrix4x4[] skin)
    {
        var pos = (Vector3*)body.Mesh.Vertices;
        var nrm = (Vector3*)body.Mesh.Normals;
        var P = src.Positions; var N = src.Normals; var A = src.BoneA; var B = src.BoneB; var W = src.WeightA;
        for (int i = 0; i < P.Length; i++)
        {
            ref var ma = ref skin[A[i]];
            Vector3 p, n;
            if (A[i] == B[i]) { p = Vector3.Transform(P[i], ma); n = Vector3.TransformNormal(N[i], ma); }
            else
            {
                ref var mb = ref skin[B[i]];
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

    Figure Make(SkinnedRenderer k)
    {
        var sources = new[] { k.Mesh, k.FarMesh ?? k.Mesh, k.DistantMesh ?? k.FarMesh ?? k.Mesh };
        var bodies = new Body[sources.Length];
        for (int i = 0; i < sources.Length; i++) bodies[i] = i > 0 && sources[i] == sources[i - 1] ? bodies[i - 1] : Upload(sources[i]);
        return new Figure { Bodies = bodies, Sources = sources, Skin = new Matrix4x4[k.Mesh.InverseBind.Length] };
    }

    /// <summary>The body's buffers: for the card, its rest pose (mirrored) with each vertex's bones, for good;
    /// for the processor, room that every draw fills.</summary>
    Body Upload(SkinnedMesh src)
    {
        var mesh = new Mesh(src.VertexCount, src.TriangleCount);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocColors(); mesh.AllocTexCoords(); mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < src.Uv.Length; i++) uv[i] = src.Uv[i];
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < src.Indices.Length; i++) idx[i] = src.Indices[i];
        if (OnGpu)
        {
            if (src.InverseBind.Length > MaxBones) throw new InvalidOperationException($"a body of {src.InverseBind.Length} bones: the skinning shader takes {MaxBones}");
            mesh.AllocTangents();
            var pos = mesh.VerticesAs<Vector3>(); var nrm = mesh.NormalsAs<Vector3>(); var bones = mesh.TangentsAs<Vector4>();
            for (int i = 0; i < src.VertexCount; i++)
            {
                pos[i] = new Vector3(-src.Positions[i].X, src.Positions[i].Y, src.Positions[i].Z);
                nrm[i] = new Vector3(-src.Normals[i].X, src.Normals[i].Y, src.Normals[i].Z);
                bones[i] = new Vector4(src.BoneA[i], src.BoneB[i], src.WeightA[i], 0f);
            }
        }
        UploadMesh(ref mesh, !OnGpu);
        return new Body { Mesh = mesh };
    }

    void Free()
    {
        foreach (var f in figures.Values)
            for (int i = 0; i < f.Bodies.Length; i++)
                if (i == 0 || f.Bodies[i] != f.Bodies[i - 1]) UnloadMesh(f.Bodies[i].Mesh);
        figures.Clear();
    }

    public void Dispose()
    {
        Free();
        if (valid) UnloadShader(shader);
        NativeMemory.Free(boneRows);
    }
}
