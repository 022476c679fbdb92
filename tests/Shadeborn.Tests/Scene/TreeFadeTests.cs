/*
 * Checks that a tree standing between the camera and the player is hidden, and that it returns
 * once the view is clear. The test loads the island, moves the player in front of a tall tree,
 * lets the world run, then sends the player back to the spawn. After each move it compares three
 * views of the same trunk: its own visibility, the fade's hidden list and its matrix in the merged
 * batch.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.Rendering;
using Shadeborn.Game.Camera;
using Shadeborn.Game.Content.Scene;

namespace Shadeborn.Tests.Scene;

public sealed class TreeFadeTests
{
    [Fact]
    public void TreeBetweenTheCameraAndThePlayerIsHiddenAndComesBackWhenClear()
    {
        using var world = IslandSceneFixture.Load();
        var layout = IslandSceneInfo.instance!.layout!;
        IslandSceneFixture.Run(world, 0.2f);
        var player = world.FindWithTag("Player")!;
        var camera = world.FindComponent<CameraController>()!;
        var fade = camera.SceneObject.GetComponent<TreeFade>()!;

        // A tree that cannot be felled, with the player 3.5 m in front of it (the camera looks along +Z from behind).
        var tree = layout.Trees.First(t => !t.Harvestable && t.Height > 5f && t.Position.Z > layout.Spawn.Position.Z + 10f);
        // Looked up before the player moves, so the same renderer is followed through hiding and
        // return.
        var model = ModelAt(world, tree.Position);
        Teleport(player, new Vector3(tree.Position.X, layout.HeightAt(tree.Position.X, tree.Position.Z + 3.5f) + 0.05f, tree.Position.Z + 3.5f));
        IslandSceneFixture.Run(world, 0.1f);
        Assert.False(model.Visible, $"the tree at {tree.Position} stands in front of the camera at {camera.Transform.Position}");
        Assert.Contains(model, fade.Hidden);
        // Trees draw merged by ground patch: the hidden one's part collapses, its neighbours stay drawn.
        var batch = model.BatchedIn!.Parts!;
        // A member's place in the list is also its index in the matrices, so this slot serves both
        // checks.
        int slot = batch.Members.ToList().IndexOf(model);
        // The matrices are read only after a refresh, here and after the return.
        batch.Refresh();
        Assert.Equal(PartBatch.Collapsed, batch.Matrices[slot]);
        Assert.Contains(batch.Matrices.ToArray(), m => m != PartBatch.Collapsed);

        // The chosen tree is over 10 m ahead of the spawn in Z, so from there it no longer lies
        // between camera and player.
        Teleport(player, layout.Spawn.Position + new Vector3(0f, 0.05f, 0f));
        IslandSceneFixture.Run(world, 0.1f);
        Assert.True(model.Visible);
        Assert.Empty(fade.Hidden);
        batch.Refresh();
        Assert.Equal(model.Transform.WorldMatrix, batch.Matrices[slot]);
    }

    private static MeshRenderer ModelAt(World world, Vector3 at)
    {
        // Name and layer narrow the search to trunks; the nearest to the layout's position is
        // taken, and First throws if there are none.
        var renderers = world.Render.Renderers.Where(r => r.SceneObject.Name == VegetationStep.ModelName && r.SceneObject.Layer == SceneLayers.Trunks);
        return renderers.OrderBy(r => Vector3.DistanceSquared(r.Transform.Position, at)).First();
    }

    private static void Teleport(SceneObject player, Vector3 at)
    {
        player.Transform.Position = at;
        player.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }
}
