using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;
using Loc = Raylib_cs.ShaderLocationIndex;
using UType = Raylib_cs.ShaderUniformDataType;
using MapIndex = Raylib_cs.MaterialMapIndex;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// Draws a world's render scene with raylib: a sky dome, lit surfaces (ambient, two directional
/// lights, up to eight lamps, fog), a directional shadow map when the quality level has shadows,
/// and render-texture cameras. Needs an open window (a GL context) on the calling thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly RShader skyShader;
    private RMaterial skyMaterial;
    private readonly GlDirect gl = new();
    // Lit per pixel (shadows, water, unlit, textures) and lit per face corner (the cheap levels' lit faces):
    // separate faces, and faces that share corners (lit from one corner) in a variant per kind of mesh and pass.
    // Each built for plain meshes and for merged meshes of parts: see ProgramFor.
    private const int PerPixel = 0, Flat = 1, FlatShadowed = 2;
    private readonly SurfaceProgram[] programs = new SurfaceProgram[6];
    private readonly FaceVariants faces;
    private readonly DepthProgram depthPlain, depthParts;
    private readonly SceneDraws draws = new();
    private readonly PassLighting pass = new();
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private readonly Dictionary<RenderTexture, RRenderTexture> targets = new(ReferenceEqualityComparer.Instance);
    private readonly RMesh skyMesh;
    private readonly RTexture clouds;
    private readonly Mesh skyMeshSource;

    // Sky uniform locations.
    private readonly int sTint, sExposure, sRotation, sSky, sHorizon, sGround, sLightDir, sLightColor, sLightCount, sFogColor, sFogAmount, sGradeScale, sVignette;
    private readonly int sGroundSides, sGroundDrop, sGroundReach, sGroundCover;

    // Shadow map.
    private uint shadowFbo, shadowDepth, settledFbo, settledDepth, lookupDepth;
    private int shadowSize;
    private readonly ShadowCasters casters = new();
    private bool settledValid;
    // Whether the moving casters' map holds the kept layer as it is now, but for the texels last drawn over.
    private bool movingCopyValid;
    private TexelRect movedOver;
    private long settledKey;
    private Vector3 settledCenter, settledSun, shadowSun;
    // Metres the shadow box moves at a time, and the turn of the sun (0.1°) that redraws the kept layer.
    private const float BoxStep = 3f;
    private static readonly float SunStepCos = MathF.Cos(0.1f * MathF.PI / 180f);
    private Matrix4x4 lightViewProj;
    private bool shadowsThisPass;
    private Vector3 shadowCenter;
    private float shadowRange;

    // Per-frame scratch, allocated once.
    private float[] dirDir => pass.DirDirection;
    private float[] dirColor => pass.DirColor;
    private float[] lampPos => pass.LampPos;
    private float[] lampColor => pass.LampColor;
    private float[] lampSpot => pass.LampSpot;
    private readonly LampPicker lamps = new(Shaders.MaxLamps);
    private readonly List<MeshRenderer> lateQueue = new(256);
    private Light? dirLight0, dirLight1;
    private int lampCount;
    // The picked lamps whose light can fall on water.
    private int waterLamps;
    private ViewFrustum frustum, memberFrustum;
    private Matrix4x4 viewProj;
    private uint boundTexture;
    private bool vertexLit;
    // The camera being drawn shades nothing: every surface in its plain colour.
    private bool plainPass;


    /// <summary>
    /// Whether a part batch draws only the runs of its parts that are on screen (see <see cref="PartBatch.VisibleRuns"/>);
    /// off, a batch whose bounds are on screen draws every part.
    /// </summary>
    public bool CullsBatchMembers { get; set; } = true;

    // A gap of hidden parts between two drawn ones is left out (one more draw) only when it spares this many
    // vertices: a draw costs the main thread about as much as shading a few dozen vertices.
    private const int MinSkippedVertices = 48;

    /// <summary>Renderers drawn by the last camera pass (after culling).</summary>
    public int DrawnLastPass { get; private set; }

    /// <summary>Stopwatch ticks spent choosing what to draw (the walks over the renderers, with the draws' sort), summed over every pass.</summary>
    public long WalkTicks { get; private set; }

    /// <summary>Triangles submitted by the last camera pass.</summary>
    public int TrianglesLastPass { get; private set; }

    public RaylibRenderer()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window; open a DesktopWindow first.");
        for (int parts = 0; parts < 2; parts++)
        {
            bool p = parts == 1;
            programs[PerPixel * 2 + parts] = new SurfaceProgram(gl, Shaders.SurfaceVertex, Shaders.SurfaceFragment, "surface", p);
            programs[Flat * 2 + parts] = new SurfaceProgram(gl, Shaders.FlatVertex, Shaders.FlatFragment, "flat surface", p);
            programs[FlatShadowed * 2 + parts] = new SurfaceProgram(gl, Shaders.With(Shaders.FlatVertex, "SHADOWED"), Shaders.With(Shaders.FlatFragment, "SHADOWED"), "shadowed flat surface", p);
        }
        faces = new FaceVariants(gl);
        faces.SetPass(pass, shadowed: false);
        gl.Release();
        depthPlain = new DepthProgram(gl, withParts: false);
        depthParts = new DepthProgram(gl, withParts: true);
        gl.Release();
        skyShader = Load(Shaders.SkyVertex, Shaders.SkyFragment, "sky");
        sTint = L(skyShader, "tint"); sExposure = L(skyShader, "exposure"); sRotation = L(skyShader, "rotation");
        sSky = L(skyShader, "skyColor"); sHorizon = L(skyShader, "horizonColor"); sGround = L(skyShader, "groundColor");
        sLightDir = L(skyShader, "lightDir"); sLightColor = L(skyShader, "lightColor"); sLightCount = L(skyShader, "lightCount");
        sFogColor = L(skyShader, "fogColor"); sFogAmount = L(skyShader, "fogAmount");
        sGradeScale = L(skyShader, "gradeScale"); sVignette = L(skyShader, "vignette");
        sGroundSides = L(skyShader, "groundSides"); sGroundDrop = L(skyShader, "groundDrop");
        sGroundReach = L(skyShader, "groundReach"); sGroundCover = L(skyShader, "groundCover");
        RL.SetShaderValue(skyShader, L(skyShader, "skyStep"), MathF.Tau / SkyDome.Segments, UType.Float);

        skyMaterial = RL.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        clouds = CloudTexture.Create();
        skyMaterial.Maps[(int)MapIndex.Albedo].Texture = clouds;
        skyMeshSource = SkyDome.Create();
        skyMesh = meshes.Get(skyMeshSource);
    }

    /// <summary>The GPU texture a render-texture camera last drew into, if it has drawn.</summary>
    internal bool TryGetTarget(RenderTexture texture, out RRenderTexture target) => targets.TryGetValue(texture, out target);

    /// <summary>Draws every enabled render-texture camera into its texture.</summary>
    public void DrawTextureCameras(RenderScene scene, Camera[] sorted, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var cam = sorted[i];
            var rt = cam.TargetTexture;
            if (rt == null) continue;
            if (!targets.TryGetValue(rt, out var gpu))
            {
                gpu = RL.LoadRenderTexture(rt.Width, rt.Height);
                targets[rt] = gpu;
            }
            RL.BeginTextureMode(gpu);
            DrawCamera(scene, cam, rt.Width, rt.Height, allowShadows: false, ScreenGrade.None);
            RL.EndTextureMode();
        }
    }

    /// <summary>
    /// Renders the shadow map for a camera when the quality level has shadows; call outside any texture mode.
    /// Settled casters are drawn into a layer of their own that is kept while the map's box, the sun and their
    /// poses stay put; each frame only the moving casters are drawn over a copy of it.
    /// </summary>
    public void PrepareShadows(RenderScene scene, Camera cam)
    {
        shadowsThisPass = false;
        var q = scene.Quality;
        if (!q.Shadows) return;
        PickLights(scene, cam.Transform.Position, q);
        var light = dirLight0;
        if (light == null || !light.CastsShadows) return;
        EnsureShadowMap(q.ShadowMapSize);

        var sunDir = SafeNormalize(light.Transform.Forward, -Vector3.UnitY);
        // The sun creeps; the kept layer follows it in steps too small to see.
        if (!settledValid || Vector3.Dot(sunDir, shadowSun) < SunStepCos) shadowSun = sunDir;
        var dir = shadowSun;
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward; fwd.Y = 0;
        fwd = SafeNormalize(fwd, Vector3.UnitZ);
        float half = q.ShadowDistance * 0.5f;
        // Shadows fade out around this point, wherever the map's box has been snapped to.
        shadowCenter = camPos + fwd * (half * 0.6f);
        shadowRange = half;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The box moves in whole steps (kept layers stay valid between them), each a whole number of texels so
        // edges do not crawl; it is a step wider than the faded circle so the circle stays inside it.
        var right = Vector3.Normalize(Vector3.Cross(up, dir));
        var lup = Vector3.Cross(dir, right);
        float boxHalf = half + BoxStep;
        float texel = 2f * boxHalf / shadowSize;
        float step = MathF.Max(texel, MathF.Round(BoxStep / texel) * texel);
        float cr = MathF.Round(Vector3.Dot(shadowCenter, right) / step) * step;
        float cu = MathF.Round(Vector3.Dot(shadowCenter, lup) / step) * step;
        float cd = MathF.Round(Vector3.Dot(shadowCenter, dir) / step) * step;
        var center = right * cr + lup * cu + dir * cd;
        const float back = 250f;
        var view = ViewMath.LookView(center - dir * back, center, up);
        var proj = ViewMath.Orthographic(boxHalf, boxHalf, 1f, back + 150f);
        lightViewProj = view * proj;

        var renderers = scene.Renderers;
        float reach = boxHalf * 1.5f;
        long walkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        casters.BeginFrame();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.Visible || r.Mesh == null || r.BatchedIn.Exists()) continue;
            var mat = r.DrawnMaterial;
            if (mat == null || mat.Shader == ShaderKind.Sky || mat.Shader == ShaderKind.Water) continue;
            var b = r.WorldBounds;
            var off = b.Center - center;
            off -= dir * Vector3.Dot(off, dir);
            if (off.Length() - b.Extents.Length() > reach) continue;
            // The shadow map is coarse anyway: terrain and other chains cast from a coarse level.
            casters.Add(r, r.Lod != null ? r.Lod.ShadowMesh : r.Mesh);
        }
        casters.EndFrame();
        WalkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - walkStart;

        bool redraw = !settledValid || casters.SettledKey != settledKey || center != settledCenter || dir != settledSun;
        if (redraw)
        {
            DrawCasters(settledFbo, settledDepth, casters.Settled, view, proj, clear: true);
            settledValid = true;
            settledKey = casters.SettledKey;
            settledCenter = center;
            settledSun = dir;
            SettledLayerDraws++;
            movingCopyValid = false;
        }
        if (casters.Moving.Count == 0) lookupDepth = settledDepth;
        else
        {
            // The moving casters' map is the kept layer with last frame's moving casters drawn over it:
            // only where they were is it put back, unless the kept layer has changed since it was copied.
            if (!movingCopyValid) CopyDepth(settledFbo, shadowFbo, 0, 0, shadowSize, shadowSize);
            else if (!movedOver.IsEmpty) CopyDepth(settledFbo, shadowFbo, movedOver.X0, movedOver.Y0, movedOver.X1, movedOver.Y1);
            movingCopyValid = true;
            movedOver = TexelsUnder(casters.Moving);
            DrawCasters(shadowFbo, shadowDepth, casters.Moving, view, proj, clear: false);
            lookupDepth = shadowDepth;
        }
        MovingCastersLastPass = casters.Moving.Count;
        shadowsThisPass = true;
    }

    /// <summary>Times the settled casters' layer was drawn (it is kept otherwise); for tests and the bench.</summary>
    public int SettledLayerDraws { get; private set; }

    /// <summary>Casters drawn afresh in the last shadow pass.</summary>
    public int MovingCastersLastPass { get; private set; }

    private void DrawCasters(uint fbo, uint depth, IReadOnlyList<MeshRenderer> list, in Matrix4x4 view, in Matrix4x4 proj, bool clear)
    {
        var rt = new RRenderTexture
        {
            Id = fbo,
            Texture = new RTexture { Id = 0, Width = shadowSize, Height = shadowSize, Mipmaps = 1 },
            Depth = new RTexture { Id = depth, Width = shadowSize, Height = shadowSize, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR32 },
        };
        RL.BeginTextureMode(rt);
        if (clear) Rlgl.ClearScreenBuffers();
        BeginMatrices(view, proj);
        var viewProj = view * proj;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.Lod != null ? r.Lod.ShadowMesh : r.Mesh!;
            (r.Parts != null ? depthParts : depthPlain).Prepare(r.Transform.WorldMatrix, viewProj, r.Parts);
            DrawWhole(meshes.Get(mesh));
        }
        gl.Release();
        Rlgl.EnableBackfaceCulling();
        EndMatrices();
        RL.EndTextureMode();
    }

    /// <summary>The shadow map's texels a list of casters may cover, a couple of texels wider than their bounds.</summary>
    private TexelRect TexelsUnder(IReadOnlyList<MeshRenderer> list)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i].WorldBounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1f), lightViewProj);
                x0 = MathF.Min(x0, clip.X); x1 = MathF.Max(x1, clip.X);
                y0 = MathF.Min(y0, clip.Y); y1 = MathF.Max(y1, clip.Y);
            }
        }
        return TexelRect.Covering(x0, y0, x1, y1, shadowSize, margin: 2);
    }

    private static readonly nint blitSlot = GlEntryPoints.Slot("glBlitFramebuffer"), bindSlot = GlEntryPoints.Slot("glBindFramebuffer");

    /// <summary>Copies a rectangle of texels [x0, x1) × [y0, y1) of one shadow map's depth into the same place in another.</summary>
    private static void CopyDepth(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        var blit = GlEntryPoints.Function(blitSlot);
        var bind = GlEntryPoints.Function(bindSlot);
        if (blit == 0 || bind == 0) throw new InvalidOperationException("This GL driver lacks glBlitFramebuffer, which the shadow map needs.");
        Rlgl.DrawRenderBatchActive();
        var bindFn = (delegate* unmanaged<uint, uint, void>)bind;
        bindFn(0x8CA8, from);
        bindFn(0x8CA9, to);
        // Depth copies must be unfiltered.
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit)(x0, y0, x1, y1, x0, y0, x1, y1, 0x100, 0x2600);
        bindFn(0x8D40, 0);
    }

    /// <summary>Draws one camera into the bound target (window or texture) of the given size.</summary>
    public void DrawCamera(RenderScene scene, Camera cam, int width, int height, bool allowShadows, ScreenGrade grade)
    {
        pass.Grade = grade;
        var q = scene.Quality;
        bool shadows = allowShadows && shadowsThisPass;
        PickLights(scene, cam.Transform.Position, q);
        var engineView = cam.ViewMatrix;
        var view = ViewMath.MirroredView(engineView);
        float aspect = width / (float)Math.Max(1, height);
        var proj = ViewMath.Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);
        // A picture that is read rather than looked at (the sun check) sees the same at every quality
        // level: out to its camera's own range, each mesh at its own switch distances.
        bool read = !cam.ShadeSurfaces;
        float drawDistance = read ? cam.Far : MathF.Min(cam.Far, q.DrawDistance);
        frustum.Set(engineView, cam.FieldOfView, aspect, cam.Near, drawDistance);
        // The draw distance cuts a batch as a whole, as it cuts any renderer: its parts are left out only off the sides.
        memberFrustum.Set(engineView, cam.FieldOfView, aspect, cam.Near, cam.Far);

        var fog = scene.FogColor;
        RL.ClearBackground(cam.ClearMode == CameraClear.SolidColor ? ToRl(cam.ClearColor) : ToRl(scene.FogEnabled ? fog : cam.ClearColor));
        BeginMatrices(view, proj);
        var camPos = cam.Transform.Position;

        vertexLit = q.VertexLighting && cam.ShadeSurfaces;
        plainPass = !cam.ShadeSurfaces;
        SetSurfaceUniforms(scene, camPos, shadows);
        viewProj = view * proj;
        var renderers = scene.Renderers;
        lateQueue.Clear();
        draws.Clear();
        TrianglesLastPass = 0;
        float lodScale = read ? 1f : q.LodScale;
        long walkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh == null || r.BatchedIn.Exists()) continue;
            var mat = r.DrawnMaterial;
            if (mat == null || mat.Shader == ShaderKind.Sky) continue;
            if (!cam.DrawsLayer(r.SceneObject.Layer)) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            if (mat.Shader == ShaderKind.Water || mat.RenderQueue > 0) { lateQueue.Add(r); continue; }
            var mesh = PickMesh(r, b, camPos, lodScale, out float distance);
            int runs = 0;
            if (r.Parts != null && CullsBatchMembers)
            {
                runs = r.Parts.VisibleRuns(memberFrustum, mesh, draws.RunRoom(), MinSkippedVertices);
                if (runs == 0) continue;
            }
            int lampMask = LampMask(b);
            draws.Add(r, mesh, ProgramFor(r, mat, mesh, lampMask), lampMask, distance, runs);
        }
        draws.Sort();
        WalkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - walkStart;
        BeginSurfaces(shadows);
        for (int i = 0; i < draws.Count; i++)
        {
            ref var d = ref draws[i];
            DrawSurface(d.Renderer, d.Renderer.DrawnMaterial!, d.Mesh, d.Program, d.LampMask, draws.RunsOf(d));
        }
        int drawn = draws.Count;
        draws.Clear();
        gl.Release();
        // The sky goes after the opaque ground under the depth test, so only the pixels it shows are shaded.
        if (cam.ClearMode == CameraClear.Sky) DrawSky(scene, cam, camPos);
        boundTexture = uint.MaxValue;
        if (lateQueue.Count > 0)
        {
            RL.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
            for (int i = 0; i < lateQueue.Count; i++)
            {
                var r = lateQueue[i];
                var b = r.WorldBounds;
                var mat = r.DrawnMaterial!;
                var mesh = PickMesh(r, b, camPos, lodScale, out _);
                int lampMask = LampMask(b);
                if (mat.Shader == ShaderKind.Water) lampMask &= waterLamps;
                DrawSurface(r, mat, mesh, ProgramFor(r, mat, mesh, lampMask), lampMask, default);
                drawn++;
            }
            gl.Release();
            RL.EndBlendMode();
        }
        EndSurfaces(shadows);
        DrawnLastPass = drawn;
        EndMatrices();
    }

    /// <summary>The renderer's mesh at its distance from the camera (nearest point of its bounds).</summary>
    private static Mesh PickMesh(MeshRenderer r, in Bounds b, Vector3 camPos, float lodScale, out float distance)
    {
        var nearest = Vector3.Clamp(camPos, b.Min, b.Max);
        distance = Vector3.Distance(nearest, camPos);
        return r.Lod == null ? r.Mesh! : r.Lod.MeshAt(distance, lodScale);
    }

    private int ModeOf(Material mat) => plainPass ? 1 : mat.Shader switch { ShaderKind.Unlit => 1, ShaderKind.Water => 2, _ => 0 };

    /// <summary>The program that draws a renderer's mesh in this pass.</summary>
    private SurfaceProgram ProgramFor(MeshRenderer r, Material mat, Mesh mesh, int lampMask)
    {
        bool parts = r.Parts != null;
        if (vertexLit && ModeOf(mat) == 0 && mat.MainTexture == null && mesh.SharedCorners)
            return faces.Get(pass.Shadows, mesh.FaceColors, lampMask != 0, parts);
        int kind = !vertexLit || ModeOf(mat) != 0 || mat.MainTexture != null ? PerPixel
            : pass.Shadows ? FlatShadowed : Flat;
        return programs[kind * 2 + (parts ? 1 : 0)];
    }

    /// <summary>The pass's shadow map on unit 1 for every surface program; nothing bound on unit 0 yet.</summary>
    private void BeginSurfaces(bool shadows)
    {
        if (shadows) gl.BindTexture(1, lookupDepth);
        boundTexture = uint.MaxValue;
    }

    private void EndSurfaces(bool shadows)
    {
        if (shadows) gl.BindTexture(1, 0);
        gl.BindTexture(0, 0);
    }

    /// <summary>Draws a renderer's mesh, or of a batch's mesh only <paramref name="runs"/> when there are any.</summary>
    private void DrawSurface(MeshRenderer r, Material mat, Mesh mesh, SurfaceProgram program, int lampMask, ReadOnlySpan<PartSpan> runs)
    {
        var tex = mat.MainTexture;
        if (tex != null)
        {
            uint id = textures.Get(tex).Id;
            if (id != boundTexture) { gl.BindTexture(0, id); boundTexture = id; }
        }
        var e = mat.EmissionColor;
        // A batch paints each part in its own material's colour.
        var c = r.Parts != null ? Engine.Rendering.Color.White : mat.DrawColor;
        var color = new Vector4(Engine.Rendering.Color.ToByte(c.R), Engine.Rendering.Color.ToByte(c.G), Engine.Rendering.Color.ToByte(c.B), Engine.Rendering.Color.ToByte(c.A)) / 255f;
        program.Prepare(r.Transform.WorldMatrix, viewProj, color, tex != null, ModeOf(mat), r.ReceiveShadows,
            mat.Glossiness, new Vector3(e.R, e.G, e.B), lampMask, r.Parts);
        var gpu = meshes.Get(mesh);
        if (runs.IsEmpty || gpu.Indices == null)
        {
            TrianglesLastPass += mesh.TriangleCount;
            DrawWhole(gpu);
            return;
        }
        gl.BindVertexArray(gpu.VaoId);
        foreach (var run in runs)
        {
            gl.DrawIndexed(run.FirstIndex, run.IndexCount, (uint)run.FirstVertex, (uint)run.LastVertex);
            TrianglesLastPass += run.IndexCount / 3;
        }
    }

    private void DrawWhole(in RMesh gpu)
    {
        gl.BindVertexArray(gpu.VaoId);
        if (gpu.Indices != null) gl.DrawIndexed(0, gpu.TriangleCount * 3, 0, (uint)Math.Max(0, gpu.VertexCount - 1));
        else gl.DrawUnindexed(gpu.VertexCount);
    }

    /// <summary>Lights a draw only with the lamps whose reach touches its bounds: most of the island is far from every lamp.</summary>
    private int LampMask(in Bounds b)
    {
        int mask = 0;
        for (int i = 0; i < lampCount; i++)
        {
            int k = i * 4;
            var p = new Vector3(lampPos[k], lampPos[k + 1], lampPos[k + 2]);
            var nearest = Vector3.Clamp(p, b.Min, b.Max);
            if (Vector3.DistanceSquared(nearest, p) < lampPos[k + 3] * lampPos[k + 3]) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Where the sky dome sat in the render list when last found: the list is long and the dome comes late.</summary>
    private int skyDomeAt = -1;

    /// <summary>The material of a shown sky-shaded renderer, or null: the one found last time while it still qualifies,
    /// else the first in the list.</summary>
    private Material? SkyDomeMaterial(IReadOnlyList<MeshRenderer> renderers)
    {
        if (skyDomeAt >= 0 && skyDomeAt < renderers.Count && IsSkyDome(renderers[skyDomeAt])) return renderers[skyDomeAt].DrawnMaterial;
        skyDomeAt = -1;
        for (int i = 0; i < renderers.Count; i++)
            if (IsSkyDome(renderers[i])) { skyDomeAt = i; return renderers[i].DrawnMaterial; }
        return null;
    }

    private static bool IsSkyDome(MeshRenderer r) => r.Visible && r.DrawnMaterial is { Shader: ShaderKind.Sky };

    private void DrawSky(RenderScene scene, Camera cam, Vector3 camPos)
    {
        var sky = SkyDomeMaterial(scene.Renderers) ?? scene.SkyMaterial;
        if (sky == null) return;
        SetColor(skyShader, sTint, sky.ColorOr("_Tint", new Engine.Rendering.Color(0.5f, 0.5f, 0.5f)), alpha: true);
        RL.SetShaderValue(skyShader, sExposure, sky.FloatOr("_Exposure", 1f), UType.Float);
        float turn = sky.FloatOr("_Rotation", 0f) * Mathx.Deg2Rad;
        RL.SetShaderValue(skyShader, sRotation, new Vector2(MathF.Cos(turn), MathF.Sin(turn)), UType.Vec2);
        SetColor(skyShader, sSky, sky.ColorOr("_SkyColor", new Engine.Rendering.Color(0.25f, 0.5f, 0.8f)), alpha: false);
        SetColor(skyShader, sHorizon, sky.ColorOr("_HorizonColor", new Engine.Rendering.Color(0.75f, 0.86f, 0.95f)), alpha: false);
        SetColor(skyShader, sGround, sky.ColorOr("_GroundColor", new Engine.Rendering.Color(0.45f, 0.48f, 0.5f)), alpha: false);
        int n = 0;
        if (dirLight0 != null) n++;
        if (dirLight1 != null) n++;
        fixed (float* d = dirDir) RL.SetShaderValueV(skyShader, sLightDir, d, UType.Vec3, 2);
        fixed (float* c = dirColor) RL.SetShaderValueV(skyShader, sLightColor, c, UType.Vec3, 2);
        RL.SetShaderValue(skyShader, sLightCount, n, UType.Int);
        SetColor(skyShader, sFogColor, scene.FogColor, alpha: false);
        RL.SetShaderValue(skyShader, sFogAmount, scene.FogEnabled ? Math.Clamp(scene.FogDensity * 60f, 0f, 0.9f) : 0f, UType.Float);

        pass.Grade.Apply(skyShader, sGradeScale, sVignette);
        SetGround(scene.SkyGround, camPos, MathF.Min(cam.Far, scene.Quality.DrawDistance));
        float radius = MathF.Min(cam.Far * 0.5f, 500f);
        // Drawn at the far plane (see the sky vertex shader) with depth tested, not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos);
        RL.DrawMesh(skyMesh, skyMaterial, ViewMath.ToRaylib(model));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The ground under the sky, seen from the eye, for the dome to leave out the sky that it always covers.</summary>
    private void SetGround(Bounds? ground, Vector3 eye, float reach)
    {
        bool cover = false;
        if (ground is { } g)
        {
            var sides = new Vector4(eye.X - g.Min.X, g.Max.X - eye.X, eye.Z - g.Min.Z, g.Max.Z - eye.Z);
            float drop = eye.Y - g.Min.Y;
            cover = sides.X > 0f && sides.Y > 0f && sides.Z > 0f && sides.W > 0f && drop > 0f;
            if (cover)
            {
                RL.SetShaderValue(skyShader, sGroundSides, sides, UType.Vec4);
                RL.SetShaderValue(skyShader, sGroundDrop, drop, UType.Float);
                RL.SetShaderValue(skyShader, sGroundReach, reach, UType.Float);
            }
        }
        RL.SetShaderValue(skyShader, sGroundCover, cover ? 1 : 0, UType.Int);
    }

    private void SetSurfaceUniforms(RenderScene scene, Vector3 camPos, bool shadows)
    {
        pass.ViewPos = camPos;
        var a = scene.AmbientColor;
        pass.Ambient = new Vector3(a.R, a.G, a.B);
        // The first slot must hold the shadowed light; with only a second light the first slot is empty.
        pass.DirCount = dirLight0 == null ? 0 : dirLight1 != null ? 2 : 1;
        pass.LampCount = lampCount;
        var f = scene.FogColor;
        pass.FogColor = new Vector3(f.R, f.G, f.B);
        pass.FogDensity = scene.FogEnabled ? scene.FogDensity : 0f;
        pass.Time = (float)RL.GetTime();
        pass.Shadows = shadows;
        if (shadows)
        {
            pass.LightViewProj = lightViewProj;
            pass.ShadowTexel = 1f / shadowSize;
            pass.ShadowCenter = shadowCenter;
            pass.ShadowRange = shadowRange;
        }
        for (int parts = 0; parts < 2; parts++)
        {
            programs[PerPixel * 2 + parts].SetPass(pass);
            if (!vertexLit) continue;
            programs[(shadows ? FlatShadowed : Flat) * 2 + parts].SetPass(pass);
        }
        if (vertexLit) faces.SetPass(pass, shadows);
        gl.Release();
    }

    /// <summary>Up to two directional lights (a shadow caster first) and the quality level's lamps, into the uniform arrays.</summary>
    private void PickLights(RenderScene scene, Vector3 camPos, QualitySettings q)
    {
        dirLight0 = dirLight1 = null;
        Array.Clear(dirDir); Array.Clear(dirColor);
        var lights = scene.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0f || l.Type != LightType.Directional) continue;
            if (dirLight0 == null) dirLight0 = l;
            else if (dirLight1 == null)
            {
                if (l.CastsShadows && !dirLight0.CastsShadows) { dirLight1 = dirLight0; dirLight0 = l; }
                else dirLight1 = l;
            }
        }
        WriteDir(0, dirLight0);
        WriteDir(1, dirLight1);
        lamps.Pick(lights, camPos, q.MaxLamps, MathF.Min(q.LampReach, q.DrawDistance));
        lampCount = lamps.Count;
        waterLamps = 0;
        // Lamps that reach water take the first slots: a shader's lamp loop ends after the last lamp of
        // its draw's mask, and a lamp skipped inside the loop costs the rasteriser nearly a lit one.
        int slot = 0;
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < lampCount; i++)
        {
            var l = lamps[i];
            if (l.ReachesWater != (pass == 0)) continue;
            if (pass == 0) waterLamps |= 1 << slot;
            var p = l.Transform.Position;
            var c = l.Color;
            float k = l.Intensity * lamps.Fade(i);
            var f = SafeNormalize(l.Transform.Forward, Vector3.UnitZ);
            int at = slot++ * 4;
            lampPos[at] = p.X; lampPos[at + 1] = p.Y; lampPos[at + 2] = p.Z; lampPos[at + 3] = l.Range;
            lampColor[at] = c.R * k; lampColor[at + 1] = c.G * k; lampColor[at + 2] = c.B * k;
            lampColor[at + 3] = l.Type == LightType.Spot ? 1f : 0f;
            lampSpot[at] = f.X; lampSpot[at + 1] = f.Y; lampSpot[at + 2] = f.Z;
            lampSpot[at + 3] = MathF.Cos(l.SpotAngle * 0.5f * Mathx.Deg2Rad);
        }
    }

    private void WriteDir(int slot, Light? l)
    {
        if (l == null) return;
        var d = SafeNormalize(l.Transform.Forward, -Vector3.UnitY);
        dirDir[slot * 3] = d.X; dirDir[slot * 3 + 1] = d.Y; dirDir[slot * 3 + 2] = d.Z;
        dirColor[slot * 3] = l.Color.R * l.Intensity;
        dirColor[slot * 3 + 1] = l.Color.G * l.Intensity;
        dirColor[slot * 3 + 2] = l.Color.B * l.Intensity;
    }

    private void EnsureShadowMap(int size)
    {
        if (shadowFbo != 0 && shadowSize == size) return;
        UnloadShadowMaps();
        shadowSize = size;
        (shadowFbo, shadowDepth) = MakeDepthTarget(size);
        (settledFbo, settledDepth) = MakeDepthTarget(size);
        settledValid = movingCopyValid = false;
    }

    private static (uint Fbo, uint Depth) MakeDepthTarget(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok) throw new InvalidOperationException("The shadow map framebuffer is incomplete on this GL driver.");
        CompareOnLookup(depth);
        return (fbo, depth);
    }

    private static readonly nint texParameterSlot = GlEntryPoints.Slot("glTexParameteri"), bindTextureSlot = GlEntryPoints.Slot("glBindTexture");

    /// <summary>
    /// Has the GL compare a depth against the map as it is read, filtered between the four nearest texels:
    /// one lookup gives a softened lit share where it would take four reads to do by hand.
    /// </summary>
    private static void CompareOnLookup(uint depth)
    {
        var set = (delegate* unmanaged<uint, uint, int, void>)GlEntryPoints.Function(texParameterSlot);
        var bind = (delegate* unmanaged<uint, uint, void>)GlEntryPoints.Function(bindTextureSlot);
        if (set == null || bind == null) throw new InvalidOperationException("This GL driver lacks glTexParameteri, which the shadow map needs.");
        const uint Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
        const uint CompareMode = 0x884C, CompareFunc = 0x884D;
        const int Linear = 0x2601, ClampToEdge = 0x812F, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
        bind(Texture2D, depth);
        set(Texture2D, MinFilter, Linear);
        set(Texture2D, MagFilter, Linear);
        set(Texture2D, WrapS, ClampToEdge);
        set(Texture2D, WrapT, ClampToEdge);
        set(Texture2D, CompareMode, CompareRefToTexture);
        set(Texture2D, CompareFunc, LessOrEqual);
        bind(Texture2D, 0);
    }

    private void UnloadShadowMaps()
    {
        if (shadowFbo != 0) { Rlgl.UnloadFramebuffer(shadowFbo); Rlgl.UnloadTexture(shadowDepth); shadowFbo = 0; }
        if (settledFbo != 0) { Rlgl.UnloadFramebuffer(settledFbo); Rlgl.UnloadTexture(settledDepth); settledFbo = 0; }
        settledValid = movingCopyValid = false;
    }

    private static void BeginMatrices(in Matrix4x4 view, in Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(proj));
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void EndMatrices()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static void SetColor(RShader s, int loc, Engine.Rendering.Color c, bool alpha)
    {
        if (alpha) RL.SetShaderValue(s, loc, new Vector4(c.R, c.G, c.B, c.A), UType.Vec4);
        else RL.SetShaderValue(s, loc, new Vector3(c.R, c.G, c.B), UType.Vec3);
    }

    internal static RColor ToRl(Engine.Rendering.Color c)
    {
        return new RColor(Engine.Rendering.Color.ToByte(c.R), Engine.Rendering.Color.ToByte(c.G), Engine.Rendering.Color.ToByte(c.B), Engine.Rendering.Color.ToByte(c.A));
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>Compiles a shader program, or throws naming it.</summary>
    internal static RShader Load(string vs, string fs, string name)
    {
        var s = RL.LoadShaderFromMemory(vs, fs);
        if (!RL.IsShaderValid(s) || s.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the raylib log.");
        return s;
    }

    private static int L(RShader s, string name) => RL.GetShaderLocation(s, name);

    public void Dispose()
    {
        foreach (var t in targets.Values) RL.UnloadRenderTexture(t);
        targets.Clear();
        meshes.Dispose();
        textures.Dispose();
        UnloadShadowMaps();
        foreach (var p in programs) p.Dispose();
        faces.Dispose();
        depthPlain.Dispose();
        depthParts.Dispose();
        RL.UnloadShader(skyShader);
        RL.UnloadTexture(clouds);
    }
}
