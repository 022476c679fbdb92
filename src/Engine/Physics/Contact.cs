namespace Shadeborn.Engine.Physics;

/// <summary>A solid contact as seen from one side.</summary>
public sealed class Contact
{
    public Collider Collider = null!;
    public Collider OtherCollider = null!;
}
