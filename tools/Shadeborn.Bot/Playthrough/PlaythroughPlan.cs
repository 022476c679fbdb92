using System.Globalization;
using System.Numerics;
using System.Text;
using Shadeborn.Bot.Behaviours;
using Shadeborn.Bot.Seeing;
using Shadeborn.Engine;

namespace Shadeborn.Bot.Playthrough;

/// <summary>
/// Plays the story as a player would, deciding from what is on screen: taps through the story panels
/// and closes each chapter's windows, follows the wisp, plays each chapter (the altar, the boars, wood
/// and stone and the campfire, the chest in the ruins, the skeleton camp, the shrine past the
/// goblins), spends attribute points after each level, heals at the altar when hurt, keeps out of the
/// noon sun, fights whatever hunts it, and after a death restarts from the saved chapter.
/// </summary>
public sealed partial class PlaythroughPlan : IPlan
{
    public const int ChapterCount = 6;
    /// <summary>Game seconds after which a run is cut short (a stuck bot must not hang CI).</summary>
    public const double GameSecondsCap = 3600;

    public const string AdvertPanel = "FullScreenAd", AdvertCloseButton = "AdCloseButton";

    /// <summary>Seconds a new game may take to show its first chapter.</summary>
    private const double StoryPatience = 5;

    private readonly World world;
    private int spentAtLevel = 1, spendingAtLevel;
    private double retrySpendAt, retrySkillsAt;
    private bool wasDead;
    private readonly HashSet<Vector3> harvested = new();

    public PlaythroughPlan(World world) { this.world = world; }

    public ChapterTimes Times { get; } = new();
    public int Deaths { get; private set; }

    /// <summary>Chapters completed, as the chapter in progress shows (the story is done past the last).</summary>
    public int ChaptersCompleted => Math.Clamp(Times.Current - 1, 0, ChapterCount);

    /// <summary>Why the plan stopped before the end, if it did.</summary>
    public string? StoppedBecause { get; private set; }

    public IBehaviour? Next(BotContext c, IBehaviour? last, BehaviourStatus lastStatus)
    {
        var seen = c.Seen;
        Watch(c);
        Tally(last, lastStatus);
        if (Window(c) is { } close) return close;
        if (seen.Chapter is int ch && ch > ChapterCount) return Finish(c, null);
        if (seen.Chapter == null)
        {
            if (c.Now > StoryPatience) return Finish(c, "the game shows no chapter: the story is not in this build");
            return new WaitFor(StoryPatience, x => x.Seen.Chapter != null, "wait for the story");
        }
        if (seen.Dead) return new WaitFor(10, x => x.Seen.QuestWindow != null || !x.Seen.Dead, "wait for the failed window");
        if (last is SpendAttributePoints spend)
        {
            if (lastStatus == BehaviourStatus.Succeeded) spentAtLevel = spendingAtLevel;
            else retrySpendAt = c.Now + 10;
        }
        if (seen.Level > spentAtLevel && c.Now >= retrySpendAt)
        {
            spendingAtLevel = seen.Level;
            return new SpendAttributePoints("strength", "agility", "strength", "intelligence");
        }
        if (last is LearnSkills) retrySkillsAt = c.Now + (lastStatus == BehaviourStatus.Succeeded ? 0 : 20);
        if (seen.SkillPoints > 0 && c.Now >= retrySkillsAt && seen.Nearest(x => x.Hostile, 15f) == null)
        {
            retrySkillsAt = c.Now + 5;
            // The bolt for range, the mend for healing, the jet of flame for a crowd; then each made stronger.
            return new LearnSkills("22", "00", "20");
        }
        if (Recover(c) is { } recover) return recover;
        return Chapter(c, seen.Chapter.Value);
    }

    public IBehaviour? Interrupt(BotContext c, IBehaviour current)
    {
        Watch(c);
        var seen = c.Seen;
        if (current is ClickWidget or ChooseWeapon or LearnSkills || current is WaitFor { Name: "wait for the failed window" }) return null;
        if (Window(c) is { } window) return window;
        if (seen.Dead) return new WaitFor(10, x => x.Seen.QuestWindow != null || !x.Seen.Dead, "wait for the failed window");
        if (SwordUpClose(c) is { } sword) return sword;
        if (current is Fight or RestAtAltar) return null;
        // Whatever charges the player is fought where it stands.
        var attacker = seen.Nearest(x => x.Hostile && x.State is "Alert" or "Attacking" or "Following", 7f);
        if (attacker != null && seen.QuestWindow == null) return new Fight(x => x.Name == attacker.Name, attacker.Name, 20f);
        return null;
    }

    /// <summary>Spells cast, fights won and weapon changes, over the whole run.</summary>
    public int SpellsCast { get; private set; }
    public int FightsWon { get; private set; }
    public int WeaponChanges { get; private set; }

    private void Tally(IBehaviour? last, BehaviourStatus status)
    {
        if (last is Fight f)
        {
            SpellsCast += f.SpellsCast;
            if (status == BehaviourStatus.Succeeded) FightsWon++;
        }
        if (last is ChooseWeapon && status == BehaviourStatus.Succeeded) WeaponChanges++;
    }

    /// <summary>Tracks deaths and chapter changes on every look.</summary>
    private void Watch(BotContext c)
    {
        var seen = c.Seen;
        if (seen.Dead && !wasDead) Deaths++;
        wasDead = seen.Dead;
        if (seen.Chapter is int ch) Times.Saw(ch, c.GameTime);
    }

    /// <summary>The button that moves the window on screen on: the story's panels, a chapter's information,
    /// completion and failure (restart from the saved chapter).</summary>
    public static IBehaviour? Window(BotContext c)
    {
        var seen = c.Seen;
        // An advert over the game (the interstitial before a chapter's window) is closed first, as a player does.
        if (seen.PanelShown(AdvertPanel)) return new ClickWidget(AdvertCloseButton, patience: 15, x => !x.Seen.PanelShown(AdvertPanel));
        string? window = seen.QuestWindow;
        int panel = seen.StoryPanel;
        // Each click waits for its window to change (the next story panel, the next window, the island
        // reloading) before the bot looks again, as a player waits rather than clicking twice.
        Func<BotContext, bool> moved = x => x.Seen.QuestWindow != window || x.Seen.StoryPanel != panel;
        return window switch
        {
            "Story" => new ClickWidget("StoryContinueButton", patience: 15, moved),
            "ChapterInfo" => new ClickWidget("QuestInfoCloseButton", patience: 15, moved),
            "ChapterCompleted" => new ClickWidget("QuestCompleteCloseButton", patience: 15, moved),
            "ChapterFailed" => new ClickWidget("QuestFailedRestartButton", patience: 15, moved),
            _ => null,
        };
    }

    private IBehaviour? Finish(BotContext c, string? why)
    {
        StoppedBecause = why;
        if (why != null) c.Note($"stopping: {why}");
        return null;
    }

    /// <summary>One line per run and one per chapter, for the test's output and the bench.</summary>
    public string Summary(int seed)
    {
        var s = new StringBuilder();
        double total = world.GameTime;
        s.Append(CultureInfo.InvariantCulture, $"playthrough: seed {seed}, chapters {ChaptersCompleted}/{ChapterCount}, game time {total:0.0} s, deaths {Deaths}");
        s.Append(CultureInfo.InvariantCulture, $"\n  fights won {FightsWon}, spells cast {SpellsCast}, weapon changes {WeaponChanges}");
        foreach (var t in Times.Completed)
            s.Append(CultureInfo.InvariantCulture, $"\n  chapter {t.Chapter}: game {t.GameSeconds:0.0} s, wall {t.WallSeconds:0.00} s");
        if (StoppedBecause != null) s.Append("\n  stopped: ").Append(StoppedBecause);
        return s.ToString();
    }
}
