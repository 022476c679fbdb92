namespace Shadeborn.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the game clock is stopped.</summary>
    Normal,
    /// <summary>Real time: panels and fades keep playing while the game clock is stopped.</summary>
    UnscaledTime,
}
