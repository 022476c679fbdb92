using Shadeborn.Engine;
using Shadeborn.Engine.Animation;

namespace Shadeborn.Game.Interactions;

/// <summary>Plays a prop's destruction and removes it shortly after.</summary>
public class Destructible : Component
{
    public const string DestroyTrigger = "Destroy";
    /// <summary>Game seconds the destruction plays before the object goes.</summary>
    public const float RemoveDelay = 1.1f;

    public AnimationStateMachine? anim;

    protected override void OnStart() => anim = GetComponent<AnimationStateMachine>();

    public void destroyed()
    {
        anim?.SetTrigger(DestroyTrigger);
        World.Remove(SceneObject, RemoveDelay);
    }
}
