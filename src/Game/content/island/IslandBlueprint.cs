using System.Numerics;

namespace Shadeborn.Game.Content.Island;

/// <summary>
/// The designed shape of the island: where each place is and how big, in metres on the ground plane
/// (X east, Y of the vector is world Z, north). The seed varies the ground and the scatter, not these.
/// </summary>
internal static class IslandBlueprint
{
    // The main island is a rounded square (superellipse) so the corners hold the ruins and the plateau.
    public static readonly Vector2 MainCentre = new(-10, 0);
    public static readonly Vector2 MainRadii = new(104, 112);
    public const float MainExponent = 3f;

    public static readonly Vector2 Bay = new(70, -84);
    public const float BayRadius = 18f;

    public static readonly Vector2 Islet = new(112, -40);
    public const float IsletRadius = 8.5f;

    public static readonly Vector2 BeachCentre = new(-6, -106);
    public static readonly Vector2 BeachRadii = new(50, 26);
    public static readonly Vector2 Spawn = new(-4, -102);

    public static readonly Vector2 Hill = new(-6, 4);
    public const float HillHeight = 12f;
    public const float AltarPadRadius = 8f;

    public static readonly Vector2 NorthRidge = new(-14, 90);

    public static readonly Vector2 Plateau = new(63, 73);
    public const float PlateauTopRadius = 11f;
    public const float PlateauTop = 18f;
    /// <summary>The cliff faces north-north-west, over the valley below the northern hills.</summary>
    public static readonly Vector2 CliffFacing = Vector2.Normalize(new Vector2(-0.55f, 0.83f));
    /// <summary>The climbing flank faces south, towards the log bridge.</summary>
    public static readonly Vector2 ClimbFacing = new(0, -1);

    public static readonly Vector2 Quarry = new(68, -6);
    public const float QuarryFloorRadius = 8f;
    public const float QuarryFloor = 2.8f;
    /// <summary>The pit's gentle ramp faces west, where the path from the ford arrives.</summary>
    public static readonly Vector2 QuarryRampFacing = new(-1, 0);

    public static readonly Vector2 Ruins = new(-60, 66);
    public const float RuinsYaw = 10f;
    public static readonly Vector2 RuinsHalfSize = new(18, 14);
    public const float RuinsPadRadius = 24f;

    public static readonly Vector2 Forest = new(-68, -8);
    public const float ForestRadius = 38f;

    /// <summary>Small groves that give shade along the open ground between the regions.</summary>
    public static readonly (Vector2 centre, float radius)[] Groves =
    [
        (new(-42, -72), 12f), (new(22, -48), 10f), (new(-24, 56), 11f), (new(74, 40), 9f), (new(-80, 50), 9f), (new(26, 14), 8f),
    ];

    public static readonly Vector2 Campfire = new(-24, -60);
    /// <summary>On the crest of the northern hills, among the pines.</summary>
    public static readonly Vector2 StrengthShrine = new(-20, 90);
    public static readonly Vector2 Spring = new(-86, 26);
    public static readonly Vector2 WoodArea = new(-46, -22);
    public static readonly Vector2 StoneArea = new(58, -6);

    public static readonly Vector2 SandbarFrom = new(90, -38);
    public static readonly Vector2 SandbarTo = new(106, -40);
    /// <summary>The sunken shrine stands in the shallows on the islet's far shore.</summary>
    public static readonly Vector2 SunkenShrine = new(116, -33);

    /// <summary>The river's course from its spring under the northern hills to the bay; the two crossings are fixed.</summary>
    public static readonly Vector2[] RiverCourse =
    [
        new(8, 90), new(4, 76), new(8, 60), new(22, 46), new(40, 30), new(45, 14), new(46, -2),
        new(47, -16), new(53, -34), new(61, -49), new(66, -61), new(69, -73), new(71, -88),
    ];
    public const int BridgeIndex = 3;
    public const int FordIndex = 6;
}
