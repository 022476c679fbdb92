using Shadeborn.Desktop.Rendering;
using Xunit.Abstractions;

namespace Shadeborn.Tests.Rendering;

public sealed class WindowSmokeTests
{
    private readonly ITestOutputHelper output;

    public WindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void DemoSceneScreenshotIsNotOneFlatColour()
    {
        if (!DesktopWindow.DisplayAvailable)
        {
            output.WriteLine("SKIPPED: no display (DISPLAY unset); run the suite under xvfb-run -a to draw in a virtual screen.");
            return;
        }
        var path = Path.Combine(Path.GetTempPath(), $"shadeborn-render-{Environment.ProcessId}.png");
        var keep = Environment.GetEnvironmentVariable("SHADEBORN_RENDER_SHOT");
        if (!string.IsNullOrEmpty(keep)) path = keep;
        if (File.Exists(path)) File.Delete(path);

        RenderDemo.Run(path);

        Assert.True(File.Exists(path), "the screenshot was not written");
        var (distinct, width, height, skyTop, groundBottom) = PngProbe.Read(path);
        Assert.Equal((RenderDemo.Width, RenderDemo.Height), (width, height));
        // A lit, fogged scene has many shades; a broken pass leaves one clear colour or a handful.
        Assert.True(distinct > 500, $"only {distinct} distinct colours in the screenshot");
        Assert.NotEqual(skyTop, groundBottom);
    }
}
