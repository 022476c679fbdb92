using System.Numerics;
using Shadeborn.Bot.Seeing;
using Shadeborn.Game.Player;

namespace Shadeborn.Bot.Acting;

/// <summary>
/// Turns a wanted walking direction on the ground into a stick deflection, relative to where the camera
/// looks (as a player pushes the stick "up" to walk away from the camera). Full deflection always: the
/// sum of the two axes is 1, which the character reads as full speed.
/// </summary>
public static class Steering
{
    /// <summary>The stick that walks towards world yaw <paramref name="yaw"/> with the camera at <paramref name="cameraOffset"/>.</summary>
    public static Vector2 StickFor(float yaw, Vector3 cameraOffset)
    {
        float heading = PlayerController.CameraHeading(cameraOffset);
        float delta = Flat.Wrap(yaw - heading);
        if (MathF.Abs(delta) <= 90f)
        {
            float x = delta / 90f;
            return new Vector2(x, 1f - MathF.Abs(x));
        }
        // Behind the camera's view: the stick's lower half, where sideways turns the other way.
        float back = Flat.Wrap(yaw - heading - 180f);
        float bx = -back / 90f;
        return new Vector2(bx, -(1f - MathF.Abs(bx)));
    }

    /// <summary>The stick that walks from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    public static Vector2 StickTowards(Vector3 from, Vector3 to, Vector3 cameraOffset) =>
        StickFor(Flat.YawTowards(from, to), cameraOffset);
}
