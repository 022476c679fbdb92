using Shadeborn.Engine;
using Shadeborn.Engine.App;

namespace Shadeborn.Desktop;

/// <summary>Feeds a scripted input timeline into the world before each frame.</summary>
internal static class DesktopInput
{
    public static void AttachScript(HeadlessHost host, World world, RunOptions options)
    {
        _ = host; _ = world; _ = options;
    }
}
