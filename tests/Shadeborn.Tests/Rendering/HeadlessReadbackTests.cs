/*
 * Checks that a render texture read without a window is filled by one ray cast per pixel, through
 * the camera that targets it. Ball puts a coloured object in the world and a matching sphere in
 * SphereScene, whose Cast is given to the world as its ray cast; SunCheck adds the camera and its
 * texture. ReadPixels then turns hits into colours for the tests to look up. Raycast must be set
 * before the read, or only background comes out.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Tests.Rendering;

public sealed class HeadlessReadbackTests
{
    // Stands in for the physics ray cast: analytic spheres, layer mask honoured.
    private sealed class SphereScene
    {
        public readonly List<(Vector3 c, float r, SceneObject obj)> Spheres = new();
        public int Casts;

        /// <summary>
        /// Keeps the nearest near root over the spheres, which needs d to be of unit length. From
        /// zero along +Z, a sphere of radius 12 at z = 20 gives b = -20, disc = 144 and t = 8. A
        /// ray starting inside a sphere has a negative root and misses it.
        /// </summary>
        public bool Cast(Vector3 o, Vector3 d, float max, int mask, out SceneObject? hit)
        {
            Casts++;
            hit = null;
            float best = max;
            foreach (var (c, r, obj) in Spheres)
            {
                if ((mask & (1 << obj.Layer)) == 0) continue;
                var oc = o - c;
                float b = Vector3.Dot(oc, d), disc = b * b - (oc.LengthSquared() - r * r);
                if (disc < 0) continue;
                float t = -b - MathF.Sqrt(disc);
                if (t >= 0 && t < best) { best = t; hit = obj; }
            }
            return hit != null;
        }
    }

    /// <summary>
    /// The object gets no mesh and is seen only through the sphere added to s, so moving the object
    /// later would not move what the rays hit.
    /// </summary>
    private static SceneObject Ball(World world, SphereScene s, Vector3 c, float r, Color color, int layer = 0)
    {
        var o = world.CreateObject("Ball", c);
        o.Layer = layer;
        o.AddComponent<MeshRenderer>(m => m.SharedMaterial = new Material { Color = color });
        s.Spheres.Add((c, r, o));
        return o;
    }

    private static (Camera cam, RenderTexture rt) SunCheck(World world, int size = 8)
    {
        var rt = new RenderTexture(size, size);
        var cam = world.CreateObject("SunCheck").AddComponent<Camera>(c =>
        {
            c.TargetTexture = rt;
            c.ClearMode = CameraClear.SolidColor;
            c.ClearColor = Color.White;
            c.Far = 50f;
        });
        return (cam, rt);
    }

    [Fact]
    public void PixelsComeOutBottomUpWithRightOnTheRight()
    {
        using var world = new World(1);
        var s = new SphereScene();
        world.Render.Raycast = s.Cast;
        Ball(world, s, new Vector3(3f, 0f, 10f), 1.6f, Color.Red);
        Ball(world, s, new Vector3(0f, 3f, 10f), 1.6f, Color.Blue);
        var (_, rt) = SunCheck(world);

        var px = rt.ReadPixels();

        Assert.Same(rt.Pixels, px);
        Assert.Equal(64, s.Casts);
        var red = Color.Red;
        var blue = Color.Blue;
        var white = Color.White;
        Assert.Equal(red, rt.GetPixel(6, 4));   // +X is the right of the picture
        Assert.Equal(blue, rt.GetPixel(4, 6));  // +Y is up: a high row index, rows run bottom-up
        Assert.Equal(white, rt.GetPixel(1, 1));
        Assert.Equal(white, rt.GetPixel(4, 1));
        // The first 32 entries are the four lower rows and i % 8 < 4 their left half, where a
        // picture mirrored left to right would show red.
        Assert.DoesNotContain(red, px.Take(32).Where((_, i) => i % 8 < 4));
    }

    [Fact]
    public void CameraLayersAndAimDecideWhatIsSeen()
    {
        using var world = new World(1);
        var s = new SphereScene();
        world.Render.Raycast = s.Cast;
        Ball(world, s, new Vector3(10f, 0f, 0f), 3f, Color.Green, layer: 4);
        var (cam, rt) = SunCheck(world, 4);

        rt.ReadPixels();
        Assert.All(rt.Pixels, p => Assert.Equal(Color.White, p)); // looking along +Z, the ball is beside

        cam.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // yaw +90: forward turns to +X
        rt.ReadPixels();
        Assert.Equal(Color.Green, rt.GetPixel(2, 2));

        // Clears only bit 4, the ball's layer, while the aim stays the same, so the mask alone
        // must turn the picture white.
        cam.LayerMask = ~(1 << 4);
        rt.ReadPixels();
        Assert.All(rt.Pixels, p => Assert.Equal(Color.White, p));
    }

    [Fact]
    public void AnOccluderNeverReadsAsBackgroundEvenInTheBackgroundColour()
    {
        using var world = new World(1);
        var s = new SphereScene();
        world.Render.Raycast = s.Cast;
        var (cam, rt) = SunCheck(world, 2);
        Ball(world, s, new Vector3(0f, 0f, 20f), 12f, cam.ClearColor);
        Assert.True(s.Cast(Vector3.Zero, Vector3.UnitZ, 50f, ~0, out _), "fixture: the ball is in view");
        rt.ReadPixels();
        var bg = cam.ClearColor;
        // The ball has the clear colour, so a plain copy of it would give a squared distance of 0
        // and fail.
        Assert.All(rt.Pixels, p => Assert.True(Color.SqrDistance(p, bg) >= 9.9999994e-11f));
    }

    [Fact]
    public void WithoutARayCastEveryPixelIsBackgroundAndAnUnusedTextureRefusesToRead()
    {
        using var world = new World(1);
        var (cam, rt) = SunCheck(world, 3);
        cam.ClearColor = new Color(0f, 0f, 0f, 1f);
        // Dirties the middle of the 3 by 3 picture, so a read that left old pixels in place would
        // fail.
        rt.Pixels[4] = Color.FromBytes(9, 9, 9);
        rt.ReadPixels();
        Assert.All(rt.Pixels, p => Assert.Equal(Color.Black, p));

        // No camera targets this texture, so the read must throw, with the texture's name in the
        // message.
        var loose = new RenderTexture(2, 2, "Loose");
        var e = Assert.Throws<InvalidOperationException>(() => loose.ReadPixels());
        Assert.Contains("Loose", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.GetPixel(3, 0));
    }
}
