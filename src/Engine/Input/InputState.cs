namespace Shadeborn.Engine.Input;

/// <summary>The input of the current frame, filled by the host (window, script or test).</summary>
public sealed class InputState
{
    internal void BeginFrame(float dt) { }
    internal void EndFrame() { }
}
