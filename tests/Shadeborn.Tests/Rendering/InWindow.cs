using Shadeborn.Desktop.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

/// <summary>Runs a drawn test in a window of its own, or says why it is skipped when there is no display.</summary>
internal static class InWindow
{
    public static void Run(ITestOutputHelper output, int width, int height, string title, Action body)
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            output.WriteLine("SKIPPED: no display (DISPLAY unset); run the suite under xvfb-run -a to draw in a virtual screen.");
            return;
        }
        DesktopWindow.Open(width, height, title);
        try
        {
            body();
        }
        finally
        {
            DesktopWindow.Close();
        }
    }
}
