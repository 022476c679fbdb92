using Shadeborn.Engine;
using Shadeborn.Engine.Physics;
using Shadeborn.Game.Platform;
using Shadeborn.Game.Player;
using Shadeborn.Game.Services;

namespace Shadeborn.Game.Interactions;

/// <summary>The altar: walking in with unspent skill points opens the skill window in slow motion.</summary>
public class levelUpAltarScript : Component
{
    /// <summary>Game seconds after launch before the altar opens anything.</summary>
    public const float WarmUp = 10f;
    public const float WindowClockSpeed = 0.2f, WindowPhysicsStep = 0.01f, PlayPhysicsStep = 0.02f;

    public PlayerStats? stats;
    public SceneObject skillsWindow = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != TriggerEvent.PlayerTag) return;
        if (SavedValues.Points(SavedKeys.SkillPoints) < 1 || World.GameTime <= WarmUp) return;
        World.ClockSpeed = WindowClockSpeed;
        World.PhysicsStep = WindowPhysicsStep;
        skillsWindow.SetActive(true);
    }

    public void closeLevelUpWindow()
    {
        World.ClockSpeed = 1f;
        World.PhysicsStep = PlayPhysicsStep;
        skillsWindow.SetActive(false);
    }
}
