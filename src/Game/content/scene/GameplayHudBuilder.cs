using System.Numerics;
using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Engine.Rendering;

namespace Shadeborn.Game.Content.Scene;

/// <summary>
/// The island's canvas: the shell's panels (gameplay, pause, loading, fade), the pop-ups, and on the
/// gameplay panel (reference canvas 1920 x 1080, origin lower left) the look area behind everything,
/// the joystick lower left, the action buttons lower right round a large attack button and the combo
/// counter on the right. Bars, stats and the weapon button join when the player is spawned.
/// </summary>
public static class GameplayHudBuilder
{
    public static readonly Color ButtonColor = new(0.07f, 0.08f, 0.11f, 0.62f);
    public static readonly Color RimColor = new(1f, 1f, 1f, 0.28f);
    public static readonly Color AttackColor = new(0.72f, 0.18f, 0.16f, 0.82f);
    public static readonly Color IconColor = new(0.97f, 0.95f, 0.9f);
    public static readonly Color Gold = Color.FromHex("#F2C14E");
    /// <summary>The sprint icon's tints: red while walking, green while sprinting.</summary>
    public static readonly Color WalkingTint = new(1f, 0f, 0f, 1f);
    public static readonly Color SprintingTint = new(0f, 1f, 0f, 1f);

    public static GameplayHud Build(IslandScene scene)
    {
        var world = scene.World;
        var canvas = world.CreateCanvas(GameplayHud.CanvasName);
        var shell = ShellPanelsFactory.Create(world, canvas);
        var panel = shell.GameplayPanel;

        // Behind every control, so they keep their clicks: the shell's pause button moves to the end.
        var look = CreateLookArea(panel);
        var pauseTransform = shell.PauseButton.Transform;
        pauseTransform.SetParent(null, false);
        pauseTransform.SetParent(panel.Transform, false);

        var stickObject = panel.CreateWidget(GameplayHud.JoystickName, UiBuild.LowerLeft, new Vector2(120, 100), new Vector2(400, 400));
        var joystick = stickObject.AddComponent<Joystick>(j =>
        {
            j.backgroundColor = new Color(1f, 1f, 1f, 0.16f);
            j.handleColor = new Color(1f, 1f, 1f, 0.8f);
            j.handleSize = 0.4f;
            j.upAction = Shell.GameActions.MoveForward;
            j.downAction = Shell.GameActions.MoveBack;
            j.leftAction = Shell.GameActions.MoveLeft;
            j.rightAction = Shell.GameActions.MoveRight;
        });

        var attack = RoundButton(panel, GameplayHud.AttackButtonName, UiBuild.LowerRight, new Vector2(-80, 70), 250, HudSprites.Sword, AttackColor);
        var jump = RoundButton(panel, GameplayHud.JumpButtonName, UiBuild.LowerRight, new Vector2(-370, 230), 150, HudSprites.Jump, ButtonColor);
        var roll = RoundButton(panel, GameplayHud.RollButtonName, UiBuild.LowerRight, new Vector2(-90, 350), 140, HudSprites.Roll, ButtonColor);
        var sprint = RoundButton(panel, GameplayHud.SprintButtonName, UiBuild.LowerRight, new Vector2(-300, 420), 140, HudSprites.Sprint, ButtonColor, out var sprintImage);
        sprintImage.SceneObject.Name = "SprintImage";
        sprintImage.color = WalkingTint;

        var sprintLock = sprint.SceneObject.CreateWidget("SprintLock", UiBuild.UpperRight, new Vector2(8, 8), new Vector2(54, 54));
        sprintLock.AddComponent<Image>(i => { i.sprite = HudSprites.Circle; i.color = new Color(0.05f, 0.05f, 0.07f, 0.85f); i.raycastTarget = false; });
        var lockIcon = sprintLock.CreateStretched("SprintLockImage", 11, 11, 11, 11);
        var lockImage = lockIcon.AddComponent<Image>(i => { i.sprite = HudSprites.Unlocked; i.color = IconColor; i.raycastTarget = false; i.preserveAspect = true; });

        var sprintLabel = panel.CreateWidget("SprintOrWalkText", UiBuild.LowerRight, new Vector2(-280, 566), new Vector2(180, 44));
        var sprintText = sprintLabel.AddComponent<Text>(t =>
        {
            t.text = "Walking";
            t.fontSize = 30;
            t.bold = true;
            t.shadow = true;
            t.color = IconColor;
        });

        // Under the objective line: the pop-ups' column on the right comes and goes in every fight and
        // would hide the count there.
        var comboObject = panel.CreateWidget(GameplayHud.ComboCounterName, UiBuild.UpperCenter, new Vector2(0, -150), new Vector2(360, 110));
        var combo = comboObject.AddComponent<Text>(t =>
        {
            t.text = "";
            t.fontSize = 84;
            t.bold = true;
            t.shadow = true;
            t.color = Gold;
            t.alignment = TextAlignment.MiddleCenter;
        });

        // Pop-ups slide in over the play screen but under the pause menu, the loading screen and the fade.
        var notifications = NotificationUi.Create(canvas);
        notifications.Transform.SetSiblingIndex(shell.PausePanel.Transform.GetSiblingIndex());

        var hud = new GameplayHud
        {
            Canvas = canvas,
            Panel = panel,
            Joystick = joystick,
            JumpButton = jump,
            RollButton = roll,
            SprintButton = sprint,
            AttackButton = attack,
            Shell = shell,
            Notifications = notifications,
            SprintImage = sprintImage,
            SprintLock = sprintLock,
            SprintLockImage = lockImage,
            LockedSprite = HudSprites.Locked,
            UnlockedSprite = HudSprites.Unlocked,
            SprintOrWalkText = sprintText,
            ComboCounter = combo,
            LookArea = look,
        };
        return hud;
    }

    /// <summary>
    /// The look area: the whole panel behind the controls, invisible but catching the pointer. The
    /// camera's touch-look component goes on it when the camera rig is spawned.
    /// </summary>
    private static SceneObject CreateLookArea(SceneObject panel)
    {
        var area = panel.CreateStretched(GameplayHud.LookAreaName);
        area.AddComponent<Image>(i => i.color = Color.Clear);
        return area;
    }

    public static Button RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Sprite icon, Color color) =>
        RoundButton(parent, name, anchor, position, size, icon, color, out _);

    /// <summary>A round button: a dark disc, a light rim and a centred icon.</summary>
    public static Button RoundButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Sprite icon, Color color, out Image iconImage)
    {
        var o = parent.CreateWidget(name, anchor, position, new Vector2(size, size));
        o.AddComponent<Image>(i => { i.sprite = HudSprites.Circle; i.color = color; });
        var button = o.AddComponent<Button>(b =>
        {
            b.highlightedColor = new Color(1.1f, 1.1f, 1.1f);
            b.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        });
        var rim = o.CreateStretched("Rim");
        rim.AddComponent<Image>(i => { i.sprite = HudSprites.Ring; i.color = RimColor; i.raycastTarget = false; });
        float inset = size * 0.25f;
        var ic = o.CreateStretched("Icon", inset, inset, inset, inset);
        iconImage = ic.AddComponent<Image>(i => { i.sprite = icon; i.color = IconColor; i.raycastTarget = false; i.preserveAspect = true; });
        return button;
    }
}
