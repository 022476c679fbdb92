/*
 * Checks knockbackEffector, which pushes nearby bodies that carry a listed tag once and later
 * removes its own object. Body and Smash set up targets around an effect at the origin, and a
 * physics step then turns the push into velocity that the tests measure.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Player;
using static Shadeborn.Tests.Fighting.FightFixture;

namespace Shadeborn.Tests.Fighting;

public class KnockbackTests
{
    private static Rigidbody Body(World world, string name, string tag, Vector3 at)
    {
        var o = world.CreateObject(name, at);
        o.Tag = tag;
        o.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        // Without gravity, the push is the only thing that changes a body's velocity, so it can be
        // compared exactly.
        return o.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Mass = 80f; });
    }

    private static SceneObject Smash(World world, params string[] tags)
    {
        var fx = world.CreateObject("smash", Vector3.Zero);
        fx.AddComponent<knockbackEffector>(k => { k.tagsToEffect = tags.ToList(); k.radius = 5f; k.force = 10f; });
        return fx;
    }

    [Fact]
    public void Pushes_tagged_bodies_away_and_up_once_ignores_the_rest_and_removes_itself_after_a_second()
    {
        using var world = new World();
        // The targets cover the different cases: a listed tag within the radius of 5, an unlisted
        // tag at the same distance, a listed tag out of reach at 9, and a wall with a collider but
        // no Rigidbody.
        var enemy = Body(world, "boar", "Enemy", new Vector3(2.5f, 0f, 0f));
        var player = Body(world, "player", "Player", new Vector3(-2.5f, 0f, 0f));
        var far = Body(world, "far", "Enemy", new Vector3(0f, 0f, 9f));
        world.CreateObject("wall", new Vector3(0f, 0f, 1f)).AddComponent<BoxCollider>();
        var fx = Smash(world, "Enemy");
        world.Step(0.02f); // one physics step applies the push

        // Half way out: half the force, as a change of velocity whatever the mass.
        Assert.InRange(enemy.Velocity.Length(), 4.9f, 5.1f);
        Assert.True(enemy.Velocity.X > 0f && enemy.Velocity.Y > 0f);
        Assert.Equal(Vector3.Zero, player.Velocity);
        Assert.Equal(Vector3.Zero, far.Velocity);

        var once = enemy.Velocity;
        // The runs end about 0.52 s and 1.12 s after the start, on either side of the one second
        // the effect lives.
        Run(world, 0.5f);
        Assert.Equal(once, enemy.Velocity);
        Assert.False(fx.IsRemoved);
        Run(world, 0.6f);
        Assert.True(fx.IsRemoved);
    }

    [Fact]
    public void A_tag_listed_twice_pushes_twice()
    {
        using var world = new World();
        var a = Body(world, "a", "Enemy", new Vector3(2.5f, 0f, 0f));
        // Each entry in the list pushes on its own, so the same body gets 5 + 5 = 10.
        Smash(world, "Enemy", "Enemy");
        world.Step(0.02f); // one physics step applies the push
        Assert.InRange(a.Velocity.Length(), 9.8f, 10.2f);
    }
}
