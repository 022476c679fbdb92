namespace Shadeborn.Game.Content.Creatures;

/// <summary>Colours of a creature's model, as "#RRGGBB": main body, darker parts, accents, small details.</summary>
public sealed class CreatureColors
{
    public string body { get; set; } = "";
    public string dark { get; set; } = "";
    public string accent { get; set; } = "";
    public string detail { get; set; } = "";
}

/// <summary>The captain's ground smash.</summary>
public sealed class SecondaryAttackData
{
    public float damage { get; set; }
    public int chance { get; set; } = 30;
    public float knockbackRadius { get; set; } = 3f;
    public float knockbackForce { get; set; } = 8f;
}

/// <summary>One creature kind of creatures.json: its numbers, look and voice.</summary>
public sealed class CreatureKindData
{
    public string id { get; set; } = "";
    /// <summary>Scene-object name of a creature of this kind (the kill message names it).</summary>
    public string name { get; set; } = "";
    /// <summary>"AIBehabiourScript" or "EnemyBehaviourScript".</summary>
    public string behaviour { get; set; } = "";
    public string tag { get; set; } = "";
    public List<string> hunts { get; set; } = new();
    /// <summary>Model and clip set: "Boar", "Wolf", "Skeleton", "Captain", "Goblin".</summary>
    public string shape { get; set; } = "";
    /// <summary>Keeps near a follow target (the player unless the spawner says otherwise).</summary>
    public bool follows { get; set; }
    public float health { get; set; }
    public float damage { get; set; }
    public float attackDelay { get; set; }
    public float walkSpeed { get; set; }
    public float runSpeed { get; set; }
    public float audioRadius { get; set; }
    public float visualRadius { get; set; }
    public float stopFollowingDistance { get; set; }
    public float attackDistance { get; set; }
    public float mass { get; set; }
    public float capsuleRadius { get; set; }
    public float capsuleHeight { get; set; }
    /// <summary>"RoundRobin" or "Random", for creatures given waypoints.</summary>
    public string patrol { get; set; } = "RoundRobin";
    public bool loopPatrol { get; set; } = true;
    public float patrolPause { get; set; } = 1.5f;
    public SecondaryAttackData? secondary { get; set; }
    public CreatureColors colors { get; set; } = new();
    /// <summary>A voice of the call synthesiser: "BoarGrunt", "WolfHowl", "SkeletonRattle".</summary>
    public string voice { get; set; } = "";
    public float pitch { get; set; } = 1f;
    public int seed { get; set; } = 1;

    public bool IsScriptedEnemy => behaviour == CreatureCatalog.ScriptedEnemy;
}
