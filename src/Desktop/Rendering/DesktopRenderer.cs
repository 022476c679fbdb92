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
/// One drawn frame of a world in the window: render-texture cameras, the window cameras into a
/// scene target at the quality level's render scale, the post pass (exposure, colour filter,
/// vignette, edge smoothing) to the window, then the UI overlay.
/// </summary>
public sealed class DesktopRenderer : IDisposable
{
    private readonly RaylibRenderer renderer;
    private readonly GpuRenderTextureReader reader;
    private readonly RShader post;
    private readonly int pTexel, pExposure, pFilter, pVignette, pSmooth, pAspect, pAa;
    private RRenderTexture sceneTarget;
    private int sceneW, sceneH;
    private Camera[] sorted = new Camera[8];
    private string? pendingScreenshot;
    private int appliedFps = int.MinValue;

    /// <summary>Draws the UI over the finished 3D picture, given the window size in pixels.</summary>
    public Action<int, int>? DrawOverlay { get; set; }

    /// <summary>Renderers drawn in the last frame's window cameras.</summary>
    public int DrawnRenderers { get; private set; }

    public RaylibRenderer Scene => renderer;

    /// <summary>Draws one render-texture camera and starts its read-back now, outside a frame (for benchmarks).</summary>
    public void DrawAndRequest(World world, Camera camera)
    {
        var rt = camera.TargetTexture ?? throw new ArgumentException($"{camera} draws to the window, not to a texture.");
        if (!ReferenceEquals(world.Render.Reader, reader)) world.Render.Reader = reader;
        single[0] = camera;
        renderer.DrawTextureCameras(world.Render, single, 1);
        single[0] = null!;
        reader.RequestReadBack(rt);
    }

    private readonly Camera[] single = new Camera[1];

    public DesktopRenderer()
    {
        renderer = new RaylibRenderer();
        reader = new GpuRenderTextureReader(renderer);
        post = RL.LoadShaderFromMemory(Shaders.PostVertex, Shaders.PostFragment);
        if (!RL.IsShaderValid(post)) throw new InvalidOperationException("The post shader did not compile; see the raylib log.");
        pTexel = RL.GetShaderLocation(post, "texel");
        pExposure = RL.GetShaderLocation(post, "exposureScale");
        pFilter = RL.GetShaderLocation(post, "colorFilter");
        pVignette = RL.GetShaderLocation(post, "vignette");
        pSmooth = RL.GetShaderLocation(post, "vignetteSmoothness");
        pAspect = RL.GetShaderLocation(post, "aspect");
        pAa = RL.GetShaderLocation(post, "aa");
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
        renderer.DrawTextureCameras(scene, sorted, count);
        reader.RequestReadBacks();

        int sw = Math.Max(1, (int)(w * q.RenderScale)), sh = Math.Max(1, (int)(h * q.RenderScale));
        EnsureSceneTarget(sw, sh);
        int drawn = 0;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var cam = sorted[i];
            if (cam.TargetTexture != null) continue;
            renderer.PrepareShadows(scene, cam);
            RL.BeginTextureMode(sceneTarget);
            renderer.DrawCamera(scene, cam, sw, sh, allowShadows: true);
            RL.EndTextureMode();
            drawn += renderer.DrawnLastPass;
            any = true;
        }
        if (!any)
        {
            RL.BeginTextureMode(sceneTarget);
            RL.ClearBackground(new RColor(0, 0, 0, 255));
            RL.EndTextureMode();
        }
        DrawnRenderers = drawn;
        Array.Clear(sorted, 0, count);

        RL.ClearBackground(new RColor(0, 0, 0, 255));
        DrawPost(scene, w, h, sw, sh);
        DrawOverlay?.Invoke(w, h);
        if (pendingScreenshot != null) SaveScreenshot();
        RL.EndDrawing();
    }

    private void DrawPost(RenderScene scene, int w, int h, int sw, int sh)
    {
        var g = scene.ColorGrading;
        bool on = g.Enabled;
        RL.SetShaderValue(post, pTexel, new Vector2(1f / sw, 1f / sh), UType.Vec2);
        RL.SetShaderValue(post, pExposure, on ? MathF.Pow(2f, g.Exposure) : 1f, UType.Float);
        var f = on ? g.ColorFilter : Engine.Rendering.Color.White;
        RL.SetShaderValue(post, pFilter, new Vector3(f.R, f.G, f.B), UType.Vec3);
        RL.SetShaderValue(post, pVignette, on ? g.VignetteIntensity : 0f, UType.Float);
        RL.SetShaderValue(post, pSmooth, g.VignetteSmoothness, UType.Float);
        RL.SetShaderValue(post, pAspect, w / (float)h, UType.Float);
        RL.SetShaderValue(post, pAa, scene.Quality.AntiAliasing ? 1 : 0, UType.Int);
        RL.BeginShaderMode(post);
        // Render textures are stored bottom-up: a negative source height flips them upright.
        RL.DrawTexturePro(sceneTarget.Texture, new Raylib_cs.Rectangle(0, 0, sw, -sh), new Raylib_cs.Rectangle(0, 0, w, h), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        RL.EndShaderMode();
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

    private void EnsureSceneTarget(int w, int h)
    {
        if (sceneW == w && sceneH == h) return;
        if (sceneW != 0) RL.UnloadRenderTexture(sceneTarget);
        sceneTarget = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(sceneTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        sceneW = w; sceneH = h;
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
