/*
 * Tests trigger volumes that react to the player, first alone and then as weapon unlocks on the
 * island. The first test builds a bare world with one trigger sphere and moves a tagged body in
 * and out of it, counting the calls. The second loads the island, moves the real player in and out
 * of a place twice, and reads the outcome from the weapons manager, the notification log and the
 * trigger object. Both move bodies by setting positions, so the world has to step after each move
 * for the overlap to be noticed.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Content.Island;
using Shadeborn.Game.Content.Scene;
using Shadeborn.Game.Interactions;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Scene;

public sealed class WeaponUnlockTests
{
    private const float Step = 0.02f;

    /// <summary>A body of <paramref name="tag"/> passes through a trigger event's volume <paramref name="passes"/> times.</summary>
    [Theory]
    [InlineData("Player", true, 2, 1, true)]
    [InlineData("Player", false, 3, 3, false)]
    [InlineData("Enemy", true, 2, 0, false)]
    [InlineData("Untagged", false, 1, 0, false)]
    public void TriggerEventRunsItsEventWhenThePlayerEnters(string tag, bool destroyAfterTrigger, int passes, int expectedCalls, bool expectGone)
    {
        using var world = new World();
        var area = world.CreateObject("Area", Vector3.Zero);
        area.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        int calls = 0;
        var trigger = area.AddComponent<TriggerEvent>(t => t.destroyAfterTrigger = destroyAfterTrigger);
        trigger._Event.AddCall(() => calls++);
        var mover = world.CreateObject("Mover", new Vector3(-4f, 0f, 0f));
        mover.Tag = tag;
        mover.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        mover.AddComponent<Rigidbody>(b => b.IsKinematic = true);

        // The radii add up to 1.4, so the body overlaps at the centre and is well clear at 4
        // units. Stepping outside as well ends the overlap, which makes the next pass a new entry:
        // three passes give three calls when the trigger stays, but two passes give one call when
        // it is destroyed.
        for (int pass = 0; pass < passes; pass++)
        {
            mover.Transform.Position = new Vector3(0f, 0f, 0f);
            world.Step(Step);
            world.Step(Step);
            mover.Transform.Position = new Vector3(-4f, 0f, 0f);
            world.Step(Step);
            world.Step(Step);
        }

        Assert.Equal(expectedCalls, calls);
        Assert.Equal(expectGone, area.IsRemoved);
        Assert.False(mover.IsRemoved);
    }

    /// <summary>The player walking into the chest, the shrine or the campfire unlocks that place's weapon, once.</summary>
    [Theory]
    [InlineData(IslandNames.BowChest, 3, "Bow")]
    [InlineData(IslandNames.StrengthShrine, 2, "Spear")]
    [InlineData(IslandNames.Campfire, 1, "Axe")]
    public void WalkingIntoAPlaceUnlocksItsWeaponOnce(string placeName, int index, string weapon)
    {
        using var world = IslandSceneFixture.Load();
        IslandSceneFixture.Run(world, 0.2f);
        var player = world.FindWithTag("Player")!;
        var weapons = player.GetComponent<PlayerController>()!.WeaponsManager!;
        var place = IslandSceneFixture.FindUnderIsland(world, placeName)!;
        // The chest and the campfire wait switched off for their chapters; switch them on as those do.
        place.SetActive(true);
        // The place's own switch is not enough: a switched-off parent would still keep it
        // inactive.
        Assert.True(place.ActiveInHierarchy, $"{placeName} is switched off");
        Assert.False(weapons.IsUnlocked(index));
        // Fetched before the visits, because the trigger is gone afterwards and its removal is
        // checked through this reference.
        var trigger = place.Transform.Children.Single(c => c.SceneObject.Name == WeaponUnlockStep.TriggerName).SceneObject;

        // Both points are in the place's local space, so they follow its position and rotation on
        // the island.
        var inside = place.Transform.TransformPoint(new Vector3(0f, 0.3f, -1.2f));
        var outside = place.Transform.TransformPoint(new Vector3(0f, 0.5f, -8f));
        // The second visit shows that walking in again neither unlocks nor announces the weapon a
        // second time.
        for (int visit = 0; visit < 2; visit++)
        {
            Teleport(player, inside);
            IslandSceneFixture.Run(world, 0.3f);
            Teleport(player, outside);
            IslandSceneFixture.Run(world, 0.3f);
        }

        Assert.True(weapons.IsUnlocked(index), $"{weapon} is not unlocked: '{weapons.weaponsUnlocked}'");
        // One character per weapon, with only the first unlocked at the start. Index 2 turns 1000
        // into 1010, so unlocking any other weapon by mistake would fail too.
        var expected = "1000".ToCharArray();
        expected[index] = '1';
        Assert.Equal(new string(expected), weapons.weaponsUnlocked);
        // Filtered by heading, so notifications about other things do not disturb the count of
        // one.
        var unlocks = NotificationLog.For(world).Where(n => n.Heading == weaponsManager.UnlockHeading).ToList();
        Assert.Equal("You Have Unlocked " + weapon, Assert.Single(unlocks).Text);
        Assert.True(trigger.IsRemoved, "the unlock trigger stayed after it fired");
        Assert.False(place.IsRemoved, "the place went with its trigger");
        // Unlocking does not equip.
        Assert.Equal(0, weapons.currentWeaponIndex);
    }

    private static void Teleport(SceneObject player, Vector3 at)
    {
        player.Transform.Position = at;
        var body = player.GetComponent<Rigidbody>()!;
        // Without this, speed gathered before the move would carry the player away from the chosen
        // point.
        body.Velocity = Vector3.Zero;
    }
}
