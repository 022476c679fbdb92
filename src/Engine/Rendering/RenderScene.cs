namespace Shadeborn.Engine.Rendering;

/// <summary>
/// What the backend draws: the registered renderers, cameras and lights (kept up to date by their
/// enable and disable), the environment (ambient, fog, sky), colour grading and the quality level.
/// </summary>
public sealed class RenderScene
{
    private readonly World world;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private int qualityLevel = 1;
    private int targetFrameRate = 30;
    private float fogDensity = 0.006f;
    private Material? skyMaterial;

    internal RenderScene(World world)
    {
        this.world = world;
        Reader = new HeadlessRenderTextureReader(this);
        skyMaterial = new Material(ShaderKind.Sky, "Sky");
    }

    public World World => world;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Counts changes to <see cref="Lights"/>, so code that follows the lights can tell when to look again.</summary>
    public int LightsVersion { get; private set; }

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.5f);

    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.85f);

    /// <summary>Exponential-squared fog: the visible fraction at distance d is exp(-(density × d)²).</summary>
    public float FogDensity
    {
        get => fogDensity;
        set => fogDensity = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(FogDensity), value, "Fog density must be zero or more.");
    }

    /// <summary>The sky drawn behind cameras that clear to the sky when no sky renderer is active; null for none.</summary>
    public Material? SkyMaterial
    {
        get => skyMaterial;
        set
        {
            if (value != null && value.Shader != ShaderKind.Sky)
                throw new ArgumentException($"The sky material must use the sky shader; {value} does not.");
            skyMaterial = value;
        }
    }

    public ColorGrading ColorGrading { get; } = new();

    /// <summary>
    /// A box that ground fills from side to side down to its floor, as a heightfield does: a view down
    /// into it from above meets the ground (or water over it) before leaving it. The sky below the
    /// horizon is then drawn only as deep as a view can pass beyond the box's sides. Null: the whole sky.
    /// </summary>
    public Bounds? SkyGround { get; set; }

    /// <summary>0 Low, 1 Medium, 2 High.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set
        {
            if (value < 0 || value >= QualitySettings.Levels.Count)
                throw new ArgumentOutOfRangeException(nameof(QualityLevel), value, $"Quality level must be 0..{QualitySettings.Levels.Count - 1}.");
            qualityLevel = value;
        }
    }

    public QualitySettings Quality => QualitySettings.Levels[qualityLevel];

    /// <summary>Frames per second the window aims for; 0 for the display's refresh rate, -1 for as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value >= -1 ? value : throw new ArgumentOutOfRangeException(nameof(TargetFrameRate), value, "Target frame rate must be positive, 0 for the display's rate, or -1 for no limit.");
    }

    /// <summary>Presents in step with the display's refresh (no tearing).</summary>
    public bool VSync { get; set; }

    /// <summary>Whether the window should cover the screen; the backend follows it.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Window size in pixels, set by the backend (used for camera aspect).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float ScreenAspect => ScreenHeight > 0 ? ScreenWidth / (float)ScreenHeight : 1f;

    /// <summary>Fills render textures on <see cref="RenderTexture.ReadPixels"/>; the desktop backend replaces the headless one.</summary>
    public IRenderTextureReader Reader { get; set; }

    /// <summary>The ray cast the headless reader uses; wired to the physics world by the host.</summary>
    public SceneRaycast? Raycast { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera" that draws to the window, else the first one drawing to the window.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.TargetTexture != null) continue;
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
                fallback ??= c;
            }
            return fallback;
        }
    }

    // Registries. Renderers are many: removal swaps with the last one. Cameras and lights keep their order.
    internal void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0 && r.registryIndex < renderers.Count && renderers[r.registryIndex] == r) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l)
    {
        if (lights.Contains(l)) return;
        lights.Add(l);
        LightsVersion++;
    }

    internal void Remove(Light l)
    {
        if (lights.Remove(l)) LightsVersion++;
    }
}
