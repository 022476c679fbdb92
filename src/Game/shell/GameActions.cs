using Shadeborn.Engine.Input;

namespace Shadeborn.Game.Shell;

/// <summary>
/// Every action a player can rebind, with its default key and gamepad button: the one table the
/// settings screen lists, the store saves and the game reads. Add an action here and it is listed,
/// saved and checked for conflicts like the rest.
/// </summary>
public static class GameActions
{
    public static readonly InputAction MoveForward = new("Move Forward", Key.W, GamepadButton.DpadUp);
    public static readonly InputAction MoveBack = new("Move Back", Key.S, GamepadButton.DpadDown);
    public static readonly InputAction MoveLeft = new("Move Left", Key.A, GamepadButton.DpadLeft);
    public static readonly InputAction MoveRight = new("Move Right", Key.D, GamepadButton.DpadRight);
    public static readonly InputAction Jump = new("Jump", Key.Space, GamepadButton.South);
    public static readonly InputAction Roll = new("Roll", Key.Q, GamepadButton.East);
    public static readonly InputAction Sprint = new("Sprint", Key.LeftShift, GamepadButton.LeftStick);
    public static readonly InputAction Attack = new("Attack", Key.E, GamepadButton.West);
    public static readonly InputAction Skill1 = new("Skill 1", Key.Digit1, GamepadButton.LeftShoulder);
    public static readonly InputAction Skill2 = new("Skill 2", Key.Digit2, GamepadButton.RightShoulder);
    public static readonly InputAction Skill3 = new("Skill 3", Key.Digit3, GamepadButton.LeftTrigger);
    public static readonly InputAction Skill4 = new("Skill 4", Key.Digit4, GamepadButton.RightTrigger);
    public static readonly InputAction SkillWindow = new("Skill Window", Key.K, GamepadButton.North);
    public static readonly InputAction Pause = new("Pause", Key.Escape, GamepadButton.Start);
    public static readonly InputAction Map = new("Map", Key.M, GamepadButton.Select);

    public static readonly InputAction[] All =
    [
        MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Roll, Sprint, Attack,
        Skill1, Skill2, Skill3, Skill4, SkillWindow, Pause, Map,
    ];

    /// <summary>The skill slots in slot order.</summary>
    public static readonly InputAction[] SkillSlots = [Skill1, Skill2, Skill3, Skill4];

    /// <summary>Keys the window keeps for itself (fullscreen, screenshot): never bound to an action.</summary>
    public static bool Reserved(Key key) => key is Key.F11 or Key.F12;
}
