using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace Football.Desktop;

/// <summary>
/// Every opaque solid of a frame in one vertex buffer: the parts are laid out from the shape templates on the CPU,
/// in raylib's mirrored space with smooth normals, and sent in one upload and one draw call instead of a stream of
/// immediate-mode vertices. The lit shader here shades by the vertex normals, so a capsule reads round with few facets.
/// </summary>
public sealed unsafe class SolidBatch : IDisposable
{
    /// <summary>The light both lit shaders share: ambient by how far a face turns up, the sun, then fog by distance.</summary>
    public const string Light = @"
uniform vec3 sunDir; uniform vec3 sunCol; uniform vec3 ambCol; uniform vec3 viewPos; uniform vec3 fogCol; uniform float fogDensity;
vec3 lit(vec3 base, vec3 n, vec3 at) {
    vec3 light = ambCol * (0.75 + 0.25 * n.y) + sunCol * max(dot(n, sunDir), 0.0);
    float d = length(viewPos - at) * fogDensity;
    return mix(base * light, fogCol, 1.0 - exp(-d * d));
}";

    /// <summary>Both lit shaders' vertex stage: positions arrive in (mirrored) world space, as the immediate batch and this buffer hold them.</summary>
    public const string Vs = @"#version 330
in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
uniform mat4 mvp; out vec3 wPos; out vec2 uv; out vec3 wNormal; out vec4 vCol;
void main() { wPos = vertexPosition; uv = vertexTexCoord; wNormal = vertexNormal; vCol = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    const string Fs = @"#version 330
in vec3 wPos; in vec2 uv; in vec3 wNormal; in vec4 vCol; out vec4 finalColor;
uniform vec4 colDiffuse;" + Light + @"
void main() { finalColor = vec4(lit(vCol.rgb * colDiffuse.rgb, normalize(wNormal), wPos), vCol.a); }";

    public const int Capacity = 196608;
    Mesh mesh;
    Material material;
    readonly float* pos, nrm;
    readonly byte* col;
    int count;
    public readonly Shader Shader;
    public readonly bool Lit;
    /// <summary>Draw calls sent since the last <see cref="Reset"/>.</summary>
    public int Draws;

    public SolidBatch()
    {
        pos = (float*)NativeMemory.AllocZeroed((nuint)(Capacity * 3 * sizeof(float)));
        nrm = (float*)NativeMemory.AllocZeroed((nuint)(Capacity * 3 * sizeof(float)));
        col = (byte*)NativeMemory.AllocZeroed((nuint)(Capacity * 4));
        var tex = (float*)NativeMemory.AllocZeroed((nuint)(Capacity * 2 * sizeof(float)));
        mesh = new Mesh { VertexCount = Capacity, TriangleCount = Capacity / 3, Vertices = pos, Normals = nrm, Colors = col, TexCoords = tex };
        UploadMesh(ref mesh, true);
        // raylib would free these with the mesh; they are ours, so the mesh forgets them
        mesh.TexCoords = null;
        NativeMemory.Free(tex);
        Shader = LoadShaderFromMemory(Vs, Fs);
        Lit = IsShaderValid(Shader);
        material = LoadMaterialDefault();
        if (Lit) material.Shader = Shader;
    }

    public void Reset() { count = 0; Draws = 0; }

    void Room(int n)
    {
        if (count + n > Capacity) Draw();
    }

    void Put(Vector3 p, Vector3 n, Color c)
    {
        int i = count * 3;
        pos[i] = -p.X; pos[i + 1] = p.Y; pos[i + 2] = p.Z;
        nrm[i] = -n.X; nrm[i + 1] = n.Y; nrm[i + 2] = n.Z;
        int k = count * 4;
        col[k] = c.R; col[k + 1] = c.G; col[k + 2] = c.B; col[k + 3] = c.A;
        count++;
    }

    /// <summary>The normal matrix (inverse transpose) of a world matrix, applied to a normal.</summary>
    static Vector3 Normal(in Matrix4x4 inv, Vector3 n) => Vector3.Normalize(new Vector3(
        n.X * inv.M11 + n.Y * inv.M12 + n.Z * inv.M13,
        n.X * inv.M21 + n.Y * inv.M22 + n.Z * inv.M23,
        n.X * inv.M31 + n.Y * inv.M32 + n.Z * inv.M33));

    /// <summary>A unit sphere template under a world matrix (an ellipsoid when the scale is not even).</summary>
    public void Sphere(Vector3[] tris, in Matrix4x4 w, Color c)
    {
        Room(tris.Length);
        Matrix4x4.Invert(w, out var inv);
        for (int i = 0; i < tris.Length; i++) Put(Vector3.Transform(tris[i], w), Normal(inv, tris[i]), c);
    }

    public void Box(in Matrix4x4 w, Color c)
    {
        var tris = ShapeTemplates.Cube;
        Room(tris.Length);
        Matrix4x4.Invert(w, out var inv);
        for (int i = 0; i < tris.Length; i++) Put(Vector3.Transform(tris[i].P, w), Normal(inv, tris[i].N), c);
    }

    /// <summary>A capsule or cylinder template laid from a to b with radius r, in the same frame as the immediate path.</summary>
    public void Along(ShapeTemplates.TVert[] tris, Vector3 a, Vector3 b, float r, Color c)
    {
        Room(tris.Length);
        ShapeTemplates.Frame(a, b, out var e1, out var u, out var e2);
        for (int i = 0; i < tris.Length; i++)
        {
            var t = tris[i];
            var d = e1 * t.Dir.X + u * t.Dir.Y + e2 * t.Dir.Z;
            var n = e1 * t.Normal.X + u * t.Normal.Y + e2 * t.Normal.Z;
            Put((t.End > 0.5f ? b : a) + r * d, n, c);
        }
    }

    /// <summary>Uploads what was laid out and draws it in one call.</summary>
    public void Draw()
    {
        if (count == 0) return;
        UpdateMeshBuffer(mesh, 0, pos, count * 3 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, 2, nrm, count * 3 * sizeof(float), 0);
        UpdateMeshBuffer(mesh, 3, col, count * 4, 0);
        var m = mesh;
        m.VertexCount = count;
        m.TriangleCount = count / 3;
        DrawMesh(m, material, Matrix4x4.Identity);
        Draws++;
        count = 0;
    }

    public void Dispose()
    {
        if (Lit) UnloadShader(Shader);
        // raylib frees the mesh's own buffers; ours go back by hand
        mesh.Vertices = null; mesh.Normals = null; mesh.Colors = null;
        UnloadMesh(mesh);
        NativeMemory.Free(pos); NativeMemory.Free(nrm); NativeMemory.Free(col);
    }
}
