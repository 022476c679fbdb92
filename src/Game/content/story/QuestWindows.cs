/*
 * Builds the opening story and the chapter information, completed and failed windows under one
 * canvas, and hands their live parts back in a QuestWindowParts. Create makes the three chapter
 * windows with the shared Window helper, adapts the failed one, then lets Story build the
 * paintings, their animators and the controller. Only the story's continue button is wired to its
 * action here; the chapter windows' buttons come back without handlers, and their empty texts wait
 * to be filled. Showing a window means switching its root on.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Progression;
using UiImage = Shadeborn.Engine.UI.Image;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Story;

/// <summary>What <see cref="QuestWindows.Create"/> built: the opening story and the three chapter windows.</summary>
public sealed class QuestWindowParts
{
    /// <summary>
    /// These are the window roots to switch on and off, not the cards inside them.
    /// </summary>
    public required SceneObject StoryPanel, ChapterInfoPanel, ChapterCompletedPanel, ChapterFailedPanel;
    public required storyController Story;
    public required Button StoryContinueButton, QuestInfoCloseButton, QuestCompleteCloseButton, QuestFailedRestartButton, QuestFailedMenuButton;
    public required Text ChapterTitle, ChapterName, ChapterDescription;
    /// <summary>
    /// The failed window exposes its title alone, because Create has already given its name and
    /// description fixed texts.
    /// </summary>
    public required Text ChapterTitleCompleted, ChapterNameCompleted, ChapterDescriptionCompleted, ChapterTitleFailed;
}

/// <summary>The story panels and the chapter windows; all start switched off.</summary>
public static class QuestWindows
{
    // Names input scripts click and the report lists.
    public const string StoryPanelName = "StoryPanel", ChapterInfoPanelName = "ChapterInfoPanel",
        ChapterCompletedPanelName = "ChapterCompletedPanel", ChapterFailedPanelName = "ChapterFailedPanel";
    public const string StoryContinueButtonName = "StoryContinueButton", QuestInfoCloseButtonName = "QuestInfoCloseButton",
        QuestCompleteCloseButtonName = "QuestCompleteCloseButton", QuestFailedRestartButtonName = "QuestFailedRestartButton",
        QuestFailedMenuButtonName = "QuestFailedMenuButton";
    public const string FailedText = "You fell, and the sun drank what was left. The island waits: rise again where your last chapter ended.";

    /// <summary>
    /// Partly transparent, so the game stays visible behind a chapter window; the story uses its
    /// own opaque backing instead.
    /// </summary>
    private static readonly Color Dim = new(0.01f, 0.02f, 0.04f, 0.62f);
    private static readonly Color Card = new(0.07f, 0.08f, 0.12f, 0.95f);

    public static QuestWindowParts Create(SceneObject canvas, IReadOnlyList<StoryPanelData> story)
    {
        // The texts come back as title, name and description, in that order; the indexes used
        // further down depend on it.
        var (info, infoTexts, infoClose) = Window(canvas, ChapterInfoPanelName, QuestInfoCloseButtonName, "Begin", UiStyle.Accent);
        var (done, doneTexts, doneClose) = Window(canvas, ChapterCompletedPanelName, QuestCompleteCloseButtonName, "Continue", Color.FromHex("#8FE08A"));
        var (failed, failedTexts, restart) = Window(canvas, ChapterFailedPanelName, QuestFailedRestartButtonName, "Restart", Color.FromHex("#F0776A"));
        failedTexts[1].text = "Failed";
        failedTexts[2].text = FailedText;
        // The failed window offers the way back to the menu beside the restart.
        var card = failed.Transform.Find("Card")!.SceneObject;
        // Window centres its button, so the restart is placed again to make room. With centres at
        // 180 and -180 and widths of 320, the pair leaves a gap of 40 in the middle.
        restart.SceneObject.GetComponent<RectTransform>()!.Place(UiBuild.LowerCenter, new Vector2(180f, 48f), new Vector2(320f, 96f));
        var menu = UiKit.TextButton(card, QuestFailedMenuButtonName, "Main Menu", UiBuild.LowerCenter, new Vector2(-180f, 48f), new Vector2(320f, 96f), fontSize: 38f);
        // The story lies over the chapter window that opens beneath it and shows once the story is told.
        var (storyPanel, controller, cont) = Story(canvas, story);
        // The required members make the compiler reject this initializer if a part is added to the
        // class and not set here.
        return new QuestWindowParts
        {
            StoryPanel = storyPanel, ChapterInfoPanel = info, ChapterCompletedPanel = done, ChapterFailedPanel = failed,
            Story = controller, StoryContinueButton = cont, QuestInfoCloseButton = infoClose, QuestCompleteCloseButton = doneClose,
            QuestFailedRestartButton = restart, QuestFailedMenuButton = menu,
            ChapterTitle = infoTexts[0], ChapterName = infoTexts[1], ChapterDescription = infoTexts[2],
            ChapterTitleCompleted = doneTexts[0], ChapterNameCompleted = doneTexts[1], ChapterDescriptionCompleted = doneTexts[2],
            ChapterTitleFailed = failedTexts[0],
        };
    }

    /// <summary>A dimmed screen with a card: title, name and description lines and one button.</summary>
    private static (SceneObject root, Text[] texts, Button button) Window(SceneObject canvas, string name, string buttonName, string caption, Color accent)
    {
        // Everything hangs under this root, so switching it off at the end hides dimming, card and
        // button together.
        var root = UiKit.Screen(canvas, name, Dim);
        // The card keeps the name "Card" because Create looks it up by that name to add the menu
        // button to the failed window.
        var card = UiKit.RoundedPanel(root, "Card", UiBuild.Center, Vector2.Zero, new Vector2(1180f, 600f), Card, 30f);
        var band = card.CreateWidget("Band", UiBuild.UpperCenter, new Vector2(0f, -28f), new Vector2(220f, 8f));
        band.AddComponent<Panel>(p => { p.color = accent; p.cornerRadius = 4f; p.raycastTarget = false; });
        var title = UiKit.Label(card, "Title", "", UiBuild.UpperCenter, new Vector2(0f, -56f), new Vector2(1080f, 60f), 36f, bold: true, color: accent);
        var chapterName = UiKit.Label(card, "Name", "", UiBuild.UpperCenter, new Vector2(0f, -120f), new Vector2(1080f, 100f), UiStyle.HeadingSize + 8f, bold: true);
        // Offset plus height puts the bottom edge 430 below the card's top. The button's top edge
        // is at 600 - 48 - 96 = 456, so 26 are left between them; longer text or a taller button
        // must fit within that.
        var description = UiKit.Label(card, "Description", "", UiBuild.UpperCenter, new Vector2(0f, -240f), new Vector2(1000f, 190f), 36f, color: UiStyle.TextColor);
        var button = UiKit.TextButton(card, buttonName, caption, UiBuild.LowerCenter, new Vector2(0f, 48f), new Vector2(380f, 96f), primary: true, fontSize: 42f);
        root.SetActive(false);
        // The array order is a contract with Create, which reads the texts by index.
        return (root, [title, chapterName, description], button);
    }

    /// <summary>Canvas pixels the story's layout needs: the reference screen.</summary>
    public static readonly Vector2 StoryContentSize = new(1920f, 1080f);

    /// <summary>The story: a black screen holding one fading panel per painting, and the delayed continue button.</summary>
    private static (SceneObject root, storyController controller, Button button) Story(SceneObject canvas, IReadOnlyList<StoryPanelData> story)
    {
        // Fully opaque, so a chapter window opened beneath stays hidden until this root is
        // switched off.
        var root = UiKit.Screen(canvas, StoryPanelName, new Color(0.01f, 0.01f, 0.02f, 1f));
        // The paintings, their lines and the button need the reference screen's room; a large interface size
        // on a small window shrinks them as one.
        var content = root.CreateWidget("Story Content", UiBuild.Center, Vector2.Zero, StoryContentSize);
        // Given the same size as the content widget; the two must stay equal for the shrinking to
        // match the layout.
        content.AddComponent<MinimumCanvas>(m => m.minimum = StoryContentSize);
        var animators = new List<AnimationStateMachine>();
        // An empty story makes no panels, yet the continue button and the controller are still
        // built.
        for (int i = 0; i < story.Count; i++)
        {
            var data = story[i];
            // The panels lie on top of each other in the same place, so each one's opacity decides
            // what is seen. Names count from 1: index 0 becomes "Story Panel 1".
            var panel = UiKit.Group(content, "Story Panel " + (i + 1));
            // PanelAlpha throws at its start if this child is missing. It draws nothing; its local
            // x carries the opacity that the animation keys.
            panel.World.CreateChild(panel, PanelAlpha.FaderName);
            // The name comes from StoryAnimations, which also supplies the panel's controller, so
            // both sides use one constant.
            var frame = panel.CreateWidget(StoryAnimations.PictureBone, UiBuild.UpperCenter, new Vector2(0f, -60f), new Vector2(1280f, 720f));
            frame.AddComponent<UiImage>(img => { img.sprite = StoryPictures.Get(data.picture); img.raycastTarget = false; });
            var rim = frame.CreateStretched("Rim");
            rim.AddComponent<Panel>(p => { p.color = Color.Clear; p.outlineColor = new Color(1f, 1f, 1f, 0.22f); p.outlineWidth = 3f; p.raycastTarget = false; });
            UiKit.Label(panel, "Title", data.title, UiBuild.LowerCenter, new Vector2(0f, 196f), new Vector2(1400f, 70f), UiStyle.HeadingSize, bold: true, color: UiStyle.Accent);
            UiKit.Label(panel, "Text", data.text, UiBuild.LowerCenter, new Vector2(0f, 86f), new Vector2(1500f, 110f), 34f);
            // PanelAlpha collects the images, texts and panels below it once, when it starts, with
            // their alpha as the full value. A widget added after that would not fade with the
            // rest.
            panel.AddComponent<PanelAlpha>();
            // Animators are listed in story order, which is the order the controller receives them
            // in.
            animators.Add(panel.AddComponent<AnimationStateMachine>(a =>
            {
                a.Controller = StoryAnimations.StoryPanel;
                // Keeps the fades running while the game clock is slowed or stopped.
                a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            }));
        }
        // Created after the panels, so it draws over the paintings.
        var button = UiKit.TextButton(content, StoryContinueButtonName, "Tap to continue", UiBuild.LowerRight, new Vector2(-50f, 40f), new Vector2(420f, 84f),
            primary: true, fontSize: 36f);
        // Starts off and is handed to the controller below, which holds it as the object to show.
        button.SceneObject.SetActive(false);
        var controller = root.AddComponent<storyController>(s =>
        {
            s.tapToContinueButton = button.SceneObject;
            s.storyPanelsAnimator = animators;
        });
        // Wired after the controller exists, since the handler is a method of that very instance.
        button.onClick.AddCall(controller.taptoContinue);
        root.SetActive(false);
        return (root, controller, button);
    }
}
