using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.App;
using Shadeborn.Engine.Physics;
using Shadeborn.Game;
using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Creatures;
using Shadeborn.Game.DayNight;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;
using Shadeborn.Game.Skills;

namespace Shadeborn.FrameProbe;

/// <summary>
/// The island in a steady fight: creatures of every kind round the player hunting and striking it, the
/// player standing its ground, swinging and casting two spells, a pop-up raised and the bars and their
/// texts moving. Nobody dies (the designers' switch), so the fight goes on for as long as it is stepped.
/// </summary>
internal sealed class FightingIsland
{
    public const int CycleFrames = 240;
    private const float Dt = 1f / 60f;
    private static readonly string[] Kinds = { "Boar", "Wolf", "Skeleton", "Goblin" };

    public required World World { get; init; }
    public required PlayerController Player { get; init; }
    public required List<HealthManager> Creatures { get; init; }
    public required List<AIBehabiourScript> Fighters { get; init; }
    /// <summary>Where the player stands its ground: blows and smashes push it about, so each cycle puts it back.</summary>
    public required Vector3 Stand { get; init; }

    private readonly notificationScript.NotificationData popup = new(null, "Steady", "A pop-up in the fight", 1f, 1f);
    private readonly List<spellEffects> spells = new(16);

    public int BlowsOnPlayer, BlowsOnCreatures, CreaturesHurt, LiveSpells, Popups, HpTextChanges, CreaturesFighting;

    public static FightingIsland Start(int seed)
    {
        var world = new World(seed);
        GameBootstrap.Install(world, new RunOptions { Headless = true });
        // The flame jet in slot 1 and the ember ring in slot 2, both at level 3.
        world.Store.SetString("skillContainer2", "3300");
        world.Store.SetString("EquippedSkill", "2021NNNN");
        world.Scenes.LoadNow(GameBootstrap.IslandScene);
        StoryStep.SkipOpening(world, Dt);
        var player = world.FindComponent<PlayerController>() ?? throw new InvalidOperationException("The island has no player.");
        player.health.cannotDie = true;
        var creatures = new List<HealthManager>();
        var fighters = new List<AIBehabiourScript>();
        var centre = player.Transform.Position;
        for (int i = 0; i < 8; i++)
        {
            float angle = i * 2.39996f, radius = 5f + 4f * ((i * 0.618034f) % 1f);
            var at = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (!world.Navigation.SamplePosition(at, 8f, out var ground)) ground = centre;
            var creature = CreatureFactory.Create(world, Kinds[i % Kinds.Length], ground, new CreatureOptions { Name = $"Fighter {i}", Player = player.SceneObject });
            var health = creature.GetComponent<HealthManager>()!;
            health.cannotDie = true;
            creatures.Add(health);
            if (creature.GetComponent<AIBehabiourScript>() is { } ai) fighters.Add(ai);
        }
        // The island's own creatures near by join in; they do not die either (a death is a one-off, not a steady frame).
        var everyone = new List<HealthManager>();
        world.FindComponents(everyone);
        foreach (var h in everyone) h.cannotDie = true;
        var fight = new FightingIsland { World = world, Player = player, Creatures = creatures, Fighters = fighters, Stand = centre };
        player.health.hitSmall.AddListener(() => fight.BlowsOnPlayer++);
        player.health.hitLarge.AddListener(() => fight.BlowsOnPlayer++);
        foreach (var h in creatures)
        {
            h.hitSmall.AddListener(() => fight.BlowsOnCreatures++);
            h.hitLarge.AddListener(() => fight.BlowsOnCreatures++);
        }
        return fight;
    }

    /// <summary>True once the sun's warning pop-ups have shown.</summary>
    public bool BurnWarned => World.FindComponent<SunlightEffect>()?.shownNotification ?? true;

    public void ResetCounts() => BlowsOnPlayer = BlowsOnCreatures = CreaturesHurt = LiveSpells = Popups = HpTextChanges = CreaturesFighting = 0;

    /// <summary>Four seconds of the fight: both spells cast at its start, a pop-up at 100 frames, a swing every 20.</summary>
    public void Cycle()
    {
        var hpText = Player.health.healthAmountText ?? throw new InvalidOperationException("The player's health shows no text.");
        for (int k = 0; k < CycleFrames; k++)
        {
            if (k == 0)
            {
                Player.Transform.Position = Stand;
                if (Player.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
                // Everyone back to full, so the blows and bars go on over their whole range.
                foreach (var h in Creatures) h.currentHealth = h.maxHealth;
                Player.health.currentHealth = Player.health.maxHealth;
                Player.manaManager.currentMana = Player.manaManager.maxMana;
                Player.performSkill(0);
                Player.performSkill(1);
            }
            if (k == 100)
            {
                notificationHandler.instance!.showNotification(popup);
                Popups++;
            }
            if (k % 20 == 10) Player.attackButton();
            if (k == 90)
            {
                World.FindComponents(spells);
                foreach (var s in spells) if (s.IsLive) LiveSpells++;
                spells.Clear();
                foreach (var f in Fighters)
                    if (f.AIState is AIBehabiourScript.Alert or AIBehabiourScript.Attacking) CreaturesFighting++;
            }
            var shown = hpText.text;
            World.Step(Dt);
            if (!ReferenceEquals(shown, hpText.text)) HpTextChanges++;
            if (k == CycleFrames - 1)
                foreach (var h in Creatures) if (h.currentHealth < h.maxHealth) CreaturesHurt++;
        }
    }
}
