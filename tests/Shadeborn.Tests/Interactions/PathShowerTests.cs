/*
 * Checks on the loaded island scene that a path marker's agent speed falls as the marker gets
 * farther from the player, and that showing a path starts the marker near the player.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Navigation;
using Shadeborn.Game.Interactions;
using Shadeborn.Tests.Scene;

namespace Shadeborn.Tests.Interactions;

public sealed class PathShowerTests
{
    /// <summary>
    /// The values fit a straight line from 6 at the player down to 1 at 10 units: at 5 units, 6 - 5
    /// * 0.5 = 3.5. At 12 the speed is 0, not minSpeed.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f)]
    [InlineData(9.9f, 1.05f)]
    [InlineData(5f, 3.5f)]
    [InlineData(0f, 6f)]
    public void TheMarkerSlowsWithDistanceFromThePlayerAndStopsPastItsLimit(float distance, float speed)
    {
        using var world = IslandSceneFixture.Load();
        var player = world.FindWithTag("Player")!;
        var marker = world.CreateObject("Path Marker", player.Transform.Position + new Vector3(distance, 0f, 0f));
        var agent = marker.AddComponent<NavMeshAgent>();
        var shower = marker.AddComponent<pathShowerScript>(p => { p.playerT = player; p.agent = agent; p.minSpeed = 1f; p.maxSpeed = 6f; });
        // Keeps the agent from moving the marker while its speed is checked.
        agent.Enabled = false;
        world.Step(IslandSceneFixture.Frame);
        Assert.Equal(speed, agent.Speed, 2);

        agent.Enabled = true;
        shower.showPathTo(world.Find("Island")!);
        Assert.True(Vector3.Distance(marker.Transform.Position, player.Transform.Position) < 1.5f, "the marker did not start at the player");
    }
}
