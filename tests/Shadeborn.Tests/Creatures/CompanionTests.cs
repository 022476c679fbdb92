using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Game.Creatures;
using static Shadeborn.Tests.Creatures.CreatureFixture;

namespace Shadeborn.Tests.Creatures;

public class CompanionTests
{
    private static AIBehabiourScript Companion(World world, SceneObject leader) =>
        Combatant(world, Centre, tag: "Ally", configure: a =>
        {
            a.AIState = AIBehabiourScript.Following;
            a.targetToFollow = leader;
            a.walkSpeed = 2f;
            a.runSpeed = 6f;
            a.enemyTags = new List<string> { "Enemy", "Wild Animal" };
        });

    // Runs beyond hearing (10 m), walks beyond the attack distance (2 m), stops inside it.
    [Theory]
    [InlineData(15f, 6f, false)]
    [InlineData(5f, 2f, false)]
    [InlineData(1.5f, 0f, true)]
    public void A_follower_runs_walks_or_stops_by_distance_and_aims_two_metres_short(float distance, float speed, bool stopped)
    {
        using var world = FlatWorld();
        var leader = world.CreateObject("Leader", At(distance, 0f));
        var ai = Companion(world, leader);
        Run(world, 2f / 60f);
        Assert.Equal(stopped, ai.agent!.IsStopped);
        if (!stopped) Assert.Equal(speed, ai.agent.Speed);
        var aim = leader.Transform.Position - Vector3.Normalize(leader.Transform.Position - ai.Transform.Position) * 2f;
        Assert.True(Vector3.Distance(aim, ai.agent.Destination) < 0.05f, $"aims at {ai.agent.Destination}, expected {aim}");
    }

    [Fact]
    public void A_follower_fights_what_comes_near_and_drops_the_fight_to_catch_up()
    {
        using var world = FlatWorld();
        var leader = world.CreateObject("Leader", At(3f, 180f));
        var ai = Companion(world, leader);
        var foe = Prey(world, At(6f, 0f), tag: "Wild Animal", name: "Boar");
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Alert, ai.AIState);
        Assert.Same(foe, ai.ClosestEnemy);
        Assert.Equal(AIBehabiourScript.Following, ai.PreviousAIState);

        // One frame after the leader is more than the sight radius plus 2 m away, the companion follows again.
        leader.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, -22.5f);
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Following, ai.AIState);

        // Far from its leader it ignores foes, even close ones.
        leader.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, -25f);
        foe.Transform.Position = ai.Transform.Position + new Vector3(0f, 0f, 1f);
        world.Step(Dt);
        Assert.Equal(AIBehabiourScript.Following, ai.AIState);
    }

    [Fact]
    public void A_follower_catches_up_with_a_leader_who_walks_away()
    {
        using var world = FlatWorld();
        var leader = world.CreateObject("Leader", new Vector3(10f, 0f, 10f));
        var ai = Combatant(world, new Vector3(8f, 0f, 8f), tag: "Ally", configure: a =>
        {
            a.AIState = AIBehabiourScript.Following;
            a.targetToFollow = leader;
            a.runSpeed = 6f;
        });
        // A leader walking faster than the follower's walk is kept at about hearing range: run beyond it, walk inside.
        for (int i = 0; i < 480; i++)
        {
            leader.Transform.Position += new Vector3(0f, 0f, 4f * Dt);
            world.Step(Dt);
        }
        Assert.InRange(Vector3.Distance(ai.Transform.Position, leader.Transform.Position), 8f, 11.5f);

        // Once the leader stands, the follower closes in and stops about two metres short.
        Run(world, 8f);
        Assert.InRange(Vector3.Distance(ai.Transform.Position, leader.Transform.Position), 1.5f, 2.6f);
        Assert.True(ai.agent!.Velocity.Length() < 0.1f);
    }
}
