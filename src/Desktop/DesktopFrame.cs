using Shadeborn.Desktop.Rendering;
using Shadeborn.Engine;

namespace Shadeborn.Desktop;

/// <summary>The per-frame glue between the window and the world: input in, UI over the 3D picture.</summary>
internal static class DesktopFrame
{
    public static bool QuitRequested { get; set; }

    public static void Attach(World world, DesktopRenderer renderer)
    {
        _ = world;
        _ = renderer;
    }

    public static void PollInput(World world)
    {
        _ = world;
    }
}
