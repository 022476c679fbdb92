using System.Diagnostics;

namespace Shadeborn.Bot.Playthrough;

/// <summary>When each chapter began and ended, in game time and in wall-clock time.</summary>
public sealed class ChapterTimes
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<ChapterTime> done = new();
    private int current;
    private double startedGame;
    private double startedWall;

    public IReadOnlyList<ChapterTime> Completed => done;

    /// <summary>The chapter in progress as last seen (0 before the story shows one).</summary>
    public int Current => current;

    /// <summary>Notes the chapter on screen; a higher one than before closes the chapters in between.</summary>
    public void Saw(int chapter, double gameTime)
    {
        if (chapter <= current) return;
        double nowWall = wall.Elapsed.TotalSeconds;
        if (current > 0)
            done.Add(new ChapterTime(current, gameTime - startedGame, nowWall - startedWall));
        current = chapter;
        startedGame = gameTime;
        startedWall = nowWall;
    }
}

/// <summary>One completed chapter: its number, and the game and wall seconds it took.</summary>
public readonly record struct ChapterTime(int Chapter, double GameSeconds, double WallSeconds);
