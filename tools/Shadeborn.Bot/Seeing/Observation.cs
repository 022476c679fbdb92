using System.Numerics;
using System.Text.Json.Nodes;

namespace Shadeborn.Bot.Seeing;

/// <summary>
/// What the player can see at one moment, read from the run report's sections: the character's body,
/// bars and attributes, the camera, the creatures about, the panels and windows on screen, the pop-ups,
/// the chapter and its objective line, the inventory bar, the wisp, the sun and the skills. Sections
/// the game does not report (yet) read as absent, never as invented values. One instance is refilled
/// in place each time the bot looks.
/// </summary>
public sealed class Observation
{
    public long Frame;
    public double RealTime, GameTime;

    public Vector3 Position, Velocity;
    public bool Grounded, Dead, InCombat, Sprinting;
    public string State = "";
    public float Health, MaxHealth, Mana, MaxMana, Exp;
    public int Level, Strength, Agility, Intelligence;
    public string Weapon = "";

    /// <summary>The camera's offset from the point it orbits (the player).</summary>
    public Vector3 CameraOffset = new(0f, 2f, -6f);

    public readonly List<CreatureSeen> Creatures = new();
    public readonly List<string> Panels = new();
    /// <summary>Every pop-up seen so far, oldest first.</summary>
    public readonly List<NotificationSeen> Notifications = new();

    /// <summary>The chapter in progress (1-based; past the table once the story is done), or null when not shown.</summary>
    public int? Chapter;
    public int ObjectivesMet, ObjectivesTotal;
    public bool HasObjectives;
    /// <summary>Null, "ChapterInfo", "ChapterCompleted", "ChapterFailed" or "Story".</summary>
    public string? QuestWindow;
    /// <summary>The story panel on screen while the story window shows (−1 when the report has none).</summary>
    public int StoryPanel = -1;
    public readonly Dictionary<string, int> Inventory = new(StringComparer.Ordinal);
    public string? GuideState;
    public Vector3? GuidePosition;
    /// <summary>Where the wisp leads, once it shows the way.</summary>
    public Vector3? GuideTarget;
    public bool? InSun, Burning;
    public float? TimeOfDay;
    public int SkillPoints;
    public readonly List<string> SkillSlots = new();
    public readonly List<(string Code, string Name, int Level)> Skills = new();

    private readonly List<CreatureSeen> spare = new();

    public bool HasPlayer { get; private set; }

    /// <summary>Health over its maximum (1 while the bar shows no maximum).</summary>
    public float HealthFraction => MaxHealth > 0f ? Health / MaxHealth : 1f;

    public bool PanelShown(string name) => Panels.Contains(name);

    public int Carried(string item) => Inventory.TryGetValue(item, out int n) ? n : 0;

    /// <summary>The nearest living creature that passes <paramref name="which"/>, or null.</summary>
    public CreatureSeen? Nearest(Func<CreatureSeen, bool> which, float within = float.MaxValue)
    {
        CreatureSeen? best = null;
        float bestDistance = within;
        foreach (var c in Creatures)
        {
            if (!c.Alive || !which(c)) continue;
            float d = Flat.Distance(c.Position, Position);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    public CreatureSeen? Find(string name)
    {
        foreach (var c in Creatures) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Refills every field from a report built this frame.</summary>
    public void Read(JsonObject report, long frame, double realTime, double gameTime)
    {
        Frame = frame;
        RealTime = realTime;
        GameTime = gameTime;
        ReadPlayer(report["player"] as JsonObject);
        if (report["camera"]?["offset"] is JsonArray offset) CameraOffset = Vec(offset);
        ReadCreatures(report["creatures"] as JsonArray);
        Panels.Clear();
        if (report["panels"] is JsonArray panels) foreach (var p in panels) if (p != null) Panels.Add((string)p!);
        ReadNotifications(report["notifications"] as JsonArray);

        Chapter = report["chapter"] is JsonValue ch ? Int(ch) : null;
        HasObjectives = report["objectives"] is JsonObject;
        ObjectivesMet = report["objectives"]?["met"] is JsonValue met ? Int(met) : 0;
        ObjectivesTotal = report["objectives"]?["total"] is JsonValue total ? Int(total) : 0;
        QuestWindow = report["questWindow"] is JsonValue qw ? (string?)qw : null;
        StoryPanel = report["storyPanel"] is JsonValue sp0 ? Int(sp0) : -1;
        Inventory.Clear();
        if (report["inventory"] is JsonObject inv)
            foreach (var (item, count) in inv) if (count is JsonValue v) Inventory[item] = Int(v);
        GuideState = report["guide"]?["state"] is JsonValue gs ? (string?)gs : null;
        GuidePosition = report["guide"]?["position"] is JsonArray gp ? Vec(gp) : null;
        GuideTarget = report["guide"]?["target"] is JsonArray gt ? Vec(gt) : null;
        InSun = report["sun"]?["inSun"] is JsonValue sun ? (bool)sun : null;
        Burning = report["sun"]?["burning"] is JsonValue burn ? (bool)burn : null;
        TimeOfDay = report["timeOfDay"] is JsonValue tod ? Float(tod) : null;
        SkillPoints = report["skillPoints"] is JsonValue sp ? Int(sp) : 0;
        SkillSlots.Clear();
        if (report["skillSlots"] is JsonArray slots) foreach (var s in slots) if (s != null) SkillSlots.Add((string)s!);
        Skills.Clear();
        if (report["skills"] is JsonArray skills)
            foreach (var s in skills)
                if (s is JsonObject o) Skills.Add(((string?)o["code"] ?? "", (string?)o["name"] ?? "", Int(o["level"])));
    }

    private void ReadPlayer(JsonObject? p)
    {
        HasPlayer = p != null;
        if (p == null) return;
        Position = p["position"] is JsonArray pos ? Vec(pos) : Position;
        Velocity = p["velocity"] is JsonArray vel ? Vec(vel) : Vector3.Zero;
        Grounded = (bool?)p["grounded"] ?? false;
        Dead = (bool?)p["dead"] ?? false;
        InCombat = (bool?)p["inCombat"] ?? false;
        Sprinting = (bool?)p["isSprinting"] ?? false;
        State = (string?)p["state"] ?? "";
        Health = Float(p["health"]);
        MaxHealth = Float(p["maxHealth"]);
        Mana = Float(p["mana"]);
        MaxMana = Float(p["maxMana"]);
        Exp = Float(p["exp"]);
        Level = Int(p["level"]);
        Strength = Int(p["strength"]);
        Agility = Int(p["agility"]);
        Intelligence = Int(p["intelligence"]);
        Weapon = (string?)p["weapon"] ?? "";
    }

    private void ReadCreatures(JsonArray? list)
    {
        spare.AddRange(Creatures);
        Creatures.Clear();
        if (list == null) return;
        foreach (var node in list)
        {
            if (node is not JsonObject o) continue;
            CreatureSeen c;
            if (spare.Count > 0) { c = spare[^1]; spare.RemoveAt(spare.Count - 1); }
            else c = new CreatureSeen();
            c.Name = (string?)o["name"] ?? "";
            c.Tag = (string?)o["tag"] ?? "";
            c.State = (string?)o["state"] ?? "";
            c.Health = o["health"] is JsonValue h ? Float(h) : 1f;
            c.Position = o["position"] is JsonArray at ? Vec(at) : Vector3.Zero;
            Creatures.Add(c);
        }
    }

    private void ReadNotifications(JsonArray? list)
    {
        if (list == null) return;
        if (list.Count < Notifications.Count) Notifications.Clear();
        // The report lists every pop-up raised since the start; only the new tail is read.
        for (int i = Notifications.Count; i < list.Count; i++)
        {
            var n = list[i];
            Notifications.Add(new NotificationSeen((double?)n?["t"] ?? 0, (string?)n?["heading"] ?? "", (string?)n?["text"] ?? ""));
        }
    }

    private static int Int(JsonNode? n) =>
        n is JsonValue v ? (v.TryGetValue(out int i) ? i : v.TryGetValue(out double d) && double.IsFinite(d) ? (int)d : 0) : 0;

    private static float Float(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double d) ? (float)d : 0f;

    private static Vector3 Vec(JsonArray a) => new(Float(a[0]), Float(a[1]), Float(a[2]));
}
