/*
 * Loads the achievements table from JSON and turns it into the sections the screen shows. Load
 * reads the text and passes it to Parse, which deserializes into the private data classes, checks
 * each section and entry, and copies them into the screen's types with icons from
 * AchievementIcons. File order is kept. The first bad entry stops the load with an
 * InvalidDataException that names the source and the place, so no partial list is returned.
 */
using System.Text.Json;
using Shadeborn.Game.Progression;

namespace Shadeborn.Game.Content.Story;

/// <summary>Reads the achievements table (content/data/achievements.json) into the screen's sections, with their pictures.</summary>
public static class AchievementCatalog
{
    public const string FileName = "achievements.json";

    public static readonly string DefaultPath = Path.Combine(AppContext.BaseDirectory, "content", "data", FileName);

    /// <summary>
    /// Starts as null so that a missing "sections" can be told from an empty array: the first is
    /// rejected, the second gives an empty result.
    /// </summary>
    private sealed class Document { public List<SectionData>? sections = null; }

    private sealed class SectionData
    {
        public string title = "";
        public string icon = "";
        public List<EntryData> achievements = new();
    }

    private sealed class EntryData
    {
        public string title = "";
        public string description = "";
        public string icon = "";
        public int expEarned = 0;
        public int coinsEarned = 0;
    }

    /// <summary>
    /// The data classes hold public fields, which the serializer ignores unless IncludeFields is
    /// set. Disallow makes a misspelt property name fail the load instead of leaving its field at
    /// the default.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    public static List<AchievementsScript.Sections> Load(string? path = null)
    {
        path ??= DefaultPath;
        string json;
        // A missing file or folder raises an IOException subtype, so it is reported with the path
        // too; other exception types pass through unchanged.
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Achievements table {path} cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    public static List<AchievementsScript.Sections> Parse(string json, string source = FileName)
    {
        Document? doc;
        try { doc = JsonSerializer.Deserialize<Document>(json, options); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: not an achievements table, expected an object with a \"sections\" array ({e.Message})", e); }
        var list = doc?.sections ?? throw new InvalidDataException($"{source}: expected an object with a \"sections\" array.");
        var result = new List<AchievementsScript.Sections>();
        for (int i = 0; i < list.Count; i++)
        {
            // Messages count from 1, so the array's first element is reported as section 1.
            var s = list[i] ?? throw new InvalidDataException($"{source}: section {i + 1} is null.");
            if (string.IsNullOrWhiteSpace(s.title)) throw new InvalidDataException($"{source}: section {i + 1} has no title.");
            var section = new AchievementsScript.Sections { title = s.title, icon = AchievementIcons.Get(s.icon) };
            for (int j = 0; j < s.achievements.Count; j++)
            {
                var a = s.achievements[j] ?? throw new InvalidDataException($"{source}: {s.title}, achievement {j + 1} is null.");
                if (string.IsNullOrWhiteSpace(a.title)) throw new InvalidDataException($"{source}: {s.title}, achievement {j + 1} has no title.");
                // Zero is allowed and is also what an entry gets when it leaves the reward out.
                if (a.expEarned < 0 || a.coinsEarned < 0) throw new InvalidDataException($"{source}: {s.title}, \"{a.title}\": experience and coins cannot be negative.");
                section.achievements.Add(new AchievementsScript.Sections.Box
                {
                    title = a.title, description = a.description, Icon = AchievementIcons.Get(a.icon), expEarned = a.expEarned, coinsEarned = a.coinsEarned,
                });
            }
            result.Add(section);
        }
        return result;
    }
}
