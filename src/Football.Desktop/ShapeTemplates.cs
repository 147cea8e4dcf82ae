using System.Numerics;

namespace Football.Desktop;

/// <summary>
/// Unit shapes as triangle lists, made once: spheres (radius 0.5), capsules and cylinders (radius 1 round local y),
/// and a unit cube, each with outward normals. Triangles are wound inward because the mirror on the way to raylib
/// turns them outward again. Fewer facets for parts small on screen.
/// </summary>
public static class ShapeTemplates
{
    // raylib's own sphere and capsule calls work out their sines per vertex, which costs several times more.
    /// <summary>A template vertex: its direction from the axis (radius 1) at end 0 or 1, and its outward normal in the same frame.</summary>
    public struct TVert { public Vector3 Dir; public float End; public Vector3 Normal; }
    public static readonly Vector3[] SphereHi = UnitSphere(4, 8), SphereLo = UnitSphere(3, 6), SphereTiny = UnitSphere(3, 4);
    public static readonly TVert[] CapsuleHi = Capsule(6, 1, true), CapsuleLo = Capsule(5, 0, true), CapsuleTiny = Capsule(4, 0, true);
    public static readonly TVert[] CylinderHi = Capsule(7, 0, false), CylinderLo = Capsule(5, 0, false), CylinderTiny = Capsule(4, 0, false);

    static Vector3 OnSphere(int band, int bands, int k, int slices)
    {
        float lat = MathF.PI / 2 - band * MathF.PI / bands, lon = k * MathF.Tau / slices;
        return new Vector3(MathF.Cos(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(lon) * MathF.Cos(lat));
    }

    static Vector3[] UnitSphere(int bands, int slices)
    {
        var t = new List<Vector3>();
        for (int b = 0; b < bands; b++)
            for (int k = 0; k < slices; k++)
            {
                var p00 = OnSphere(b, bands, k, slices) * 0.5f; var p01 = OnSphere(b, bands, k + 1, slices) * 0.5f;
                var p10 = OnSphere(b + 1, bands, k, slices) * 0.5f; var p11 = OnSphere(b + 1, bands, k + 1, slices) * 0.5f;
                if (b > 0) Tri(t, p00, p01, p11, Vector3.Zero);
                if (b < bands - 1) Tri(t, p00, p11, p10, Vector3.Zero);
            }
        return t.ToArray();
    }

    static void Tri(List<Vector3> t, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3 - inside) > 0) (b, c) = (c, b);
        t.Add(a); t.Add(b); t.Add(c);
    }

    /// <summary>A capsule (hemispheres of <paramref name="capBands"/> bands) or a closed cylinder, along local y from end 0 to end 1.</summary>
    static TVert[] Capsule(int slices, int capBands, bool round)
    {
        var verts = new List<TVert>();
        void Add(Vector3 d, float end, Vector3 d2, float e2, Vector3 d3, float e3, Vector3? flat = null)
        {
            // Orientation is decided on a template capsule of radius 0.5 between y = -1 and y = 1.
            Vector3 P(Vector3 d, float e) => d * 0.5f + new Vector3(0, e * 2 - 1, 0);
            var a = P(d, end); var b = P(d2, e2); var c = P(d3, e3);
            var centre = (a + b + c) / 3;
            var inside = new Vector3(0, Math.Clamp(centre.Y, -1f, 1f), 0);
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, centre - inside) > 0) { (d2, d3) = (d3, d2); (e2, e3) = (e3, e2); }
            verts.Add(new TVert { Dir = d, End = end, Normal = flat ?? d }); verts.Add(new TVert { Dir = d2, End = e2, Normal = flat ?? d2 });
            verts.Add(new TVert { Dir = d3, End = e3, Normal = flat ?? d3 });
        }
        Vector3 Ring(int k) { float a = k * MathF.Tau / slices; return new Vector3(MathF.Cos(a), 0, MathF.Sin(a)); }
        for (int k = 0; k < slices; k++)
        {
            var r0 = Ring(k); var r1 = Ring(k + 1);
            Add(r0, 0, r1, 0, r1, 1); Add(r0, 0, r1, 1, r0, 1);
            if (!round)
            {
                Add(Vector3.Zero, 1, r0, 1, r1, 1, Vector3.UnitY);
                Add(Vector3.Zero, 0, r0, 0, r1, 0, -Vector3.UnitY);
                continue;
            }
            for (int end = 0; end <= 1; end++)
            {
                float sgn = end == 1 ? 1 : -1;
                for (int b = 0; b < capBands; b++)
                {
                    // Band b runs from latitude b to b + 1 (of capBands + 1, the last one a point at the pole).
                    float l0 = b * MathF.PI / 2 / (capBands + 1), l1 = (b + 1) * MathF.PI / 2 / (capBands + 1);
                    Vector3 D(Vector3 r, float l) => new(r.X * MathF.Cos(l), sgn * MathF.Sin(l), r.Z * MathF.Cos(l));
                    Add(D(r0, l0), end, D(r1, l0), end, D(r1, l1), end);
                    Add(D(r0, l0), end, D(r1, l1), end, D(r0, l1), end);
                }
                float lt = capBands * MathF.PI / 2 / (capBands + 1);
                Vector3 T(Vector3 r) => new(r.X * MathF.Cos(lt), sgn * MathF.Sin(lt), r.Z * MathF.Cos(lt));
                Add(T(r0), end, T(r1), end, new Vector3(0, sgn, 0), end);
            }
        }
        return verts.ToArray();
    }


    /// <summary>The frame a capsule or cylinder template is laid out in from a to b: (e1, axis, e2) keeps its handedness.</summary>
    public static void Frame(Vector3 a, Vector3 b, out Vector3 e1, out Vector3 u, out Vector3 e2)
    {
        var axis = b - a;
        float len = axis.Length();
        u = len > 1e-6f ? axis / len : Vector3.UnitY;
        var helper = MathF.Abs(u.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        e1 = Vector3.Normalize(Vector3.Cross(u, helper));
        e2 = Vector3.Cross(e1, u);
    }

    /// <summary>The unit cube: 12 triangles, each vertex with its face's normal.</summary>
    public static readonly (Vector3 P, Vector3 N)[] Cube = MakeCube();

    static (Vector3, Vector3)[] MakeCube()
    {
        var list = new List<(Vector3, Vector3)>();
        var tris = new List<Vector3>();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                var u = axis == 0 ? Vector3.UnitY : axis == 1 ? Vector3.UnitZ : Vector3.UnitX;
                var v = Vector3.Cross(n, u);
                var c = n * 0.5f;
                Vector3 P(float a, float b) => c + u * (a * 0.5f) + v * (b * 0.5f);
                tris.Clear();
                Tri(tris, P(-1, -1), P(1, -1), P(1, 1), Vector3.Zero);
                Tri(tris, P(-1, -1), P(1, 1), P(-1, 1), Vector3.Zero);
                foreach (var p in tris) list.Add((p, n));
            }
        return list.ToArray();
    }
}
