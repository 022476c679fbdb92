using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Content;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Lighting;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.DayNight;
using Shadeborn.Tests.Scene;
using Xunit;

namespace Shadeborn.Tests.Rendering;

public class CullingTests
{
    /// <summary>
    /// From several spots and headings on the island, every renderer with a vertex or face centre the
    /// camera's own projection puts on screen passes the frustum test the renderer culls with, and
    /// the test still leaves out a good part of the island.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spots))]
    public void CullingKeepsEverythingTheCameraSees(float x, float y, float z, float yaw, float pitch)
    {
        var (world, cam, far) = View(x, y, z, yaw, pitch);
        using var _ = world;
        var (seen, culled) = KeepsWhatItSees(world, cam, far);
        Assert.True(seen > 0, "the camera sees nothing");
        Assert.True(culled > world.Render.Renderers.Count / 5, $"only {culled} of {world.Render.Renderers.Count} culled");
    }

    public static TheoryData<float, float, float, float, float> Spots => new()
    {
        { 0f, 10f, 0f, 0f, 10f },
        { 40f, 6f, -30f, 135f, 5f },
        { -60f, 25f, 50f, 250f, 30f },
        { 10f, 3f, 80f, 180f, -5f },
    };

    /// <summary>The island with its camera at a spot and heading, and the distance the renderer culls at there.</summary>
    private static (World world, Camera cam, float far) View(float x, float y, float z, float yaw, float pitch)
    {
        var world = IslandSceneFixture.Load();
        var cam = world.Render.MainCamera!;
        cam.Transform.Position = new Vector3(x, y, z);
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * Mathx.Deg2Rad, pitch * Mathx.Deg2Rad, 0f);
        return (world, cam, MathF.Min(cam.Far, 200f));
    }

    /// <summary>
    /// From the same spots, every part of a batch that the camera sees is drawn by the runs the renderer draws the
    /// batch in, at every level of the batch; and the runs leave out parts the camera does not see.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spots))]
    public void BatchRunsKeepEveryPartTheCameraSees(float x, float y, float z, float yaw, float pitch)
    {
        var (world, cam, far) = View(x, y, z, yaw, pitch);
        using var _ = world;
        var frustum = new ViewFrustum();
        frustum.Set(cam.ViewMatrix, cam.FieldOfView, cam.Aspect, cam.Near, far);

        int seen = 0, left = 0;
        var runs = new PartSpan[4];
        foreach (var r in world.Render.Renderers)
        {
            if (r.Parts == null || !frustum.Intersects(r.WorldBounds)) continue;
            var meshes = r.Lod == null ? new[] { r.Mesh! } : Enumerable.Range(0, r.Lod.Count).Select(k => r.Lod[k]);
            foreach (var mesh in meshes)
            {
                var spans = mesh.PartSpans;
                Assert.NotNull(spans);
                int n = r.Parts.VisibleRuns(frustum, mesh, runs, 48);
                var p = DrawnPositions(r, mesh);
                for (int part = 0; part < spans.Length; part++)
                {
                    var s = spans[part];
                    bool drawn = runs.Take(n).Any(run => run.FirstIndex <= s.FirstIndex && s.FirstIndex + s.IndexCount <= run.FirstIndex + run.IndexCount);
                    if (!drawn) left++;
                    if (s.IndexCount == 0 || !OnScreen(cam, far, mesh.Indices.AsSpan(s.FirstIndex, s.IndexCount), p)) continue;
                    seen++;
                    Assert.True(drawn, $"{r.Parts.Members[part].SceneObject.Name} in {mesh.Name} is on screen but not drawn");
                }
            }
        }
        Assert.True(seen > 0, "the camera sees no batched part");
        Assert.True(left > 0, "every part of every batch on screen is drawn");
    }

    /// <summary>
    /// The sun check's narrow view from beside trees, towards a low, a high and a setting sun: whatever
    /// it sees is kept, and the ground it stands on is left out where the sphere around each box kept
    /// most of it.
    /// </summary>
    [Fact]
    public void The_sun_check_keeps_what_it_sees_and_leaves_out_the_ground_below_it()
    {
        using var world = IslandSceneFixture.Load();
        var cam = world.FindComponent<SunlightEffect>()!.sunCheckCamera!;
        var layout = LayoutCache.Get(IslandSceneBuilder.IslandSeed);
        float sunDirection = LightingCatalog.Load().SunDirection;
        int seen = 0, boxes = 0, spheres = 0;
        foreach (var tree in layout.Trees.Take(6))
            foreach (float minute in new[] { 460f, 720f, 990f })
            {
                var at = tree.Position + new Vector3(1.6f, 0f, 0f);
                at.Y = layout.HeightAt(at.X, at.Z) + SunExposureStep.CheckHeight;
                cam.Transform.Position = at;
                cam.Transform.Forward = -Vector3.Transform(Vector3.UnitZ, LightManager.SunRotation(minute / 1440f, sunDirection));
                seen += KeepsWhatItSees(world, cam, cam.Far).seen;
                var frustum = new ViewFrustum();
                frustum.Set(cam.ViewMatrix, cam.FieldOfView, cam.Aspect, cam.Near, cam.Far);
                foreach (var r in world.Render.Renderers)
                {
                    if (r.Mesh == null || !cam.DrawsLayer(r.SceneObject.Layer)) continue;
                    if (frustum.Intersects(r.WorldBounds)) boxes++;
                    if (frustum.Intersects(r.WorldBounds.Center, r.WorldBounds.Extents.Length())) spheres++;
                }
            }
        Assert.True(seen > 0, "no tree shades the sun check anywhere");
        Assert.True(boxes * 2 < spheres, $"the boxes keep {boxes} draws, the spheres {spheres}");
    }

    /// <summary>Every renderer the camera draws with a vertex or face centre on its screen passes the culling test; how many were seen and culled.</summary>
    private static (int seen, int culled) KeepsWhatItSees(World world, Camera cam, float far)
    {
        var frustum = new ViewFrustum();
        frustum.Set(cam.ViewMatrix, cam.FieldOfView, cam.Aspect, cam.Near, far);
        int seen = 0, culled = 0;
        foreach (var r in world.Render.Renderers)
        {
            if (r.Mesh == null || !cam.DrawsLayer(r.SceneObject.Layer)) continue;
            bool kept = frustum.Intersects(r.WorldBounds);
            if (!kept) culled++;
            var meshes = r.Lod == null ? new[] { r.Mesh } : Enumerable.Range(0, r.Lod.Count).Select(k => r.Lod[k]);
            foreach (var mesh in meshes)
                if (OnScreen(cam, far, mesh, DrawnPositions(r, mesh)))
                {
                    seen++;
                    Assert.True(kept, $"{r.SceneObject.Name} ({mesh.Name}) is on screen but culled");
                    break;
                }
        }
        return (seen, culled);
    }

    /// <summary>Where the backend puts a mesh's vertices in the world: a part batch moves each by its part's matrix.</summary>
    internal static Vector3[] DrawnPositions(MeshRenderer r, Mesh mesh)
    {
        var world = r.Transform.WorldMatrix;
        var parts = r.Parts;
        if (parts != null) parts.Refresh();
        var p = new Vector3[mesh.VertexCount];
        for (int i = 0; i < p.Length; i++)
            p[i] = parts != null && mesh.Parts != null
                ? Vector3.Transform(Vector3.Transform(mesh.Positions[i], parts.Matrices[mesh.Parts[i]]), world)
                : Vector3.Transform(mesh.Positions[i], world);
        return p;
    }

    private static bool OnScreen(Camera cam, float far, Mesh mesh, Vector3[] p) => OnScreen(cam, far, mesh.Indices, p);

    private static bool OnScreen(Camera cam, float far, ReadOnlySpan<int> idx, Vector3[] p)
    {
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = p[idx[t]];
            var b = p[idx[t + 1]];
            var c = p[idx[t + 2]];
            if (a == b && b == c) continue; // a hidden part's triangles, collapsed onto one point
            if (Visible(a) || Visible(b) || Visible(c) || Visible((a + b + c) / 3f)) return true;
        }
        return false;

        bool Visible(Vector3 w)
        {
            var v = cam.WorldToViewportPoint(w);
            return v.Z > cam.Near && v.Z < far && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        }
    }
}
