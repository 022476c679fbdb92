using System.Numerics;

namespace Shadeborn.Bot.Behaviours;

/// <summary>Drags a finger across the screen (canvas pixels) over some frames: on the look area, this turns the camera.</summary>
public sealed class DragView : IBehaviour
{
    private readonly Vector2 from, to;
    private readonly int frames;
    private bool begun;

    public DragView(Vector2 from, Vector2 to, int frames)
    {
        this.from = from;
        this.to = to;
        this.frames = frames;
    }

    public string Name => $"drag from {from} to {to}";

    public BehaviourStatus Step(BotContext c)
    {
        c.Hands.ReleaseStick();
        if (!begun)
        {
            begun = true;
            c.Hands.DragPointer(from, to, frames);
            return BehaviourStatus.Running;
        }
        return c.Hands.Dragging ? BehaviourStatus.Running : BehaviourStatus.Succeeded;
    }
}
