using Shadeborn.Desktop.Rendering;

namespace Shadeborn.Tests.Rendering;

public sealed class TexelRectTests
{
    [Theory]
    // A span inside the map, widened by the margin.
    [InlineData(-0.5f, -0.5f, 0f, 0f, 2, 254, 254, 515, 515)]
    // Held inside the map at its borders.
    [InlineData(-1.5f, 0.9f, -0.9f, 2f, 2, 0, 970, 54, 1024)]
    // Wholly off the map: nothing to put back.
    [InlineData(1.2f, 0f, 1.5f, 0.5f, 2, 0, 0, 0, 0)]
    // Bounds that do not project could be anywhere: the whole map.
    [InlineData(float.NaN, 0f, 0.5f, 0.5f, 2, 0, 0, 1024, 1024)]
    public void Covers_the_texels_of_a_clip_space_span(float x0, float y0, float x1, float y1, int margin, int rx0, int ry0, int rx1, int ry1)
    {
        var r = TexelRect.Covering(x0, y0, x1, y1, 1024, margin);
        Assert.Equal(new TexelRect(rx0, ry0, rx1, ry1), r);
    }
}
