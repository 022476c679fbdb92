/*
 * Holds the shared strings by which layout entries are labelled and looked up. Lookups such as
 * IslandLayout.Zone compare them exactly, including case.
 */
namespace Shadeborn.Game.Content.Island;

/// <summary>Names the island's layout gives to its zones, markers and water, for the scene builder and the report.</summary>
public static class IslandNames
{
    public const string Ocean = "ocean";
    public const string River = "river";

    public const string SouthBeach = "South Beach";
    public const string CentralHill = "Central Hill";
    public const string WestForest = "West Forest";
    public const string EastQuarry = "East Quarry";
    public const string Ruins = "North-West Ruins";
    public const string Plateau = "North-East Plateau";
    public const string NorthernHills = "Northern Hills";
    /// <summary>
    /// ZoneAt compares with this value to pick out the river's special test; the lower-case "river"
    /// above would not match.
    /// </summary>
    public const string RiverZone = "River";
    public const string Bay = "South-East Bay";
    public const string Islet = "Eastern Islet";
    /// <summary>
    /// This and Wilds name the fallback results of ZoneAt. The generator does not list them in
    /// Zones, so Zone(name) throws for either.
    /// </summary>
    public const string OpenSea = "Ocean";
    public const string Wilds = "Wilds";

    public const string Spawn = "Spawn Point";
    public const string Altar = "Altar";
    public const string Campfire = "Campfire";
    public const string BowChest = "Bow Chest";
    public const string SkeletonCamp = "Skeleton Camp";
    public const string StrengthShrine = "Strength Shrine";
    public const string HealingSpring = "Healing Spring";
    public const string SunkenShrine = "Sunken Shrine";
    /// <summary>
    /// Shared by all crystals, so the name alone does not identify one; the same holds for thorn
    /// bushes.
    /// </summary>
    public const string Crystal = "Experience Crystal";
    public const string ThornBush = "Thorn Bush";
    public const string WoodArea = "Wood";
    public const string StoneArea = "Stone";
}
