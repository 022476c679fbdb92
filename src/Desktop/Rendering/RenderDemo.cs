/*
 * Builds a repeatable island scene in code and draws it through the desktop renderer, ending in a
 * screenshot. Run owns the session: it makes sure there is a window, has BuildScene fill a fresh
 * world, then steps and draws that world frame by frame. BuildScene first computes the
 * heightfield, because the terrain mesh, the scattered objects and the lamp posts all take their
 * heights from it. Those heights come from layered noise that is a pure function of seed and
 * position, while the scattering draws from one seeded random sequence. The class itself holds no
 * mutable state.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Desktop.Rendering;

/// <summary>A test scene for checking the renderer by eye and for measuring it.</summary>
public static class RenderDemo
{
    /// <summary>
    /// Used only when Run opens the window itself; a window that is already open keeps its own
    /// size.
    /// </summary>
    public const int Width = 1280, Height = 720;

    /// <summary>Opens a window, draws the test scene for a few frames, saves a screenshot and closes.</summary>
    public static void Run(string screenshotPath, int quality = 2, int frames = 4)
    {
        // Remembers who opened the window, so that a caller's window is still open after Run
        // returns.
        bool opened = false;
        if (!DesktopWindow.IsOpen) { DesktopWindow.Open(Width, Height, "Shadeborn render demo"); opened = true; }
        try
        {
            using var world = new World(7);
            BuildScene(world);
            world.Render.QualityLevel = quality;
            world.Render.TargetFrameRate = -1;
            // Declared after the world, so it is disposed first; both go before the finally block
            // closes the window the renderer draws to.
            using var renderer = new DesktopRenderer();
            for (int i = 0; i < frames; i++)
            {
                world.Step(1f / 60f);
                // Comes before the DrawFrame of the last pass, not after it. With frames at 0 the
                // loop body never runs and no screenshot is requested.
                if (i == frames - 1) renderer.TakeScreenshot(screenshotPath);
                renderer.DrawFrame(world);
            }
        }
        finally
        {
            if (opened) DesktopWindow.Close();
        }
    }

    /// <summary>
    /// Terrain from a seeded island heightfield with sea, 2000 boxes, spheres, trees and rocks,
    /// 8 lamps, a low evening sun with shadows, a moon, fog and the sky. Returns the main camera.
    /// </summary>
    public static Camera BuildScene(World world, int objects = 2000)
    {
        var scene = world.Render;
        var field = IslandHeightfield(11, 129, 2f);
        var terrainMat = new Material(ShaderKind.Lit, "Terrain");
        terrainMat.SetFloat("_Glossiness", 0.02f);
        Add(world, "Terrain", MeshFactory.Terrain(field, seed: 11), terrainMat, Vector3.Zero, Quaternion.Identity, Vector3.One);
        var water = new Material(ShaderKind.Water, "Sea");
        // The surface lies just below zero, between the sea bed at -4 and the inland ground, which
        // starts at 3. The plane reaches far past the 256-unit island.
        var sea = Add(world, "ocean", MeshFactory.Plane(900f, 900f, 8), water, new Vector3(0, -0.15f, 0), Quaternion.Identity, Vector3.One);
        sea.CastShadows = false;

        // The fixed seed repeats the layout only while the draws below keep their number and
        // order; one extra call shifts everything placed after it.
        var rng = new Random(5);
        // A few meshes are built once and shared by many objects, which differ by turn and scale.
        var trees = new Mesh[12];
        for (int i = 0; i < trees.Length; i++) trees[i] = MeshFactory.Tree(100 + i);
        var rocks = new Mesh[6];
        for (int i = 0; i < rocks.Length; i++) rocks[i] = MeshFactory.Rock(200 + i);
        var box = MeshFactory.Box();
        var sphere = MeshFactory.Sphere(0.5f, 12, 8);
        var plain = new Material(ShaderKind.Lit, "Vertex colour");
        var paints = new Material[8];
        string[] hex = { "#C0583A", "#D9A441", "#4C7FA8", "#8A6AA8", "#B8B2A0", "#6D8C54", "#A8483F", "#E0D7C0" };
        // The loop runs over paints but indexes hex, so the two arrays must stay the same length.
        for (int i = 0; i < paints.Length; i++) { paints[i] = new Material(ShaderKind.Lit, "Paint" + i) { Color = Color.FromHex(hex[i]) }; paints[i].SetFloat("_Glossiness", 0.25f); }

        int placed = 0, guard = 0;
        // The guard ends the search when too few spots qualify: 2000 objects get at most 80000
        // tries, and the scene may then hold fewer than asked for.
        while (placed < objects && guard++ < objects * 40)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 120f, z = (float)(rng.NextDouble() * 2 - 1) * 120f;
            float y = field.HeightAt(x, z);
            // Keeps objects off the beach, the sea bed and steep slopes. A rejected try has used
            // two random numbers and counts towards the guard, but not towards placed.
            if (y < 1.4f || field.SlopeAt(x, z) > 30f) continue;
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
            double kind = rng.NextDouble();
            // One draw picks the kind by cumulative limits: 60% trees, 15% rocks, 15% crates and
            // the remaining 10% balls.
            if (kind < 0.6)
            {
                float s = 0.8f + (float)rng.NextDouble() * 0.7f;
                Add(world, "Tree", trees[rng.Next(trees.Length)], plain, new Vector3(x, y - 0.1f, z), yaw, new Vector3(s));
            }
            else if (kind < 0.75)
            {
                float s = 0.6f + (float)rng.NextDouble() * 1.8f;
                Add(world, "Rock", rocks[rng.Next(rocks.Length)], plain, new Vector3(x, y - 0.1f * s, z), yaw, new Vector3(s));
            }
            else if (kind < 0.9)
            {
                var size = new Vector3(0.6f + (float)rng.NextDouble() * 1.6f, 0.5f + (float)rng.NextDouble() * 2.2f, 0.6f + (float)rng.NextDouble() * 1.6f);
                Add(world, "Crate", box, paints[rng.Next(paints.Length)], new Vector3(x, y + size.Y * 0.5f - 0.05f, z), yaw, size);
            }
            else
            {
                float d = 0.5f + (float)rng.NextDouble() * 1.3f;
                // The mesh has radius 0.5, so scale d makes a ball of diameter d, and raising it
                // by d / 2 rests it on the ground.
                Add(world, "Ball", sphere, paints[rng.Next(paints.Length)], new Vector3(x, y + d * 0.5f, z), yaw, new Vector3(d));
            }
            placed++;
        }

        // Lamps on a ring near the camera's view.
        var post = MeshFactory.Cylinder(0.08f, 3f, 6);
        var bulb = MeshFactory.Sphere(0.22f, 8, 6);
        var iron = new Material(ShaderKind.Lit, "Iron") { Color = Color.FromHex("#3A3A40") };
        var glow = new Material(ShaderKind.Unlit, "Bulb") { Color = Color.FromHex("#FFD27A") };
        // Eight lamps fill Shaders.MaxLamps, the size of the shaders' lamp arrays. They stand 45
        // degrees apart on an ellipse of radii 12 and 8.
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            float x = -38f + MathF.Cos(a) * 12f, z = -62f + MathF.Sin(a) * 8f;
            float y = field.HeightAt(x, z);
            Add(world, "LampPost", post, iron, new Vector3(x, y + 1.5f, z), Quaternion.Identity, Vector3.One);
            var lamp = world.CreateObject("Lamp", new Vector3(x, y + 3.1f, z));
            // The light on this same object sits at the bulb's centre, so the bulb is kept from
            // casting shadows around it.
            lamp.AddComponent<MeshRenderer>(r => { r.Mesh = bulb; r.SharedMaterial = glow; r.CastShadows = false; });
            lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = Color.FromHex("#FFB85C"); l.Intensity = 0.9f; l.Range = 8f; l.Shadows = LightShadows.Hard; });
        }

        var sun = world.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(24f, 60f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = Color.FromHex("#FFEBD2"); l.Intensity = 1.0f; l.Shadows = LightShadows.Soft; });
        var moon = world.CreateObject("Moon");
        // Reads the sun's direction, so the sun must be turned first. Surfaces facing away from
        // the sun get this weaker light.
        moon.Transform.Forward = -sun.Transform.Forward;
        moon.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = Color.FromHex("#6070A0"); l.Intensity = 0.15f; });

        scene.AmbientColor = Color.FromHex("#7A8090");
        scene.FogEnabled = true;
        scene.FogColor = Color.FromHex("#B4C6D6");
        scene.FogDensity = 0.0032f;
        var sky = scene.SkyMaterial!;
        sky.SetColor("_Tint", Color.FromHex("#8A8A8A"));
        sky.SetFloat("_Exposure", 0.75f);
        sky.SetFloat("_Rotation", 40f);
        scene.ColorGrading.Exposure = 0.3f;
        scene.ColorGrading.VignetteIntensity = 0.2f;

        var camObj = world.CreateObject("Main Camera", new Vector3(-62f, 34f, -108f));
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.LookAt(new Vector3(-10f, 2f, -20f));
        // Clearing to the fog colour lets distant surfaces fade into the same colour as the
        // background behind them.
        return camObj.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.Far = 600f; c.ClearColor = scene.FogColor; });
    }

    /// <summary>An island: seeded value-noise hills under a radial fall-off into the sea.</summary>
    public static Heightfield IslandHeightfield(int seed, int samples, float cellSize)
    {
        float size = (samples - 1) * cellSize;
        // The origin puts the middle sample at world zero; the x and z computed in the loop must
        // use the same offset, or noise and fall-off would drift from the terrain.
        var field = new Heightfield(samples, samples, cellSize, new Vector3(-size / 2f, 0f, -size / 2f));
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
            {
                float x = i * cellSize - size / 2f, z = j * cellSize - size / 2f;
                // Distance from the centre, where 1 means 45% of the size. The border lies at 50%,
                // so d is at least 1.11 there and the edge is under water whatever the size.
                float d = MathF.Sqrt(x * x + z * z) / (size * 0.45f);
                // For a size of 256, land keeps its full height out to about 63 units and is gone
                // at about 115.
                float fall = 1f - Smooth(0.55f, 1f, d);
                float hills = Fbm(seed, x * 0.018f, z * 0.018f);
                // Only noise above 0.45 raises a ridge. The shifted seed gives it a pattern
                // unrelated to the hills.
                float ridge = MathF.Max(0f, Fbm(seed + 3, x * 0.035f, z * 0.035f) - 0.45f) * 30f;
                // Blends inland height with a sea bed at -4. With hills 0.5, no ridge and fall
                // 0.5, that is 11 * 0.5 - 4 * 0.5 = 3.5.
                field[i, j] = (hills * 16f + ridge + 3f) * fall - 4f * (1f - fall);
            }
        return field;

        static float Smooth(float a, float b, float v) { float t = Math.Clamp((v - a) / (b - a), 0f, 1f); return t * t * (3f - 2f * t); }
    }

    private static float Fbm(int seed, float x, float z)
    {
        float v = 0f, a = 0.5f;
        // Four octaves weigh 0.5, 0.25, 0.125 and 0.0625, so the sum stays within 0 to 0.9375. The
        // seed step gives every octave its own lattice values.
        for (int o = 0; o < 4; o++) { v += a * ValueNoise(seed + o * 17, x, z); x *= 2.03f; z *= 2.03f; a *= 0.5f; }
        return v;
    }

    private static float ValueNoise(int seed, float x, float z)
    {
        // Floor, not a plain cast, because coordinates go negative: -0.3 belongs to cell -1 with
        // fraction 0.7, where a cast would give cell 0 and fraction -0.3.
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        // Eases the fractions so the slope is zero at lattice points and cells join without
        // creases.
        fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
        float a = Hash(seed, xi, zi), b = Hash(seed, xi + 1, zi), c = Hash(seed, xi, zi + 1), d = Hash(seed, xi + 1, zi + 1);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private static float Hash(int seed, int x, int z)
    {
        unchecked
        {
            // Relies on wrap-around: negative coordinates become large unsigned values and the
            // products overflow, even in a checked build.
            uint h = (uint)seed * 374761393u + (uint)x * 668265263u + (uint)z * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            // Keeps 24 bits, which a float holds exactly, and scales them to 0 to 1, both ends
            // included.
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static MeshRenderer Add(World world, string name, Mesh mesh, Material mat, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var o = world.CreateObject(name, pos);
        o.Transform.Rotation = rot;
        o.Transform.LocalScale = scale;
        // The material is shared, not per object, so a later change to it shows on all its users.
        // The renderer is returned for further settings, as the sea needs.
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = mat; });
    }
}
