/*
 * Builds the controls screen as a card over a dimmed backdrop and ties each row's two buttons to
 * the menu component. Create adds that component before the rows, because the click handlers call
 * it and each row is registered with it. The button captions start empty, and the menu receives
 * their text objects to write to. Back only hides this panel, leaving whatever lies beneath it as
 * it was.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Services;
using Shadeborn.Game.Shell;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Ui;

/// <summary>What <see cref="ControlsPanel.Create"/> made.</summary>
public sealed record ControlsPanelParts(SceneObject Panel, ControlsMenu Menu, Button Reset, Button Back);

/// <summary>
/// The controls screen over the settings: one row per action (name, key, gamepad button) in a
/// scrolling list, a line for refusals, reset to defaults and back. Starts switched off.
/// </summary>
public static class ControlsPanel
{
    /// <summary>
    /// The distance from one row's top to the next. Rows are drawn 6 pixels lower than this and
    /// their buttons 10, which leaves the gaps.
    /// </summary>
    public const float RowHeight = 50f;

    public static ControlsPanelParts Create(SceneObject parent)
    {
        var panel = UiKit.Group(parent, "ControlsPanel");
        panel.CreateStretched("Dim").AddComponent<Panel>(p => p.color = new Color(0f, 0f, 0f, 0.35f));
        var card = UiKit.RoundedPanel(panel, "ControlsCard", UiBuild.Center, Vector2.Zero, new Vector2(1400f, 1000f), UiStyle.CardColor.WithAlpha(1f), 34f);
        card.AddComponent<FitInside>();
        UiKit.Label(card, "ControlsTitle", "Controls", UiBuild.UpperCenter, new Vector2(0f, -30f), new Vector2(800f, 90f),
            UiStyle.HeadingSize + 8f, bold: true, color: UiStyle.Accent);
        // Header positions count from the card, row positions from the list, which starts at x =
        // 60. So 80 matches the names at 60 + 20, while 520 and 940 sit 10 inside the buttons at
        // 510 and 930.
        Header(card, "ActionHeader", "Action", 80f);
        Header(card, "KeyHeader", "Keyboard", 520f);
        Header(card, "PadHeader", "Gamepad", 940f);

        var list = card.CreateWidget("ControlsList", UiBuild.UpperLeft, new Vector2(60f, -180f), new Vector2(1280f, 650f));
        var scroll = list.AddComponent<ScrollList>(s => s.wheelSpeed = 600f);
        var menu = card.AddComponent<ControlsMenu>();
        var actions = GameActions.All;
        for (int i = 0; i < actions.Length; i++)
        {
            // A local per pass, so each click handler keeps its own action; reading actions[i] in
            // the handler would use the value i has after the loop.
            var action = actions[i];
            float y = -i * RowHeight;
            var row = list.CreateWidget("Row " + action.Name, UiBuild.UpperLeft, new Vector2(0f, y), new Vector2(1280f, RowHeight - 6f));
            row.AddComponent<Panel>(p => { p.color = new Color(1f, 1f, 1f, i % 2 == 0 ? 0.05f : 0.02f); p.cornerRadius = 12f; p.raycastTarget = false; });
            UiKit.Label(row, "Name", action.Name, UiBuild.MiddleLeft, new Vector2(20f, 0f), new Vector2(420f, RowHeight - 6f),
                UiStyle.BodySize - 4f, alignment: TextAlignment.MiddleLeft);
            var key = UiKit.TextButton(row, "Key " + action.Name, "", UiBuild.MiddleLeft, new Vector2(450f, 0f), new Vector2(400f, RowHeight - 10f),
                () => { SoundsController.instance?.playSound(); menu.captureKey(action); }, fontSize: 28f);
            var pad = UiKit.TextButton(row, "Pad " + action.Name, "", UiBuild.MiddleLeft, new Vector2(870f, 0f), new Vector2(400f, RowHeight - 10f),
                () => { SoundsController.instance?.playSound(); menu.captureButton(action); }, fontSize: 28f);
            // The row ties the action to both captions, so it relies on TextButton putting a Text
            // on or under the button.
            menu.rows.Add(new ControlsRow(action, key.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!, pad.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!));
        }
        // Rows are placed by hand, so the list must be told their total height. The view is 650
        // high: 13 rows fill it exactly, and a 14th makes 700, which needs scrolling.
        scroll.contentHeight = actions.Length * RowHeight;

        // Fills the strip between the list, which ends 170 above the card's bottom, and the
        // buttons, which reach up to 102.
        menu.message = UiKit.Label(card, "ControlsMessage", "", UiBuild.LowerCenter, new Vector2(0f, 106f), new Vector2(1280f, 56f),
            UiStyle.SmallSize + 2f, color: UiStyle.Accent);
        var reset = UiKit.TextButton(card, "ControlsReset", "Reset to defaults", UiBuild.LowerCenter, new Vector2(-220f, 22f), new Vector2(400f, 80f),
            menu.resetDefaults);
        var back = UiKit.TextButton(card, "ControlsBack", "Back", UiBuild.LowerCenter, new Vector2(220f, 22f), new Vector2(320f, 80f),
            () => { SoundsController.instance?.playSound(); panel.SetActive(false); }, primary: true);
        panel.SetActive(false);
        return new ControlsPanelParts(panel, menu, reset, back);
    }

    private static void Header(SceneObject card, string name, string text, float x) =>
        UiKit.Label(card, name, text, UiBuild.UpperLeft, new Vector2(x, -124f), new Vector2(400f, 50f), UiStyle.SmallSize + 2f,
            bold: true, color: UiStyle.MutedText, alignment: TextAlignment.MiddleLeft);
}
