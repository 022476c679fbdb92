using System.Diagnostics;
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RShader = Raylib_cs.Shader;
using UType = Raylib_cs.ShaderUniformDataType;

namespace Shadeborn.Desktop.Rendering;

/// <summary>
/// One drawn frame of a world in the window: render-texture cameras, then the window cameras —
/// straight into the window when the quality level draws at full size without edge smoothing,
/// else into a scene target at its render scale that one full-screen pass brings to the window
/// (a plain scaled copy, or the edge-smoothing pass) — then the UI overlay. Colour grading is
/// applied by the scene's shaders as they shade, so it costs no pass of its own.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    private readonly RaylibRenderer renderer;
    private readonly GpuRenderTextureReader reader;
    private readonly RShader post;
    private RRenderTexture sceneTarget;
    private int sceneW, sceneH;
    private Camera[] sorted = new Camera[8];
    private string? pendingScreenshot;
    private int appliedFps = int.MinValue;

    /// <summary>Draws the UI over the finished 3D picture, given the window size in pixels.</summary>
    public Action<int, int>? DrawOverlay { get; set; }

    /// <summary>Renderers drawn in the last frame's window cameras.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Triangles drawn in the last frame's window cameras.</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Times the kept shadow layer of settled casters has been redrawn since start.</summary>
    public int ShadowLayerDraws => renderer.SettledLayerDraws;

    /// <summary>Shadow casters drawn afresh in the last frame (those that moved lately).</summary>
    public int MovingShadowCasters => renderer.MovingCastersLastPass;

    public RaylibRenderer Scene => renderer;

    internal GpuRenderTextureReader Reader => reader;

    /// <summary>
    /// When set, each frame waits for the GL after the scene and after the interface, and adds what each
    /// phase took to <see cref="Phases"/>. The waits cost frame rate: for finding where the time goes.
    /// </summary>
    public bool TimePhases { get; set; }

    /// <summary>Time spent per phase over the frames drawn with <see cref="TimePhases"/> on.</summary>
    public FramePhases Phases;

    /// <summary>
    /// Draws one render-texture camera now, outside a frame (for benchmarks); its picture is copied for
    /// the next read by <see cref="CopyDrawnTextures"/>, as the end of a frame does.
    /// </summary>
    public void DrawTextureCamera(World world, Camera camera)
    {
        var rt = camera.TargetTexture ?? throw new ArgumentException($"{camera} draws to the window, not to a texture.");
        if (!ReferenceEquals(world.Render.Reader, reader)) world.Render.Reader = reader;
        single[0] = camera;
        renderer.DrawTextureCameras(world.Render, single, 1);
        single[0] = null!;
        reader.NoteDrawn(rt);
    }

    /// <summary>What the end of a frame does: copies the pictures drawn since the last copy for their next read.</summary>
    public void CopyDrawnTextures() => reader.CopyDrawnTextures();

    private readonly Camera[] single = new Camera[1];
    private int sceneFilter = -1;

    public DesktopRenderer()
    {
        renderer = new RaylibRenderer();
        reader = new GpuRenderTextureReader(renderer);
        post = RL.LoadShaderFromMemory(Shaders.PostVertex, Shaders.PostFragment);
        if (!RL.IsShaderValid(post)) throw new InvalidOperationException("The post shader did not compile; see the raylib log.");
    }

    /// <summary>Saves the window as PNG at the end of the next drawn frame (overlay included).</summary>
    public void TakeScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path.");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        pendingScreenshot = full;
    }

    public bool ScreenshotPending => pendingScreenshot != null;

    /// <summary>Raised with the path once a screenshot is written.</summary>
    public event Action<string>? ScreenshotSaved;

    public void DrawFrame(World world)
    {
        var scene = world.Render;
        if (!ReferenceEquals(scene.Reader, reader)) scene.Reader = reader;
        int w = Math.Max(1, DesktopWindow.Width), h = Math.Max(1, DesktopWindow.Height);
        scene.ScreenWidth = w;
        scene.ScreenHeight = h;
        if (scene.TargetFrameRate != appliedFps)
        {
            appliedFps = scene.TargetFrameRate;
            DesktopWindow.SetTargetFps(appliedFps);
        }
        int count = SortCameras(scene);
        var q = scene.Quality;

        RL.BeginDrawing();
        long t0 = TimePhases ? Stopwatch.GetTimestamp() : 0;
        long walk0 = renderer.WalkTicks;
        renderer.DrawTextureCameras(scene, sorted, count);
        reader.NoteDrawn(sorted, count);

        bool direct = q.RenderScale >= 1f && !q.AntiAliasing;
        int sw = direct ? w : Math.Max(1, (int)(w * q.RenderScale)), sh = direct ? h : Math.Max(1, (int)(h * q.RenderScale));
        if (!direct) EnsureSceneTarget(sw, sh, scaled: sw != w || sh != h);
        else RL.ClearBackground(new RColor(0, 0, 0, 255));
        var grade = ScreenGrade.Of(scene.ColorGrading, sw, sh);
        int drawn = 0, triangles = 0;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var cam = sorted[i];
            if (cam.TargetTexture != null) continue;
            long s0 = 0;
            if (TimePhases) { GlEntryPoints.Finish(); s0 = Stopwatch.GetTimestamp(); }
            renderer.PrepareShadows(scene, cam);
            if (TimePhases) { GlEntryPoints.Finish(); Phases.ShadowMs += (Stopwatch.GetTimestamp() - s0) * 1000.0 / Stopwatch.Frequency; }
            if (!direct) RL.BeginTextureMode(sceneTarget);
            renderer.DrawCamera(scene, cam, sw, sh, allowShadows: true, grade);
            if (!direct) RL.EndTextureMode();
            drawn += renderer.DrawnLastPass;
            triangles += renderer.TrianglesLastPass;
            any = true;
        }
        if (!any && !direct)
        {
            RL.BeginTextureMode(sceneTarget);
            RL.ClearBackground(new RColor(0, 0, 0, 255));
            RL.EndTextureMode();
        }
        long t1 = 0, t2 = 0;
        if (TimePhases) { t1 = Stopwatch.GetTimestamp(); GlEntryPoints.Finish(); t2 = Stopwatch.GetTimestamp(); }
        DrawnRenderers = drawn;
        DrawnTriangles = triangles;
        Array.Clear(sorted, 0, count);

        long p0 = TimePhases ? Stopwatch.GetTimestamp() : 0;
        if (!direct) DrawPost(w, h, sw, sh, q.AntiAliasing);
        if (TimePhases && !direct) { GlEntryPoints.Finish(); Phases.PostMs += (Stopwatch.GetTimestamp() - p0) * 1000.0 / Stopwatch.Frequency; }
        DrawOverlay?.Invoke(w, h);
        long t3 = 0, t4 = 0;
        if (TimePhases) { t3 = Stopwatch.GetTimestamp(); Raylib_cs.Rlgl.DrawRenderBatchActive(); GlEntryPoints.Finish(); t4 = Stopwatch.GetTimestamp(); }
        if (pendingScreenshot != null) SaveScreenshot();
        RL.EndDrawing();
        // Only now is the texture cameras' work surely done: copying their pictures earlier would wait for it.
        reader.CopyDrawnTextures();
        if (TimePhases)
        {
            Phases.Add(t0, t1, t2, t3, t4, Stopwatch.GetTimestamp());
            Phases.WalkMs += (renderer.WalkTicks - walk0) * 1000.0 / Stopwatch.Frequency;
        }
    }

    private void DrawPost(int w, int h, int sw, int sh, bool smoothEdges)
    {
        // A plain scaled copy goes through the GL's own blit: no shader, no blending, no clear beneath it.
        if (!smoothEdges && GlBlit.Copy(sceneTarget.Id, sw, sh, w, h)) return;
        // The picture is opaque: blending it over the cleared window would only read back what it replaces.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        if (smoothEdges) RL.BeginShaderMode(post);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        RL.DrawTexturePro(sceneTarget.Texture, new Raylib_cs.Rectangle(0, 0, sw, -sh), new Raylib_cs.Rectangle(0, 0, w, h), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        if (smoothEdges) RL.EndShaderMode();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    private void SaveScreenshot()
    {
        var path = pendingScreenshot!;
        pendingScreenshot = null;
        // Queued 2D drawing (the interface) reaches the screen only when the batch is flushed.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"Could not write the screenshot {path}.");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        ScreenshotSaved?.Invoke(path);
    }

    private int SortCameras(RenderScene scene)
    {
        var cams = scene.Cameras;
        if (sorted.Length < cams.Count) sorted = new Camera[cams.Count * 2];
        int n = 0;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            // Insertion by depth keeps equal depths in registration order.
            int at = n++;
            while (at > 0 && sorted[at - 1].Depth > c.Depth) { sorted[at] = sorted[at - 1]; at--; }
            sorted[at] = c;
        }
        return n;
    }

    private void EnsureSceneTarget(int w, int h, bool scaled)
    {
        if (sceneW != w || sceneH != h)
        {
            if (sceneW != 0) RL.UnloadRenderTexture(sceneTarget);
            sceneTarget = RL.LoadRenderTexture(w, h);
            sceneW = w; sceneH = h;
            sceneFilter = -1;
        }
        // Copied pixel for pixel, the picture reads the same unfiltered, and a software GL samples it far faster so.
        int filter = scaled ? (int)Raylib_cs.TextureFilter.Bilinear : (int)Raylib_cs.TextureFilter.Point;
        if (filter == sceneFilter) return;
        RL.SetTextureFilter(sceneTarget.Texture, (Raylib_cs.TextureFilter)filter);
        sceneFilter = filter;
    }

    public void Dispose()
    {
        if (sceneW != 0) RL.UnloadRenderTexture(sceneTarget);
        sceneW = sceneH = 0;
        RL.UnloadShader(post);
        reader.Dispose();
        renderer.Dispose();
    }
}

/// <summary>Milliseconds per phase of drawn frames, summed (see <see cref="DesktopRenderer.TimePhases"/>).</summary>
public struct FramePhases
{
    /// <summary>Main-thread work handing the scene to the GL (culling, uniforms, draws, vertex work).</summary>
    public double SceneSubmitMs;
    /// <summary>Waiting for the GL to finish the scene after it was handed over (the fill).</summary>
    public double SceneFinishMs;
    /// <summary>Of the scene's time, the shadow map's (drawn and finished), when the quality level has shadows.</summary>
    public double ShadowMs;
    /// <summary>Copying the scene's picture to the window (with its edge smoothing), drawn and finished; before the interface's time.</summary>
    public double PostMs;
    /// <summary>Of the scene's main-thread time, choosing what to draw: the walks over the renderers in every pass.</summary>
    public double WalkMs;
    /// <summary>The interface: handing it over, then its fill.</summary>
    public double UiMs;
    /// <summary>Presenting the frame.</summary>
    public double PresentMs;
    public int Frames;

    internal void Add(long start, long submitted, long finished, long uiStart, long uiDone, long presented)
    {
        double ms = 1000.0 / Stopwatch.Frequency;
        SceneSubmitMs += (submitted - start) * ms;
        SceneFinishMs += (finished - submitted) * ms;
        UiMs += (uiDone - uiStart) * ms;
        PresentMs += (presented - uiDone) * ms;
        Frames++;
    }

    /// <summary>Per-frame averages, e.g. "scene 9.1 + fill 4.0, ui 2.2, present 0.6 ms".</summary>
    private readonly string Part(string format, double ms) => ms > 0.05 * Frames ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, ms / Frames) : "";

    public override readonly string ToString() => Frames == 0 ? "no frames timed" :
        $"scene {SceneSubmitMs / Frames:F1} (walk {WalkMs / Frames:F2}) + fill {SceneFinishMs / Frames:F1}{Part(" (shadows {0:F1})", ShadowMs)}{Part(", post {0:F1}", PostMs)}, ui {UiMs / Frames:F1}, present {PresentMs / Frames:F1} ms";
}
