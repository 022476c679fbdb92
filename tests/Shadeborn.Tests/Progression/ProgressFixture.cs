/*
 * Builds the small world in which the chapter tests run playerProgressManager, and steps it in
 * fixed frames. The order in the constructor matters: the store is filled before the manager is
 * added, because the manager takes its chapter and the player's position from it, and the panels
 * and chapter objects must exist before they are handed over. Tests then drive the manager through
 * Progress and watch which panels and objects are active. The fixture owns the World, so each test
 * has to dispose of it.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Progression;
using Shadeborn.Game.Services;

namespace Shadeborn.Tests.Progression;

/// <summary>A chapter manager over a small stand-in scene: panels, texts, a player, one switched-off object per chapter.</summary>
internal sealed class ProgressFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World World;
    public readonly playerProgressManager Progress;
    public readonly SceneObject Player, Gameplay, Story, Info, Completed, Failed;
    public readonly List<SceneObject> Objects = new();
    public int Interstitials => Progress.interstitialRequests;

    public ProgressFixture(int chapters = 3, int[]? totals = null, int? storedChapter = null, Vector3? storedPosition = null)
    {
        World = new World();
        // A null leaves the key out of the store, which is what makes a first start differ from a
        // restart.
        if (storedChapter is int c) World.Store.SetInt(SavedKeys.CurrentChapter, c);
        if (storedPosition is Vector3 p)
        {
            World.Store.SetFloat(SavedKeys.PlayerPosX, p.X);
            World.Store.SetFloat(SavedKeys.PlayerPosY, p.Y);
            World.Store.SetFloat(SavedKeys.PlayerPosZ, p.Z);
        }
        Player = World.CreateObject("Player", new Vector3(1f, 2f, 3f));
        // Kinematic, so that physics does not pull the player off positions that the tests compare
        // exactly; there is no floor.
        Player.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var canvas = World.CreateCanvas();
        Gameplay = Panel(canvas, "GameplayPanel", true);
        // All panels but the gameplay one start switched off, so one that is seen active later was
        // opened by the manager.
        Story = Panel(canvas, "StoryPanel", false);
        Info = Panel(canvas, "ChapterInfoPanel", false);
        Completed = Panel(canvas, "ChapterCompletedPanel", false);
        Failed = Panel(canvas, "ChapterFailedPanel", false);
        var table = new List<playerProgressManager.ChapterObjects>();
        for (int i = 1; i <= chapters; i++)
        {
            var o = World.CreateObject("Chapter Object " + i, new Vector3(10f * i, 0f, 0f));
            o.SetActive(false);
            Objects.Add(o);
            table.Add(new playerProgressManager.ChapterObjects
            {
                chapterName = "Name " + i, chapterStartString = "Start " + i, chapterCompleteString = "Done " + i, objects = [o],
            });
        }
        Progress = World.CreateObject("Progress").AddComponent<playerProgressManager>(m =>
        {
            m.chapterObjects = table;
            // By default one objective finishes a chapter. A test that passes its own totals has
            // to give one entry per chapter.
            m.totalObjectives = [.. totals ?? Enumerable.Repeat(1, chapters)];
            m.gameplayPanel = Gameplay;
            m.storyPanel = Story;
            m.chapterInfoPanel = Info;
            m.chapterCompletedPanel = Completed;
            m.chapterFailedPanel = Failed;
            m.ChapterTitle = Text(Info); m.ChapterName = Text(Info); m.ChapterDescription = Text(Info);
            m.ChapterTitleCompleted = Text(Completed); m.ChapterNameCompleted = Text(Completed); m.ChapterDescriptionCompleted = Text(Completed);
            m.ChapterTitleFailed = Text(Failed);
            m.playerTransform = Player;
            m.objectiveUpdatedSound = Shadeborn.Engine.Audio.ClipSynth.Click(1);
            m.chapterCompleteSound = Shadeborn.Engine.Audio.ClipSynth.Click(2);
        });
    }

    private static SceneObject Panel(SceneObject canvas, string name, bool on)
    {
        var o = canvas.CreateStretched(name);
        o.SetActive(on);
        return o;
    }

    private static Text Text(SceneObject panel) => panel.CreateStretched("Line").AddComponent<Text>();

    public void Run(float seconds)
    {
        // Rounds to whole frames: 0.1 s is 6 frames and 0.05 s is 3. Less than half a frame steps
        // nothing.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of real time; returns the real seconds it took.</summary>
    public float RunUntil(Func<bool> condition, float seconds = 10f)
    {
        float t = 0f;
        // The condition is tested before the first step, so one that already holds returns 0.
        // Running out of time does not throw, so the caller has to check the result or the state.
        // Steps are counted at full length even while the world clock is stopped.
        while (!condition() && t < seconds) { World.Step(Frame); t += Frame; }
        return t;
    }

    public void Dispose() => World.Dispose();
}
