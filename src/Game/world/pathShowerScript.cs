using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;

namespace Shadeborn.Game.Interactions;

/// <summary>A path marker that runs from the player towards a target, slowing and stopping as it gets away.</summary>
public class pathShowerScript : Component
{
    /// <summary>How far from the player the marker looks for a start on the mesh.</summary>
    public const float StartSearchRadius = 10f;

    public SceneObject playerT = null!;
    public NavMeshAgent agent = null!;
    public float stopDistanceFromPlayer = 10f;
    public float minSpeed = 1f;
    public float maxSpeed = 6f;

    public void showPathTo(SceneObject target)
    {
        SceneObject.SetActive(true);
        var mesh = World.Navigation.Mesh;
        // No ground near the player: the marker stays where it is rather than appearing off the mesh.
        if (mesh == null || !mesh.SamplePosition(playerT.Transform.Position, StartSearchRadius, out var start)) return;
        agent.Warp(start);
        agent.SetDestination(target.Transform.Position);
    }

    protected override void OnFrame()
    {
        float d = System.Numerics.Vector3.Distance(Transform.Position, playerT.Transform.Position);
        agent.Speed = d > stopDistanceFromPlayer ? 0f
            : minSpeed + Mathx.Clamp(1f - d / stopDistanceFromPlayer, 0f, 1f) * (maxSpeed - minSpeed);
    }
}
