using Shadeborn.Engine;
using Shadeborn.Engine.Physics;

namespace Shadeborn.Game.Player;

/// <summary>
/// On an effect object (a ground smash): once, throws back every body with one of the tags around it,
/// then removes its object a second later.
/// </summary>
public class knockbackEffector : Component
{
    public const float UpwardBias = 1.5f;
    public const float RemoveAfter = 1f;

    public List<string> tagsToEffect = new();
    public float radius;
    public float force;

    protected override void OnStart()
    {
        var hits = new List<Collider>();
        World.Physics.OverlapSphere(Transform.Position, radius, hits);
        var centre = Transform.Position;
        foreach (var hit in hits)
        {
            var target = hit.SceneObject;
            foreach (var tag in tagsToEffect)
            {
                if (!target.CompareTag(tag)) continue;
                var body = target.GetComponent<Rigidbody>();
                if (body == null) continue;
                body.AddExplosionForce(force, centre, radius, UpwardBias, ForceMode.VelocityChange);
            }
        }
        World.Remove(SceneObject, RemoveAfter);
    }
}
