using Shadeborn.Engine;
using Shadeborn.Engine.UI;
using Shadeborn.Game.Content.Hud;
using Shadeborn.Game.Content.Ui;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Content.Scene;

/// <summary>The gameplay panel's widgets that the player, the camera and the shell are wired to.</summary>
public sealed class GameplayHud
{
    /// <summary>Names input scripts click and tests look up.</summary>
    public const string CanvasName = "Canvas";
    public const string PanelName = "GameplayPanel";
    public const string JumpButtonName = "JumpButton";
    public const string RollButtonName = "RollButton";
    public const string SprintButtonName = "SprintButton";
    public const string AttackButtonName = "AttackButton";
    public const string WeaponButtonName = "WeaponButton";
    public const string StatsButtonName = "StatsButton";
    public const string PauseButtonName = "PauseButton";
    public const string LookAreaName = "LookArea";
    public const string JoystickName = "Joystick";
    public const string ComboCounterName = "ComboCounter";

    public required SceneObject Canvas { get; init; }
    public required SceneObject Panel { get; init; }
    public required Joystick Joystick { get; init; }
    public required Button JumpButton { get; init; }
    public required Button RollButton { get; init; }
    public required Button SprintButton { get; init; }
    public required Button AttackButton { get; init; }
    /// <summary>The pause button and the pause, loading and fade panels of the shell.</summary>
    public required ShellPanels Shell { get; init; }
    public Button PauseButton => Shell.PauseButton;
    public required notificationHandler Notifications { get; init; }
    /// <summary>Health and mana bars, the stats button and window, the weapon button and panel; set when the player is spawned.</summary>
    public FightingHud? Fighting { get; internal set; }
    /// <summary>The skill manager, the slot buttons and the skill window; set when the player is spawned.</summary>
    public SkillsParts? Skills { get; internal set; }
    public Button? WeaponButton => Fighting?.Weapons.OpenButton;
    public Button? StatsButton => Fighting?.StatsButton.Button;
    /// <summary>The sprint button's icon, tinted green while sprinting and red while walking.</summary>
    public required Image SprintImage { get; init; }
    /// <summary>The badge on the sprint button and its image, showing the locked or unlocked picture.</summary>
    public required SceneObject SprintLock { get; init; }
    public required Image SprintLockImage { get; init; }
    public required Sprite LockedSprite { get; init; }
    public required Sprite UnlockedSprite { get; init; }
    /// <summary>"Walking" or "Sprinting".</summary>
    public required Text SprintOrWalkText { get; init; }
    public required Text ComboCounter { get; init; }
    /// <summary>Keeps the panel's parts apart on small canvases; set by the last build step.</summary>
    public HudLayout? Layout { get; internal set; }
    /// <summary>The screen behind the buttons; the camera's touch look goes on it.</summary>
    public required SceneObject LookArea { get; init; }

    /// <summary>The last build step: the windows on top, then the layout of every part the steps added.</summary>
    public void Finish()
    {
        RaiseWindows();
        Layout = HudLayout.AddTo(Panel, Notifications.GetComponent<NotificationStack>());
    }

    /// <summary>
    /// Puts the HUD's windows (weapons, stats, skills) last on the panel, so they draw over every
    /// other HUD part, whichever build step added it (the objective line, the map button, the slots).
    /// </summary>
    public void RaiseWindows()
    {
        var windows = new[] { Fighting?.Weapons.Root, Fighting?.StatsWindow.Root, Skills?.Window.Root };
        foreach (var w in windows)
            w?.Transform.SetSiblingIndex(int.MaxValue);
    }
}
