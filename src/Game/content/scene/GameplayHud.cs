using Shadeborn.Engine;
using Shadeborn.Engine.UI;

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

    public required SceneObject Canvas { get; init; }
    public required SceneObject Panel { get; init; }
    public required Joystick Joystick { get; init; }
    public required Button JumpButton { get; init; }
    public required Button RollButton { get; init; }
    public required Button SprintButton { get; init; }
    public required Button AttackButton { get; init; }
    public required Button WeaponButton { get; init; }
    public required Button StatsButton { get; init; }
    public required Button PauseButton { get; init; }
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
    /// <summary>The screen behind the buttons that turns the camera when dragged; null until a look area is made.</summary>
    public SceneObject? LookArea { get; internal set; }
    /// <summary>Where the health and mana bars and the stats line go (upper left).</summary>
    public required SceneObject StatusArea { get; init; }
}
