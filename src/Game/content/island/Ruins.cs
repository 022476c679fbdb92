using System.Numerics;

namespace Shadeborn.Game.Content.Island;

/// <summary>A standing piece of broken wall or pillar; solid, casts shade and blocks the camera.</summary>
public sealed record RuinWall(OrientedBox Box);

/// <summary>
/// An arch: two piers and a lintel. Position is the middle of the opening on the ground; the opening
/// spans the arch's local X axis and one walks through it along its local Z.
/// </summary>
public sealed record RuinArch(Vector3 Position, float Yaw, float Span, float Height, float Thickness, float PierWidth)
{
    public float LintelHeight => MathF.Min(1f, Height * 0.25f);

    /// <summary>The arch as three boxes: left pier, right pier, lintel.</summary>
    public OrientedBox[] Pieces()
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * (MathF.PI / 180f));
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float offset = Span * 0.5f + PierWidth * 0.5f;
        var pier = new Vector3(PierWidth, Height, Thickness);
        return
        [
            OrientedBox.Standing(Position - right * offset, pier, Yaw),
            OrientedBox.Standing(Position + right * offset, pier, Yaw),
            new OrientedBox(Position + new Vector3(0, Height - LintelHeight * 0.5f, 0),
                new Vector3(Span + PierWidth * 2f, LintelHeight, Thickness), Yaw),
        ];
    }
}
