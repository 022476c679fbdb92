using System.Numerics;
using Shadeborn.Engine;

namespace Shadeborn.Game.Camera;

/// <summary>Stand-in until the real follow camera lands.</summary>
public sealed class CameraController : Component
{
    public Vector3 offset;
}
