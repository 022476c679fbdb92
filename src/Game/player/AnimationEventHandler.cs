using Shadeborn.Engine;
using Shadeborn.Game.Creatures;

namespace Shadeborn.Game.Player;

/// <summary>
/// Sits on the animated object and forwards the attack clips' events to whichever controller owns it:
/// the object itself or its direct parent, the player's or a creature's. One clip set serves both.
/// </summary>
public sealed class AnimationEventHandler : Component
{
    public enum Type { Player = 0, AI = 1, None = 2 }

    public Type type;
    public PlayerController? controller;
    public AIBehabiourScript? behabiourScript;

    protected override void OnStart()
    {
        controller = null;
        behabiourScript = null;
        if (Claim(SceneObject)) return;
        var parent = Transform.Parent;
        if (parent == null || !Claim(parent.SceneObject)) type = Type.None;
    }

    private bool Claim(SceneObject o)
    {
        var player = o.GetComponent<PlayerController>();
        if (player != null) { type = Type.Player; controller = player; return true; }
        var ai = o.GetComponent<AIBehabiourScript>();
        if (ai != null) { type = Type.AI; behabiourScript = ai; return true; }
        return false;
    }

    public void playAttackSound()
    {
        if (type == Type.Player) controller?.playAttackSound();
        else if (type == Type.AI) behabiourScript?.playAttackSound();
    }

    public void playAttackSound2()
    {
        if (type == Type.Player) controller?.playAttackSound2();
        else if (type == Type.AI) behabiourScript?.playAttackSound2();
    }

    public void dealDamage()
    {
        if (type == Type.Player) controller?.dealDamage();
        else if (type == Type.AI) behabiourScript?.dealDamage();
    }

    public void dealDamage2()
    {
        if (type == Type.AI) behabiourScript?.dealDamage2();
    }

    public void groundSlam()
    {
        if (type == Type.Player) controller?.groundSlam();
    }
}
