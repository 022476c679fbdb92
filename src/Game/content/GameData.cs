using Shadeborn.Game.Content.Creatures;
using Shadeborn.Game.Content.Lighting;
using Shadeborn.Game.Content.Skills;
using Shadeborn.Game.Content.Story;
using Shadeborn.Game.Content.Weapons;

namespace Shadeborn.Game.Content;

/// <summary>
/// Reads every designer data file the scenes load, so a broken one stops the game at launch with
/// its file and field named, before a window opens, rather than when the scene that needs it is
/// first built (the island's files only when the player leaves the menu).
/// </summary>
public static class GameData
{
    public static readonly string DefaultFolder = Path.Combine(AppContext.BaseDirectory, "content", "data");

    /// <summary>Loads each file in <paramref name="folder"/>; the first fault is an <see cref="InvalidDataException"/> naming it.</summary>
    public static void CheckAll(string? folder = null)
    {
        folder ??= DefaultFolder;
        string In(string name) => Path.Combine(folder, name);
        StoryCatalog.Load(In(StoryCatalog.FileName));
        CreatureCatalog.Load(In(CreatureCatalog.FileName));
        SkillCatalog.Load(In(SkillCatalog.FileName));
        WeaponCatalog.Load(In(WeaponCatalog.FileName));
        AchievementCatalog.Load(In(AchievementCatalog.FileName));
        LightingCatalog.Load(In(LightingCatalog.FileName));
    }
}
