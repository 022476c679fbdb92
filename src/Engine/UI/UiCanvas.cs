using Shadeborn.Engine.Input;

namespace Shadeborn.Engine.UI;

/// <summary>The widget tree on a 1920x1080 reference canvas.</summary>
public sealed class UiCanvas
{
    private readonly World world;
    internal UiCanvas(World world) { this.world = world; }
    internal void DispatchInput(InputState input) { }
}
