/*
 * Builds the level button and the experience bar on the canvas in their starting state and returns
 * handles to the pieces. The blink is split between a state machine, which holds the controller,
 * and a LevelUpBlink component, which is given that machine and the button's backdrop.
 */
using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;
using Shadeborn.Engine.UI;
using static Shadeborn.Game.Content.Hud.HudWidgets;

namespace Shadeborn.Game.Content.Hud;

/// <summary>The gameplay screen's stats button (level text, blinks after a level-up) with the experience bar under it.</summary>
public sealed class StatsButton
{
    public required SceneObject Root;
    public required Button Button;
    public required Text LevelText;
    public required AnimationStateMachine Blink;
    public required Image ExpFill;
    public required Text ExpText;

    public static StatsButton Create(SceneObject canvas)
    {
        var root = canvas.CreateWidget("StatsButton", UiBuild.UpperLeft, new Vector2(36f, -136f), new Vector2(220f, 64f));
        var face = Backdrop(root, ButtonFace, 16f);
        var button = root.AddComponent<Button>();
        var level = Label(root, "LevelText", "Level : 1", 30f);
        var blink = root.AddComponent<AnimationStateMachine>(m => m.Controller = LevelUpBlink.Controller);
        root.AddComponent<LevelUpBlink>(b => { b.machine = blink; b.face = face; });
        // The bar is a child of the canvas, not of Root, so deactivating Root leaves it showing.
        var (fill, text) = Bar(canvas, "ExpBar", UiBuild.UpperLeft, new Vector2(270f, -150f), new Vector2(226f, 36f), ExpGold, "0 / 100 XP");
        return new StatsButton { Root = root, Button = button, LevelText = level, Blink = blink, ExpFill = fill, ExpText = text };
    }
}
