using System.Text.Json;

namespace Shadeborn.Game.Content.Story;

/// <summary>One chapter as the designers write it: texts, the objective's label and total, and the names of its objects.</summary>
public sealed class ChapterData
{
    public string chapterName = "";
    public string chapterStartString = "";
    public string chapterCompleteString = "";
    /// <summary>What counts one objective, as the HUD names it ("Boars 1 / 3").</summary>
    public string objectiveLabel = "";
    /// <summary>Scene objects switched on when the chapter starts; the first is where the guide leads. "group:NAME" stands for the creatures of that group.</summary>
    public List<string> objects = new();
}

/// <summary>One illustrated panel of the opening story.</summary>
public sealed class StoryPanelData
{
    /// <summary>Which painting: "shipwreck", "sun", "wisp" or "altar".</summary>
    public string picture = "";
    public string title = "";
    public string text = "";
}

/// <summary>The chapters, their objective totals and the opening story (content/data/chapters.json).</summary>
public sealed class StoryData
{
    public List<ChapterData> chapters = new();
    public List<int> totalObjectives = new();
    public List<StoryPanelData> story = new();
}

/// <summary>Reads and checks the story data; every fault names the chapter or panel and the field.</summary>
public static class StoryCatalog
{
    public const string FileName = "chapters.json";
    public const string GroupPrefix = "group:";

    public static readonly string DefaultPath = Path.Combine(AppContext.BaseDirectory, "content", "data", FileName);

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private static StoryData? standard;

    /// <summary>The bundled story, read once.</summary>
    public static StoryData Standard => standard ??= Load();

    public static StoryData Load(string? path = null)
    {
        path ??= DefaultPath;
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Story data {path} cannot be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    public static StoryData Parse(string json, string source = FileName)
    {
        StoryData? doc;
        try { doc = JsonSerializer.Deserialize<StoryData>(json, options); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: not story data, expected an object with \"chapters\", \"totalObjectives\" and \"story\" ({e.Message})", e); }
        if (doc == null) throw new InvalidDataException($"{source}: expected an object with \"chapters\", \"totalObjectives\" and \"story\".");
        if (doc.chapters.Count == 0) throw new InvalidDataException($"{source}: there are no chapters.");
        if (doc.totalObjectives.Count < doc.chapters.Count)
            throw new InvalidDataException(
                $"{source}: totalObjectives has {doc.totalObjectives.Count} entries but chapterObjects has {doc.chapters.Count} chapters; every chapter needs its total.");
        for (int i = 0; i < doc.chapters.Count; i++)
        {
            var c = doc.chapters[i] ?? throw new InvalidDataException($"{source}: chapter {i + 1} is null.");
            string at = $"{source}: chapter {i + 1} ({(c.chapterName.Length > 0 ? c.chapterName : "no name")})";
            if (string.IsNullOrWhiteSpace(c.chapterName)) throw new InvalidDataException($"{at}: chapterName is empty.");
            if (string.IsNullOrWhiteSpace(c.chapterStartString)) throw new InvalidDataException($"{at}: chapterStartString is empty.");
            if (string.IsNullOrWhiteSpace(c.chapterCompleteString)) throw new InvalidDataException($"{at}: chapterCompleteString is empty.");
            if (c.objects.Count == 0) throw new InvalidDataException($"{at}: objects is empty; the guide leads to the first one.");
            if (doc.totalObjectives[i] < 1) throw new InvalidDataException($"{at}: totalObjectives is {doc.totalObjectives[i]}; a chapter needs at least one objective.");
        }
        for (int i = 0; i < doc.story.Count; i++)
        {
            var p = doc.story[i] ?? throw new InvalidDataException($"{source}: story panel {i + 1} is null.");
            if (!StoryPictures.IsKnown(p.picture))
                throw new InvalidDataException($"{source}: story panel {i + 1}: unknown picture \"{p.picture}\" (known: {string.Join(", ", StoryPictures.Kinds)}).");
        }
        return doc;
    }
}
