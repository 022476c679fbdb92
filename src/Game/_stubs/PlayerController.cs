/*
 * Holds a death flag that other code sets and reads; both methods do nothing when called.
 */
using Shadeborn.Engine;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Game.Player;

/// <summary>Stand-in until the player controller lands.</summary>
public class PlayerController : Component
{
    public bool dead;
    public void updateStats() { }
    public void setAnimator(AnimationSet? controller) { _ = controller; }
}
