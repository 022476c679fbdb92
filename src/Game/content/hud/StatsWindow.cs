/*
 * Builds the attribute window under the canvas, leaves it inactive and returns handles to its
 * texts, bar and buttons. Create only lays things out: no button gets a click handler here, and
 * the texts hold starting values such as "Level : 1" until other code writes to them. The three
 * attribute rows come from one loop, and the index into Attributes ties together a row's text, its
 * raise button and that button's object.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using static Shadeborn.Game.Content.Hud.HudWidgets;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The stats window: level, experience, the three attributes with their raise buttons, unspent points, close.</summary>
public sealed class StatsWindow
{
    public required SceneObject Root;
    public required Text LevelText, ExpText, StrengthText, AgilityText, IntelligenceText, PointsText;
    public required Image ExpFill;
    /// <summary>Raise buttons in the order strength, agility, intelligence.</summary>
    public required List<SceneObject> RaiseButtons;
    /// <summary>
    /// Raise[i] and RaiseButtons[i] come from the same TextButton call, so one index serves both
    /// lists.
    /// </summary>
    public required Button[] Raise;
    public required SceneObject CloseObject;
    public required Button Close;

    /// <summary>
    /// Create relies on this order when it puts texts[0] into StrengthText, texts[1] into
    /// AgilityText and texts[2] into IntelligenceText; reordering the names alone would leave those
    /// fields pointing at the wrong rows.
    /// </summary>
    public static readonly string[] Attributes = { "strength", "agility", "intelligence" };

    public static StatsWindow Create(SceneObject canvas)
    {
        // A full-screen shade that blocks clicks to the game, with the window in the middle.
        var root = canvas.CreateStretched("StatsWindow");
        root.AddComponent<Panel>(p => p.color = new Color(0f, 0f, 0f, 0.45f));
        var win = root.CreateWidget("Window", UiBuild.Center, Vector2.Zero, new Vector2(760f, 640f));
        win.AddComponent<FitInside>();
        win.AddComponent<ClearOfPopups>();
        Backdrop(win, WindowBacking, 24f, catchPointer: true);
        var title = win.CreateWidget("Title", UiBuild.UpperCenter, new Vector2(0f, -24f), new Vector2(700f, 60f));
        Label(title, "Text", "Attributes", 44f).bold = true;
        var levelRow = win.CreateWidget("LevelRow", UiBuild.UpperCenter, new Vector2(0f, -100f), new Vector2(680f, 50f));
        var level = Label(levelRow, "LevelText", "Level : 1", 34f, TextAlignment.MiddleLeft);
        var (expFill, expText) = Bar(win, "ExpBar", UiBuild.UpperCenter, new Vector2(0f, -164f), new Vector2(680f, 40f), ExpGold, "0 / 100 XP");

        var texts = new Text[3];
        var raiseObjs = new List<SceneObject>();
        var raise = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows are 70 high and 84 apart, which leaves gaps of 14: their offsets are -240, -324
            // and -408.
            var row = win.CreateWidget("Row " + Attributes[i], UiBuild.UpperCenter, new Vector2(0f, -240f - i * 84f), new Vector2(680f, 70f));
            Backdrop(row, Backing, 14f);
            texts[i] = Label(row, "Text", Capital(Attributes[i]) + " : 1", 32f, TextAlignment.MiddleLeft, 24f);
            var (o, b) = TextButton(row, "Raise " + Attributes[i], UiBuild.MiddleRight, new Vector2(-12f, 0f), new Vector2(56f, 56f), "+", 40f);
            // Starts hidden, so a raise button shows only after its object in RaiseButtons is
            // activated.
            o.SetActive(false);
            raiseObjs.Add(o);
            raise[i] = b;
        }
        var pointsRow = win.CreateWidget("PointsRow", UiBuild.LowerLeft, new Vector2(40f, 36f), new Vector2(400f, 60f));
        Label(pointsRow, "Caption", "Points", 30f, TextAlignment.MiddleLeft);
        var pointsBox = pointsRow.CreateWidget("Points", UiBuild.MiddleRight, Vector2.Zero, new Vector2(90f, 56f));
        Backdrop(pointsBox, Backing, 12f);
        var points = Label(pointsBox, "AttributePointsText", "0", 32f);
        var (closeObj, close) = TextButton(win, "CloseStatsButton", UiBuild.LowerRight, new Vector2(-40f, 36f), new Vector2(200f, 64f), "Close");
        // Hides the shade and the window together; activating Root shows both again.
        root.SetActive(false);
        return new StatsWindow
        {
            Root = root, LevelText = level, ExpText = expText, ExpFill = expFill,
            StrengthText = texts[0], AgilityText = texts[1], IntelligenceText = texts[2], PointsText = points,
            RaiseButtons = raiseObjs, Raise = raise, CloseObject = closeObj, Close = close,
        };
    }

    /// <summary>
    /// Turns "strength" into "Strength". The string must not be empty, because s[0] would throw.
    /// </summary>
    private static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];
}
