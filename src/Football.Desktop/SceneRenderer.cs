using System.Numerics;
using Football;
using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GColor = Football.Platform.Color;
using GMaterial = Football.Platform.Material;
using GCamera = Football.Platform.Camera;
using RColor = Raylib_cs.Color;
using Transform = Football.Platform.Transform;

namespace Football.Desktop;

/// <summary>
/// Draws a scene's 3D state with raylib in immediate mode, from what the parts describe: lit solids, flat pieces
/// (pitch, nets, stands), line markings, blob shadows (of figures, and of the parts a shadow part names), unlit and
/// glowing pieces, transparent pieces back to front, particles, and last the overlays over everything. The world is
/// left-handed, so every position goes through M(x, y, z) = (-x, y, z) on its way to raylib: +x shows on the right.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Parts smaller than this many pixels on screen are drawn with fewer facets.</summary>
    public float LowDetailPixels = 14f, TinyDetailPixels = 6f;
    /// <summary>A footballer shorter than this many pixels on screen is drawn with his far body, and shorter than
    /// the second with his distant one.</summary>
    public float FarBodyPixels = 140f, DistantBodyPixels = 90f;

    readonly TextureCache textures;
    readonly SolidBatch batch;
    readonly int[] batchLoc;
    bool batching;

    // Per-frame work lists, kept between frames so a frame allocates nothing.
    readonly List<ShapeRenderer> solid = new(512);
    readonly List<ShapeRenderer> ground = new(64);
    readonly List<ShapeRenderer> flat = new(256);
    readonly List<LineRenderer> airLines = new(16);
    readonly List<ShapeRenderer> transparent = new(128);
    readonly List<float> transparentDepth = new(128);
    readonly List<LineRenderer> lines = new(128);
    readonly List<ParticleEmitter> particles = new(16);
    readonly List<Transform> figureShadows = new(32);
    readonly List<ShapeRenderer> partShadows = new(4);
    readonly List<ShapeRenderer> numbers = new(32);
    readonly List<ShapeRenderer> unlit = new(16);
    readonly List<ShapeRenderer> glows = new(16);
    readonly List<ShapeRenderer> overlays = new(4);
    readonly List<CrowdRenderer> crowds = new(2);
    readonly CrowdDrawer crowdDrawer = new();
    readonly List<SkinnedRenderer> bodies = new(32);
    readonly SkinDrawer skin;

    readonly Raylib_cs.Texture2D puff;
    public Camera3D LastCamera;
    public int ShapesDrawn;
    /// <summary>Draw calls the last frame sent: one per batch flush and per change of texture or primitive kind inside a batch.</summary>
    public int DrawCalls;
    uint batchTexture; int batchMode = -1; bool batchEmpty = true;

    /// <param name="gpuSkinning">Pose the footballers on the graphics card (false: on the processor, as when its shader fails).</param>
    public SceneRenderer(TextureCache textures, bool gpuSkinning = true)
    {
        this.textures = textures;
        // A soft round dot for particles: white in the middle, clear at the rim.
        var img = GenImageGradientRadial(32, 32, 0.1f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        puff = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(puff, TextureFilter.Bilinear);
        batch = new SolidBatch();
        if (batch.Lit) batchLoc = LightLocations(batch.Shader);
        skin = new SkinDrawer(textures, gpuSkinning);
    }

    static readonly string[] LightUniforms = { "sunDir", "sunCol", "ambCol", "viewPos", "fogCol", "fogDensity" };

    internal static int[] LightLocations(Shader sh) => Array.ConvertAll(LightUniforms, n => GetShaderLocation(sh, n));

    /// <summary>The light's uniforms of the solids' shader, the same light the flat pieces get on the CPU.</summary>
    internal static void SetLight(Shader sh, int[] loc, SceneLighting light, Vector3 viewPos)
    {
        SetShaderValue(sh, loc[0], M(-Vector3.Normalize(light.SunDirection)), ShaderUniformDataType.Vec3);
        SetShaderValue(sh, loc[1], new Vector3(light.SunColor.R, light.SunColor.G, light.SunColor.B) * 0.8f, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, loc[2], new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) * 1.2f, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, loc[3], viewPos, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, loc[4], new Vector3(light.Fog.R, light.Fog.G, light.Fog.B), ShaderUniformDataType.Vec3);
        SetShaderValue(sh, loc[5], light.FogDensity, ShaderUniformDataType.Float);
    }

    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);
    static void V(Vector3 v) => Rlgl.Vertex3f(-v.X, v.Y, v.Z);
    /// <summary>A vertex already in raylib's (mirrored) space.</summary>
    static void Vertex(Vector3 m) => Rlgl.Vertex3f(m.X, m.Y, m.Z);
    static RColor C(GColor c) => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));
    static void Col(RColor c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    /// <summary>The camera raylib draws with, mirrored; the up vector keeps +z on the right when the view turns outward.</summary>
    public static Camera3D ViewOf(GCamera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var f = t.Forward;
        var up = t.Up;
        if (MathF.Abs(f.Y) < 0.98f)
        {
            var level = Vector3.Cross(f, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)));
            if (Vector3.Dot(level, up) > 0.999f)
            {
                // No roll was asked for: take the roll that keeps +z on the right (the same as y-up while the view looks toward -x).
                var rc = new Vector3(f.Z, 0, MathF.Max(-f.X, 0.3f));
                var r = rc - Vector3.Dot(rc, f) * f;
                if (r.LengthSquared() > 1e-6f) up = Vector3.Cross(f, Vector3.Normalize(r));
            }
        }
        return new Camera3D { Position = M(pos), Target = M(pos + f), Up = M(up), FovY = cam.FieldOfView, Projection = CameraProjection.Perspective };
    }

    public void Draw(Scene scene, int width, int height)
    {
        ShapesDrawn = 0;
        DrawCalls = 0;
        batchEmpty = true; batchMode = -1; batchTexture = 0;
        var light = scene.Lighting;
        var cam = scene.FindFirst<GCamera>();
        var sky = light.Sky;
        var horizon = GColor.Lerp(light.Sky, light.Fog, 0.6f);
        // Opaque passes draw with blending off: a software renderer pays for every blended pixel read back.
        Flush();
        Rlgl.DisableColorBlend();
        ClearBackground(C(horizon));
        DrawCalls++;
        if (cam == null || !cam.IsActiveAndEnabled)
        {
            DrawRectangleGradientV(0, 0, width, height / 2, C(sky), C(horizon));
            DrawCalls++;
            Flush();
            Rlgl.EnableColorBlend();
            return;
        }

        var view = ViewOf(cam);
        LastCamera = view;
        eye = cam.Transform.Position;
        pixelAngle = PixelAngle(cam, height);
        Rlgl.SetClipPlanes(MathF.Max(cam.Near, 0.5f), MathF.Max(cam.Far, 10f));
        BeginMode3D(view);
        if (batch.Lit) SetLight(batch.Shader, batchLoc, light, view.Position);

        Collect(scene, cam.Transform.Position);

        // The ground first, then its markings without the depth test (no fighting with the grass at any distance),
        // then everything standing on it. Flat pieces are lit on the CPU, a face or a vertex at a time, with the
        // light the solids' shader uses, so they all draw with the plain shader: lighting costs nothing per pixel.
        sunToward = -Vector3.Normalize(light.SunDirection);
        sunLight = new Vector3(light.SunColor.R, light.SunColor.G, light.SunColor.B) * 0.8f;
        ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B) * 1.2f;
        groundLight = ambient + sunLight * MathF.Max(sunToward.Y, 0f);
        fogColour = light.Fog; fogDensity = light.FogDensity;
        Flush();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < ground.Count; i++) DrawGround(ground[i]);
        Flush();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < lines.Count; i++) DrawLine(lines[i], true, groundLight);
        Flush();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The opaque solids go into one buffer and one draw call (a textured ball is drawn on its own).
        batch.Reset();
        batching = true;
        for (int i = 0; i < solid.Count; i++) DrawSolid(solid[i], solid[i].ResolveMaterial());
        batching = false;
        Flush();
        batch.Draw();
        DrawCalls += batch.Draws;
        // The footballers: one skinned body each, both faces drawn (the mirrored space turns their winding).
        var viewProjection = Matrix4x4.CreateLookAt(view.Position, view.Target, view.Up)
            * Matrix4x4.CreatePerspectiveFieldOfView(view.FovY * EulerMath.Deg2Rad, width / (float)Math.Max(height, 1), 0.5f, 1000f);
        if (bodies.Count > 0)
        {
            Rlgl.DisableBackfaceCulling();
            skin.Begin(scene, light, view.Position);
            for (int i = 0; i < bodies.Count; i++)
            {
                var k = bodies[i];
                skin.Prepare(k);
                var centre = k.Transform.Position + new Vector3(0, 0.9f, 0);
                if (!InView(viewProjection, M(centre), 1.2f)) continue;
                // a player small on screen gets a body with fewer facets and no face
                float tall = 1.85f / (MathF.Max(Vector3.Distance(eye, centre), 0.1f) * pixelAngle);
                skin.Draw(k, tall < DistantBodyPixels ? BodyDetail.Distant : tall < FarBodyPixels ? BodyDetail.Far : BodyDetail.Near);
            }
            DrawCalls += skin.Calls;
            Rlgl.EnableBackfaceCulling();
        }
        // Flat pieces: planes and textured boxes, culling off (their quads have any winding).
        Flush();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < crowds.Count; i++)
        {
            crowdDrawer.Draw(crowds[i], light, view.Position, (float)GetTime(), viewProjection);
            DrawCalls += crowdDrawer.Calls;
        }
        DrawSky(view, MathF.Max(cam.Far, 10f), width, height, C(sky), C(horizon));
        // flat pieces may carry pictures with clear parts (boards, canopies): blended from here on
        Rlgl.EnableColorBlend();
        for (int i = 0; i < flat.Count; i++) DrawFlat(flat[i], true);
        for (int i = 0; i < airLines.Count; i++) DrawLine(airLines[i], false, Vector3.One);
        // Lamps and the like give light rather than take it: their colour shows as it is.
        for (int i = 0; i < unlit.Count; i++) { var u = unlit[i]; if (u.Shape == ShapeKind.Plane) DrawFlat(u, false); else DrawSolid(u, u.ResolveMaterial()); }
        Flush();

        // Shadows and see-through pieces: depth test on, depth writes off, back to front.
        Rlgl.DisableDepthMask();
        DrawShadows(scene.Lighting);
        for (int i = 0; i < numbers.Count; i++) DrawNumber(numbers[i]);
        for (int i = 0; i < bodies.Count; i++) if (skin.WasDrawn(bodies[i])) DrawBodyNumber(bodies[i]);
        SortTransparent();
        for (int i = 0; i < transparent.Count; i++)
        {
            var s = transparent[i];
            if (s.Shape == ShapeKind.Plane || s.Shape == ShapeKind.Box && s.ResolveMaterial()?.MainTexture != null) DrawFlat(s, true);
            else DrawSolid(s, s.ResolveMaterial());
        }
        Flush();
        DrawGlows(view);
        DrawParticles(view);
        Flush();
        // Overlays last and over everything: the active player's marker is never hidden.
        Rlgl.DisableDepthTest();
        DrawOverlays(view);
        Flush();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
    }

    /// <summary>
    /// The sky, from its colour at the top of the picture to the horizon's at the middle and below: a wall across the
    /// far end of the view, drawn after the stands and everything solid so that only the pixels nothing covers are
    /// coloured (the stands hide most of it). Called while culling is off: its winding is whatever the mirror makes it.
    /// </summary>
    void DrawSky(in Camera3D view, float far, int width, int height, RColor top, RColor horizon)
    {
        var f = Vector3.Normalize(view.Target - view.Position);
        var r = Vector3.Normalize(Vector3.Cross(f, view.Up));
        var u = Vector3.Cross(r, f);
        float d = far * 0.95f, h = d * MathF.Tan(view.FovY * EulerMath.Deg2Rad * 0.5f) * 1.02f, w = h * width / (float)Math.Max(height, 1);
        var c = view.Position + f * d;
        Vector3 left = c - r * w, right = c + r * w, up = u * h;
        Flush();
        NoTexture();
        Rlgl.DisableDepthMask();
        Begin(DrawMode.Quads);
        Col(top); Vertex(left + up);
        Col(horizon); Vertex(left); Vertex(right);
        Col(top); Vertex(right + up);
        Col(horizon); Vertex(left); Vertex(left - up); Vertex(right - up); Vertex(right);
        Rlgl.End();
        Flush();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Whether a ball of radius r round a point of raylib's (mirrored) space can show in the picture.</summary>
    internal static bool InView(in Matrix4x4 viewProjection, Vector3 mirrored, float r)
    {
        ref readonly var m = ref viewProjection;
        var c = Vector4.Transform(new Vector4(mirrored, 1f), m);
        // how far a point r away can move each clip coordinate: the spatial part of its column, times r
        float rx = r * new Vector3(m.M11, m.M21, m.M31).Length(), ry = r * new Vector3(m.M12, m.M22, m.M32).Length();
        float rw = r * new Vector3(m.M14, m.M24, m.M34).Length();
        return c.W >= -rw && c.W + c.X >= -(rx + rw) && c.W - c.X >= -(rx + rw) && c.W + c.Y >= -(ry + rw) && c.W - c.Y >= -(ry + rw);
    }

    /// <summary>Sends the batch (its draw calls were counted as they began).</summary>
    void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        batchEmpty = true; batchMode = -1;
    }

    /// <summary>rlgl starts a new draw call inside its batch whenever the primitive kind or the texture changes.</summary>
    void Begin(DrawMode mode)
    {
        if (batchEmpty || (int)mode != batchMode) DrawCalls++;
        batchEmpty = false; batchMode = (int)mode;
        Rlgl.Begin(mode);
    }

    void Texture(uint id)
    {
        if (id != batchTexture) { batchTexture = id; batchMode = -1; }
        Rlgl.SetTexture(id);
    }

    void NoTexture() => Texture(Rlgl.GetTextureIdDefault());

    /// <summary>The angle one pixel of the screen's height spans at the centre of the view.</summary>
    public static float PixelAngle(GCamera cam, int screenHeight) => 2f * MathF.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad) / MathF.Max(screenHeight, 1);

    /// <summary>
    /// How many times its true size a part is drawn: a part with a smallest size on screen is blown up to reach it,
    /// anything else is drawn as it is. The same number scales the shadow of such a part.
    /// </summary>
    public static float Enlargement(ShapeRenderer s, Vector3 eye, float pixelAngle)
    {
        if (s.MinPixels <= 0f) return 1f;
        float px = TruePixels(s, eye, pixelAngle);
        return px <= 1e-4f ? 1f : MathF.Max(1f, s.MinPixels / px);
    }

    /// <summary>The part's greatest extent on screen in pixels, as the camera sees its true size.</summary>
    public static float TruePixels(ShapeRenderer s, Vector3 eye, float pixelAngle)
    {
        var L = s.Transform.LocalToWorld;
        float extent = MathF.Max(s.Size.X, MathF.Max(s.Size.Y, s.Size.Z)) * new Vector3(L.M11, L.M12, L.M13).Length();
        var at = Vector3.Transform(s.Center, L);
        return extent / (MathF.Max(Vector3.Distance(eye, at), 0.1f) * pixelAngle);
    }

    /// <summary>The part's drawn extent in pixels at this camera and screen height, enlargement included.</summary>
    public static float DrawnPixels(ShapeRenderer s, GCamera cam, int screenHeight)
    {
        float pa = PixelAngle(cam, screenHeight);
        var eye = cam.Transform.Position;
        return TruePixels(s, eye, pa) * Enlargement(s, eye, pa);
    }

    /// <summary>One pass over the components, sorting what each part says it is into the lists.</summary>
    void Collect(Scene scene, Vector3 eye)
    {
        solid.Clear(); ground.Clear(); airLines.Clear(); flat.Clear(); transparent.Clear(); transparentDepth.Clear(); lines.Clear(); particles.Clear();
        figureShadows.Clear(); partShadows.Clear(); numbers.Clear(); unlit.Clear(); glows.Clear(); overlays.Clear(); crowds.Clear(); bodies.Clear();
        lamps = scene.Lighting.Lamps;
        lampsCentre = Vector2.Zero;
        for (int i = 0; i < lamps.Length; i++) lampsCentre += new Vector2(lamps[i].X, lamps[i].Z) / lamps.Length;
        var list = scene.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c)
            {
                case ShapeRenderer s:
                {
                    if (!s.Visible || !s.IsActiveAndEnabled) continue;
                    if (s.Slots != null && (!s.Slots.Visible || s.Slots.Mesh != null && skin.Valid)) continue;
                    if (s.ShadowOf != null) { if (s.ShadowOf.Visible && s.ShadowOf.IsActiveAndEnabled) partShadows.Add(s); continue; }
                    if (s.Overlay) { overlays.Add(s); continue; }
                    var m = s.ResolveMaterial();
                    if (m != null && m.IsGlow) { glows.Add(s); continue; }
                    if (m != null && m.IsTransparent)
                    {
                        transparent.Add(s);
                        transparentDepth.Add(Vector3.DistanceSquared(eye, s.Transform.Position));
                        continue;
                    }
                    if (m != null && m.IsUnlit) { unlit.Add(s); continue; }
                    bool textured = m?.MainTexture != null && s.Slots == null;
                    if (s.Shape == ShapeKind.Plane) { (IsGround(s) ? ground : flat).Add(s); continue; }
                    if (textured && s.Shape == ShapeKind.Box) { flat.Add(s); continue; }
                    solid.Add(s);
                    if (s.ShowsNumber && m?.NumberTexture != null) numbers.Add(s);
                    break;
                }
                case LineRenderer l:
                    if (l.Points.Length > 1 && l.IsActiveAndEnabled) (OnGround(l) ? lines : airLines).Add(l);
                    break;
                case ParticleEmitter p:
                    if (p.Count > 0 && p.IsActiveAndEnabled) particles.Add(p);
                    break;
                case SkinnedRenderer k:
                    if (!k.Visible || !k.IsActiveAndEnabled) break;
                    figureShadows.Add(k.Transform);
                    if (k.Mesh != null && k.Bones != null && skin.Valid) bodies.Add(k);
                    break;
                case CrowdRenderer cr:
                    if (cr.Visible && cr.IsActiveAndEnabled) crowds.Add(cr);
                    break;
            }
        }
    }

    /// <summary>A level plane at grass height.</summary>
    static bool IsGround(ShapeRenderer s)
    {
        var w = s.Transform.LocalToWorld;
        var up = Vector3.Normalize(new Vector3(w.M21, w.M22, w.M23));
        return up.Y > 0.99f && Vector3.Transform(s.Center, w).Y < 0.05f;
    }

    static bool OnGround(LineRenderer l)
    {
        var w = l.Transform.LocalToWorld;
        var pts = l.Points;
        for (int i = 0; i < pts.Length; i++) if (Vector3.Transform(pts[i], w).Y > 0.1f) return false;
        return true;
    }

    /// <summary>A solid shows its colour region's average colour; a textured flat piece its material colour over the texture.</summary>
    static RColor ColourOf(ShapeRenderer s, GMaterial m, bool solidColour)
    {
        if (solidColour) return C(s.ResolveColor());
        if (m == null) return C(s.Tint);
        var c = m.Color;
        return C(new GColor(c.R * s.Tint.R, c.G * s.Tint.G, c.B * s.Tint.B, c.A * s.Tint.A));
    }

    /// <summary>World matrix of the unit shape: scale by Size, move by Center, then the object's pose.</summary>
    static Matrix4x4 ShapeMatrix(ShapeRenderer s, float enlarge = 1f) => Matrix4x4.CreateScale(s.Size * enlarge) * Matrix4x4.CreateTranslation(s.Center) * s.Transform.LocalToWorld;

    /// <summary>The same matrix in raylib's mirrored space (S·W·S), transposed to raylib's layout.</summary>
    static Matrix4x4 Mirrored(Matrix4x4 w)
    {
        w.M12 = -w.M12; w.M13 = -w.M13; w.M14 = -w.M14;
        w.M21 = -w.M21; w.M31 = -w.M31; w.M41 = -w.M41;
        return Matrix4x4.Transpose(w);
    }

    void DrawSolid(ShapeRenderer s, GMaterial m)
    {
        ShapesDrawn++;
        var tex = m?.MainTexture;
        var L = s.Transform.LocalToWorld;
        // Level of detail from the part's size on screen: specks are skipped, small parts get fewer facets.
        float px = TruePixels(s, eye, pixelAngle);
        float enlarge = s.MinPixels > 0f && px > 1e-4f ? MathF.Max(1f, s.MinPixels / px) : 1f;
        px *= enlarge;
        if (px < 1.0f) { ShapesDrawn--; return; }
        if (s.Shape == ShapeKind.Sphere && tex != null && s.Slots == null) { DrawTexturedSphere(s, m, enlarge); return; }
        int detail = px < TinyDetailPixels ? 2 : px < LowDetailPixels ? 1 : 0;
        var sphere = detail == 2 ? ShapeTemplates.SphereTiny : detail == 1 ? ShapeTemplates.SphereLo : ShapeTemplates.SphereHi;
        var col = ColourOf(s, m, true);
        switch (s.Shape)
        {
            case ShapeKind.Box when batching:
                batch.Box(ShapeMatrix(s, enlarge), col);
                break;
            case ShapeKind.Sphere when batching:
                batch.Sphere(sphere, ShapeMatrix(s, enlarge), col);
                break;
            case ShapeKind.Box:
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Mirrored(ShapeMatrix(s, enlarge)));
                if (batchEmpty || batchMode != (int)DrawMode.Triangles) DrawCalls++;
                batchEmpty = false; batchMode = (int)DrawMode.Triangles;
                DrawCubeV(Vector3.Zero, Vector3.One, col);
                Rlgl.PopMatrix();
                break;
            case ShapeKind.Sphere:
                Col(col);
                EmitSphere(sphere, ShapeMatrix(s, enlarge));
                break;
            case ShapeKind.Capsule:
            case ShapeKind.Cylinder:
            {
                float r = MathF.Max(s.Size.X, s.Size.Z) * 0.5f;
                float half = s.Size.Y * 0.5f;
                float axis = s.Shape == ShapeKind.Capsule ? MathF.Max(half - r, 0f) : half;
                var a = Vector3.Transform(s.Center - new Vector3(0, axis, 0), L);
                var b = Vector3.Transform(s.Center + new Vector3(0, axis, 0), L);
                float scale = new Vector3(L.M11, L.M12, L.M13).Length();
                float rw = r * scale * enlarge;
                if (batching)
                {
                    if (s.Shape == ShapeKind.Cylinder) batch.Along(detail == 2 ? ShapeTemplates.CylinderTiny : detail == 1 ? ShapeTemplates.CylinderLo : ShapeTemplates.CylinderHi, a, b, rw, col);
                    else if (axis <= 1e-4f) batch.Sphere(sphere, Matrix4x4.CreateScale(rw * 2f) * Matrix4x4.CreateTranslation(a), col);
                    else batch.Along(detail == 2 ? ShapeTemplates.CapsuleTiny : detail == 1 ? ShapeTemplates.CapsuleLo : ShapeTemplates.CapsuleHi, a, b, rw, col);
                    break;
                }
                Col(col);
                if (s.Shape == ShapeKind.Cylinder) EmitAlong(detail == 2 ? ShapeTemplates.CylinderTiny : detail == 1 ? ShapeTemplates.CylinderLo : ShapeTemplates.CylinderHi, a, b, rw);
                else if (axis <= 1e-4f) EmitSphere(sphere, Matrix4x4.CreateScale(rw * 2f) * Matrix4x4.CreateTranslation(a));
                else EmitAlong(detail == 2 ? ShapeTemplates.CapsuleTiny : detail == 1 ? ShapeTemplates.CapsuleLo : ShapeTemplates.CapsuleHi, a, b, rw);
                break;
            }
            case ShapeKind.Plane:
                DrawFlat(s, false);
                break;
        }
    }

    /// <summary>Texture repeats: a repeating texture with "_Tiling" repeats every that many metres, otherwise it spans the face once.</summary>
    static float Tiles(GMaterial m, float extent, bool down = false)
    {
        var t = m?.MainTexture;
        if (t == null || !t.Repeat) return 1f;
        float tile = m.HasFloat("_Tiling") ? m.GetFloat("_Tiling") : 0f;
        // "_Tiling" is the width of one repeat; its height follows the texture's shape, so pixels stay square.
        if (down && t.Width > 0) tile *= t.Height / (float)t.Width;
        return tile > 1e-4f ? MathF.Max(extent / tile, 1e-3f) : 1f;
    }

    static RColor Lit(RColor c, Vector3 light) => light == Vector3.One ? c
        : new RColor((byte)Math.Min(255f, c.R * light.X), (byte)Math.Min(255f, c.G * light.Y), (byte)Math.Min(255f, c.B * light.Z), c.A);

    /// <summary>The light on a face with normal n at p, the normal turned to the eye (a flat piece is seen from either side).</summary>
    Vector3 LightOn(Vector3 n, Vector3 p) => Light(Vector3.Dot(n, eye - p) < 0f ? -n : n);

    /// <summary>The light on a surface with outward normal n: ambient by how far it turns up, and the sun.</summary>
    Vector3 Light(Vector3 n) => ambient * (0.75f + 0.25f * n.Y) + sunLight * MathF.Max(Vector3.Dot(n, sunToward), 0f);

    /// <summary>A vertex in colour c under the light, sunk into the fog by its distance.</summary>
    void LitVertex(RColor c, Vector3 light, Vector3 p)
    {
        float d = Vector3.Distance(eye, p) * fogDensity, fog = 1f - MathF.Exp(-d * d);
        float r = c.R * light.X, g = c.G * light.Y, b = c.B * light.Z;
        r += (fogColour.R * 255f - r) * fog; g += (fogColour.G * 255f - g) * fog; b += (fogColour.B * 255f - b) * fog;
        Rlgl.Color4ub((byte)Math.Clamp((int)r, 0, 255), (byte)Math.Clamp((int)g, 0, 255), (byte)Math.Clamp((int)b, 0, 255), c.A);
        V(p);
    }

    /// <summary>A plane or a textured box, lit a face at a time when <paramref name="lit"/>.</summary>
    void DrawFlat(ShapeRenderer s, bool lit)
    {
        ShapesDrawn++;
        var m = s.ResolveMaterial();
        var tex = m?.MainTexture;
        var col = ColourOf(s, m, tex == null);
        var W = ShapeMatrix(s);
        if (tex != null) Texture(textures.Get(tex).Id);
        Begin(DrawMode.Quads);
        if (s.Shape == ShapeKind.Plane)
        {
            float su = Tiles(m, s.Size.X), sv = Tiles(m, s.Size.Z, true);
            Face(W, new(-0.5f, 0, 0.5f), new(1, 0, 0), new(0, 0, -1), su, sv, col, lit);
        }
        else
        {
            var sz = s.Size;
            // Each face: its top-left corner, the direction to the viewer's right and the direction down.
            Face(W, new(0.5f, 0.5f, 0.5f), new(-1, 0, 0), new(0, -1, 0), Tiles(m, sz.X), Tiles(m, sz.Y, true), col, lit);    // +z
            Face(W, new(-0.5f, 0.5f, -0.5f), new(1, 0, 0), new(0, -1, 0), Tiles(m, sz.X), Tiles(m, sz.Y, true), col, lit);   // -z
            Face(W, new(0.5f, 0.5f, -0.5f), new(0, 0, 1), new(0, -1, 0), Tiles(m, sz.Z), Tiles(m, sz.Y, true), col, lit);    // +x
            Face(W, new(-0.5f, 0.5f, 0.5f), new(0, 0, -1), new(0, -1, 0), Tiles(m, sz.Z), Tiles(m, sz.Y, true), col, lit);   // -x
            Face(W, new(-0.5f, 0.5f, 0.5f), new(1, 0, 0), new(0, 0, -1), Tiles(m, sz.X), Tiles(m, sz.Z, true), col, lit);    // +y
            Face(W, new(-0.5f, -0.5f, -0.5f), new(1, 0, 0), new(0, 0, 1), Tiles(m, sz.X), Tiles(m, sz.Z, true), col, lit);   // -y
        }
        Rlgl.End();
        if (tex != null) NoTexture();
    }

    /// <summary>
    /// A piece of ground in a grid of cells, each corner shaded by its distance: the grass is brightest under the
    /// camera and sinks into the fog toward the stands, which gives the pitch its depth. Lamps brighten it near them.
    /// </summary>
    void DrawGround(ShapeRenderer s)
    {
        ShapesDrawn++;
        var m = s.ResolveMaterial();
        var tex = m?.MainTexture;
        var baseCol = ColourOf(s, m, tex == null);
        var W = ShapeMatrix(s);
        int nx = Math.Clamp((int)(s.Size.X / 8f), 1, 12), nz = Math.Clamp((int)(s.Size.Z / 8f), 1, 12);
        float su = Tiles(m, s.Size.X), sv = Tiles(m, s.Size.Z, true);
        if (tex != null) Texture(textures.Get(tex).Id);
        Begin(DrawMode.Quads);
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                float u0 = i / (float)nx, u1 = (i + 1) / (float)nx, v0 = k / (float)nz, v1 = (k + 1) / (float)nz;
                GroundVertex(W, baseCol, u0, v0, su, sv);
                GroundVertex(W, baseCol, u0, v1, su, sv);
                GroundVertex(W, baseCol, u1, v1, su, sv);
                GroundVertex(W, baseCol, u1, v0, su, sv);
            }
        Rlgl.End();
        if (tex != null) NoTexture();
    }

    void GroundVertex(in Matrix4x4 w, RColor c, float u, float v, float su, float sv)
    {
        var p = Vector3.Transform(new Vector3(u - 0.5f, 0, 0.5f - v), w);
        float d = Vector3.Distance(eye, p);
        // near: a touch brighter; far: darker and toward the fog colour
        float shade = 1.08f - 0.22f * Math.Clamp((d - 12f) / 70f, 0f, 1f);
        var light = groundLight * shade;
        for (int i = 0; i < lamps.Length; i++)
        {
            var l = lamps[i];
            float dl = new Vector2(p.X - l.X, p.Z - l.Z).Length();
            light += new Vector3(0.10f, 0.10f, 0.09f) * Math.Clamp(1.2f - dl / 60f, 0f, 1f);
        }
        if (lamps.Length > 0)
        {
            // the floodlights' pool: full light over the pitch, falling off toward the boards and the stands
            float rc = new Vector2(p.X - lampsCentre.X, p.Z - lampsCentre.Y).Length();
            float t = Math.Clamp((rc - 33f) / 15f, 0f, 1f);
            light *= 1f - 0.45f * t * t * (3f - 2f * t);
        }
        float fd = d * fogDensity, fog = 1f - MathF.Exp(-fd * fd);
        float r = c.R * light.X, g = c.G * light.Y, b = c.B * light.Z;
        r += (fogColour.R * 255f - r) * fog; g += (fogColour.G * 255f - g) * fog; b += (fogColour.B * 255f - b) * fog;
        Rlgl.Color4ub((byte)Math.Clamp((int)r, 0, 255), (byte)Math.Clamp((int)g, 0, 255), (byte)Math.Clamp((int)b, 0, 255), c.A);
        Rlgl.TexCoord2f(u * su, v * sv);
        V(p);
    }

    void EmitSphere(Vector3[] tris, in Matrix4x4 w)
    {
        Begin(DrawMode.Triangles);
        for (int i = 0; i < tris.Length; i++) V(Vector3.Transform(tris[i], w));
        Rlgl.End();
    }

    /// <summary>A template laid along a to b with radius r: the frame (e1, axis, e2) keeps the template's handedness.</summary>
    void EmitAlong(ShapeTemplates.TVert[] tris, Vector3 a, Vector3 b, float r)
    {
        ShapeTemplates.Frame(a, b, out var e1, out var u, out var e2);
        Begin(DrawMode.Triangles);
        for (int i = 0; i < tris.Length; i++)
        {
            var t = tris[i];
            var p = (t.End > 0.5f ? b : a) + r * (e1 * t.Dir.X + u * t.Dir.Y + e2 * t.Dir.Z);
            V(p);
        }
        Rlgl.End();
    }

    /// <summary>The shirt number on the back (-z face) of the part, just off its surface.</summary>
    void DrawNumber(ShapeRenderer p)
    {
        var tex = p.ResolveMaterial().NumberTexture;
        var W = ShapeMatrix(p);
        float off = 0.004f / MathF.Max(p.Size.Z, 1e-3f);
        // a round part's back curves away from a flat patch: keep the patch inside its middle
        float half = p.Shape == ShapeKind.Box ? 0.42f : 0.3f;
        Texture(textures.Get(tex).Id);
        Begin(DrawMode.Quads);
        Face(W, new(-half, half, -0.5f - off), new(2 * half, 0, 0), new(0, -2 * half, 0), 1, 1, RColor.White, true);
        Rlgl.End();
        NoTexture();
    }

    /// <summary>A body's shirt number: the mesh's strip on the back, carried by its bone, just off the shirt.</summary>
    void DrawBodyNumber(SkinnedRenderer k)
    {
        var mats = k.Materials;
        var tex = mats.Length > 0 ? mats[0]?.NumberTexture : null;
        var mesh = k.Mesh;
        var bone = k.Bones[mesh.NumberBone];
        if (tex == null || bone == null) return;
        var m = mesh.InverseBind[mesh.NumberBone] * bone.LocalToWorld;
        var strip = mesh.NumberStrip;
        int columns = strip.Length / 2 - 1;
        var back = Vector3.TransformNormal(-Vector3.UnitZ, m);
        var light = Light(back.LengthSquared() > 1e-12f ? Vector3.Normalize(back) : -Vector3.UnitZ);
        Texture(textures.Get(tex).Id);
        Begin(DrawMode.Quads);
        for (int c = 0; c < columns; c++)
        {
            float u0 = c / (float)columns, u1 = (c + 1) / (float)columns;
            Rlgl.TexCoord2f(u0, 0); LitVertex(RColor.White, light, Vector3.Transform(strip[c], m));
            Rlgl.TexCoord2f(u0, 1); LitVertex(RColor.White, light, Vector3.Transform(strip[columns + 1 + c], m));
            Rlgl.TexCoord2f(u1, 1); LitVertex(RColor.White, light, Vector3.Transform(strip[columns + 2 + c], m));
            Rlgl.TexCoord2f(u1, 0); LitVertex(RColor.White, light, Vector3.Transform(strip[c + 1], m));
        }
        Rlgl.End();
        NoTexture();
    }

    void Face(in Matrix4x4 w, Vector3 topLeft, Vector3 right, Vector3 down, float su, float sv, RColor c, bool lit)
    {
        var p0 = Vector3.Transform(topLeft, w);
        var p1 = Vector3.Transform(topLeft + right, w);
        var p2 = Vector3.Transform(topLeft + right + down, w);
        var p3 = Vector3.Transform(topLeft + down, w);
        if (!lit)
        {
            Col(c);
            Rlgl.TexCoord2f(0, 0); V(p0);
            Rlgl.TexCoord2f(0, sv); V(p3);
            Rlgl.TexCoord2f(su, sv); V(p2);
            Rlgl.TexCoord2f(su, 0); V(p1);
            return;
        }
        var n = Vector3.Cross(p1 - p0, p3 - p0);
        var light = LightOn(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY, (p0 + p2) * 0.5f);
        Rlgl.TexCoord2f(0, 0); LitVertex(c, light, p0);
        Rlgl.TexCoord2f(0, sv); LitVertex(c, light, p3);
        Rlgl.TexCoord2f(su, sv); LitVertex(c, light, p2);
        Rlgl.TexCoord2f(su, 0); LitVertex(c, light, p1);
    }

    // A unit sphere with latitude-longitude texture coordinates, for textured balls.
    const int TsRings = 10, TsSlices = 16;
    static readonly Vector3[] sphereVerts = BuildSphere(out sphereUv);
    static readonly Vector2[] sphereUv;

    static Vector3[] BuildSphere(out Vector2[] uv)
    {
        var v = new Vector3[(TsRings + 1) * (TsSlices + 1)];
        uv = new Vector2[v.Length];
        for (int r = 0; r <= TsRings; r++)
            for (int s = 0; s <= TsSlices; s++)
            {
                float lat = MathF.PI / 2 - r * MathF.PI / TsRings, lon = s * MathF.Tau / TsSlices;
                v[r * (TsSlices + 1) + s] = new Vector3(MathF.Cos(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(lon) * MathF.Cos(lat)) * 0.5f;
                uv[r * (TsSlices + 1) + s] = new Vector2(s / (float)TsSlices, r / (float)TsRings);
            }
        return v;
    }

    void DrawTexturedSphere(ShapeRenderer s, GMaterial m, float enlarge)
    {
        var W = ShapeMatrix(s, enlarge);
        Flush();
        Rlgl.DisableBackfaceCulling();
        Texture(textures.Get(m.MainTexture).Id);
        Begin(DrawMode.Quads);
        var col = ColourOf(s, m, false);
        var centre = Vector3.Transform(Vector3.Zero, W);
        for (int r = 0; r < TsRings; r++)
            for (int k = 0; k < TsSlices; k++)
            {
                int a = r * (TsSlices + 1) + k, b = a + 1, c = a + TsSlices + 2, d = a + TsSlices + 1;
                SV(W, a, col, centre); SV(W, d, col, centre); SV(W, c, col, centre); SV(W, b, col, centre);
            }
        Rlgl.End();
        NoTexture();
        Flush();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A textured sphere's vertex, lit by its own normal so the ball reads round.</summary>
    void SV(in Matrix4x4 w, int i, RColor c, Vector3 centre)
    {
        var p = Vector3.Transform(sphereVerts[i], w);
        var n = p - centre;
        Rlgl.TexCoord2f(sphereUv[i].X, sphereUv[i].Y);
        LitVertex(c, Light(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY), p);
    }

    Vector3 eye, groundLight, sunToward, sunLight, ambient;
    float pixelAngle, fogDensity;
    GColor fogColour;
    Vector3[] lamps = Array.Empty<Vector3>();
    Vector2 lampsCentre;

    /// <summary>
    /// A strip along the points. Ground markings are cut into short pieces that widen with distance, so a far line
    /// seen at a grazing angle stays at least about a pixel thick instead of breaking into dashes.
    /// </summary>
    void DrawLine(LineRenderer l, bool widen, Vector3 light)
    {
        var pts = l.Points;
        var w = l.Transform.LocalToWorld;
        float hw0 = l.Width * 0.5f;
        float eyeH = MathF.Max(eye.Y, 0.5f);
        Begin(DrawMode.Quads);
        Col(Lit(C(l.Color), light));
        int n = l.Loop ? pts.Length : pts.Length - 1;
        for (int i = 0; i < n; i++)
        {
            var a = Vector3.Transform(pts[i], w);
            var b = Vector3.Transform(pts[(i + 1) % pts.Length], w);
            var d = b - a;
            float len = d.Length();
            // Across the segment in the ground plane (along x for a vertical one).
            var across = new Vector3(-d.Z, 0, d.X);
            across = across.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(across);
            var dir = len > 1e-5f ? d / len : Vector3.Zero;
            int pieces = widen ? Math.Clamp((int)(len / 3f) + 1, 1, 64) : 1;
            for (int k = 0; k < pieces; k++)
            {
                var p0 = a + d * (k / (float)pieces);
                var p1 = a + d * ((k + 1) / (float)pieces);
                float hw = hw0;
                if (widen)
                {
                    float dist = Vector3.Distance(eye, (p0 + p1) * 0.5f);
                    hw = MathF.Min(MathF.Max(hw0, 0.6f * dist * dist * pixelAngle / eyeH), hw0 * 4f);
                }
                var x = across * hw;
                // Lengthen by half the width so joints close.
                var e = dir * hw;
                V(p0 - e - x); V(p0 - e + x); V(p1 + e + x); V(p1 + e - x);
            }
        }
        Rlgl.End();
    }

    void DrawShadows(SceneLighting light)
    {
        var sun = Vector3.Normalize(light.SunDirection);
        var dir = new Vector2(sun.X, sun.Z);
        float horiz = dir.Length();
        dir = horiz > 1e-4f ? dir / horiz : new Vector2(0, 1);
        float elevation = MathF.Atan2(-sun.Y, MathF.Max(horiz, 1e-4f));
        float len = MathF.Min(1.8f / MathF.Max(MathF.Tan(elevation), 0.3f), 3f);
        bool byLamps = lamps.Length > 0;
        for (int i = 0; i < figureShadows.Count; i++)
        {
            var p = figureShadows[i].Position;
            if (p.Y > 3f) continue;
            if (byLamps)
            {
                // Under floodlights a player casts one faint shadow away from each tower.
                for (int k = 0; k < lamps.Length; k++)
                {
                    var away = new Vector2(p.X - lamps[k].X, p.Z - lamps[k].Z);
                    float dl = away.Length();
                    away = dl > 1e-3f ? away / dl : new Vector2(0, 1);
                    float l = MathF.Min(1.8f * dl / MathF.Max(lamps[k].Y, 1f), 2.2f);
                    Blob(new Vector3(p.X + away.X * l * 0.45f, 0.02f, p.Z + away.Y * l * 0.45f), away, 0.3f + l * 0.45f, 0.24f, 48);
                }
                Blob(new Vector3(p.X, 0.02f, p.Z), dir, 0.36f, 0.32f, 70);
                continue;
            }
            float along = 0.35f + len * 0.3f;
            var c = new Vector3(p.X + dir.X * len * 0.3f, 0.02f, p.Z + dir.Y * len * 0.3f);
            Blob(c, dir, along, 0.38f, 105);
        }
        for (int i = 0; i < partShadows.Count; i++)
        {
            // A shadow part lies under the part it names, as big as that part is drawn, fading as it rises.
            var s = partShadows[i].ShadowOf;
            var p = s.Transform.TransformPoint(s.Center);
            float h = MathF.Max(p.Y, 0f);
            float size = MathF.Max(s.Size.X, s.Size.Z) * new Vector3(s.Transform.LocalToWorld.M11, s.Transform.LocalToWorld.M12, s.Transform.LocalToWorld.M13).Length();
            float r = size * Enlargement(s, eye, pixelAngle) * 0.7f + h * 0.08f;
            int a = (int)(215 / (1f + h * 0.6f));
            Blob(new Vector3(p.X + dir.X * h * 0.3f, 0.025f, p.Z + dir.Y * h * 0.3f), dir, r * 1.2f, r, a);
        }
    }

    /// <summary>A soft ellipse on the ground: dark at the centre, clear at the rim.</summary>
    void Blob(Vector3 c, Vector2 dir, float along, float across, int alpha)
    {
        const int n = 14;
        var ax = new Vector3(dir.X, 0, dir.Y) * along;
        var cx = new Vector3(-dir.Y, 0, dir.X) * across;
        Begin(DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(alpha, 0, 255)); V(c);
            Rlgl.Color4ub(0, 0, 0, 0);
            V(c + ax * MathF.Cos(a0) + cx * MathF.Sin(a0));
            V(c + ax * MathF.Cos(a1) + cx * MathF.Sin(a1));
        }
        Rlgl.End();
    }

    /// <summary>Glowing pieces: camera-facing soft discs added onto the picture (a lamp's halo).</summary>
    void DrawGlows(Camera3D view)
    {
        if (glows.Count == 0) return;
        var f = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(f, view.Up));
        var up = Vector3.Cross(right, f);
        Flush();
        BeginBlendMode(BlendMode.Additive);
        Texture(puff.Id);
        Begin(DrawMode.Quads);
        for (int i = 0; i < glows.Count; i++)
        {
            var g = glows[i];
            var c = ColourOf(g, g.ResolveMaterial(), false);
            Col(c);
            var at = M(g.Transform.TransformPoint(g.Center));
            Billboard(at, right * (g.Size.X * 0.5f), up * (g.Size.Y * 0.5f));
        }
        Rlgl.End();
        NoTexture();
        Flush();
        EndBlendMode();
    }

    /// <summary>
    /// Overlays: camera-facing, over everything, never smaller than their smallest size on screen. A textured
    /// overlay shows its texture, and its number texture over it when it shows one.
    /// </summary>
    void DrawOverlays(Camera3D view)
    {
        if (overlays.Count == 0) return;
        var f = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(f, view.Up));
        var up = Vector3.Cross(right, f);
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            var m = o.ResolveMaterial();
            float k = Enlargement(o, eye, pixelAngle);
            var at = M(o.Transform.TransformPoint(o.Center));
            var r = right * (o.Size.X * 0.5f * k); var u = up * (o.Size.Y * 0.5f * k);
            // the overlay's anchor is its bottom edge (the point it marks), so it grows upward
            at += u;
            var tex = m?.MainTexture;
            if (tex != null) Texture(textures.Get(tex).Id);
            Begin(DrawMode.Quads);
            Col(ColourOf(o, m, false));
            Billboard(at, r, u);
            Rlgl.End();
            var number = o.ShowsNumber ? m?.NumberTexture : null;
            if (number != null)
            {
                Texture(textures.Get(number).Id);
                Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Billboard(at + u * 0.22f, r * 0.6f, u * 0.55f);
                Rlgl.End();
            }
            NoTexture();
        }
    }

    static void Billboard(Vector3 at, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(at.X - r.X - u.X, at.Y - r.Y - u.Y, at.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(at.X + r.X - u.X, at.Y + r.Y - u.Y, at.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(at.X + r.X + u.X, at.Y + r.Y + u.Y, at.Z + r.Z + u.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(at.X - r.X + u.X, at.Y - r.Y + u.Y, at.Z - r.Z + u.Z);
    }

    void SortTransparent()
    {
        // Insertion sort, far to near; the lists are short and this allocates nothing.
        for (int i = 1; i < transparent.Count; i++)
        {
            var s = transparent[i]; float d = transparentDepth[i];
            int j = i - 1;
            while (j >= 0 && transparentDepth[j] < d) { transparent[j + 1] = transparent[j]; transparentDepth[j + 1] = transparentDepth[j]; j--; }
            transparent[j + 1] = s; transparentDepth[j + 1] = d;
        }
    }

    void DrawParticles(Camera3D view)
    {
        if (particles.Count == 0) return;
        var f = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(f, view.Up));
        var up = Vector3.Cross(right, f);
        Texture(puff.Id);
        Begin(DrawMode.Quads);
        for (int e = 0; e < particles.Count; e++)
        {
            var em = particles[e];
            float life = MathF.Max(em.Lifetime, 1e-3f);
            for (int i = 0; i < em.Count; i++)
            {
                ref var p = ref em.Particles[i];
                var c = p.Color;
                float fade = Math.Clamp(p.Life / life * 3f, 0f, 1f);
                Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A * fade));
                var at = M(p.Position);
                Billboard(at, right * (p.Size * 0.5f), up * (p.Size * 0.5f));
            }
        }
        Rlgl.End();
        NoTexture();
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose() { batch.Dispose(); crowdDrawer.Dispose(); skin.Dispose(); UnloadTexture(puff); }
}
