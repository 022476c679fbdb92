/*
 * Pins down the rules of Color and Gradient: which hex forms parse, how channels are kept,
 * blended, clamped and rounded, and how a gradient orders and checks its keys. The tests need no
 * World and compare plain values. Blended results are compared within a small tolerance, while
 * results that must equal an input colour are compared exactly.
 */
using Shadeborn.Engine.Rendering;
using Shadeborn.Engine.UI;

namespace Shadeborn.Tests.Rendering;

public sealed class ColorAndGradientTests
{
    /// <summary>
    /// Eight digits put alpha last (80 is 128 of 255), and the other forms get an alpha of 1. In
    /// the three-digit form each digit is doubled, so "a" becomes "aa", which is 170. The leading #
    /// is optional and spaces around the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#0af", 0f, 170 / 255f, 1f, 1f)]
    [InlineData("  #336699 ", 0.2f, 0.4f, 0.6f, 1f)]
    public void FromHexParsesEveryForm(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.True(Color.SqrDistance(c, new Color(r, g, b, a)) < 1e-10f, c.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#123456789")]
    public void FromHexRejectsMalformedText(string hex)
    {
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains(hex, e.Message);
    }

    [Fact]
    public void SceneAndInterfaceColoursConvertEitherWayKeepingEveryChannel()
    {
        // Out-of-range channels (lit colours above 1) survive, so a round trip loses nothing.
        var lit = new Color(1.5f, 0.25f, -0.1f, 0.4f);
        Color onText = lit;
        Color back = onText;
        Assert.Equal((1.5f, 0.25f, -0.1f, 0.4f), (onText.R, onText.G, onText.B, onText.A));
        Assert.Equal(lit, back);

        // Material and Image have to hand back exactly the colour they were given, with no
        // rounding on the way.
        var material = new Material(ShaderKind.Lit, "m");
        material.Color = Color.FromHex("#336699");
        Assert.Equal(Color.FromHex("#336699"), material.Color);
        var image = new Image { color = Color.Red };
        Assert.Equal(Color.Red, image.color);
    }

    [Fact]
    public void LerpClampsAndBlendsEveryChannel()
    {
        var a = new Color(0f, 0.2f, 1f, 0f);
        var b = new Color(1f, 0.6f, 0f, 1f);
        Assert.True(Color.SqrDistance(new Color(0.5f, 0.4f, 0.5f, 0.5f), Color.Lerp(a, b, 0.5f)) < 1e-10f);
        // A factor outside 0 to 1 gives exactly the nearer end colour and does not run on past it.
        Assert.Equal(a, Color.Lerp(a, b, -3f));
        Assert.Equal(b, Color.Lerp(a, b, 7f));
        // Alpha counts in the distance too: all four channels differ by 1, which makes 4.
        Assert.Equal(4f, Color.SqrDistance(Color.Clear, Color.White));
        // Channels are clamped before they are rounded to bytes: 1.4 gives 255, 0.5 is 127.5 and
        // goes up to 128, and -0.2 gives 0.
        Assert.Equal(Color.FromBytes(255, 128, 0, 255), new Color(1.4f, 0.5f, -0.2f).Quantized());
    }

    [Theory]
    [InlineData(-1f, 0f)]     // before the first key: its colour
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0.5f)]  // halfway between keys at 0.2 and 0.4
    [InlineData(0.4f, 1f)]
    [InlineData(0.7f, 0.5f)]  // halfway down to the key at 1.0
    [InlineData(2f, 0f)]
    public void GradientBlendsBetweenKeysAndClampsOutside(float t, float red)
    {
        // The keys are given out of order, so the gradient has to sort them by time. At 0.7 the
        // blend from 0.4 to 1.0 is (0.7 - 0.4) / 0.6, halfway from red down to black.
        var g = new Gradient(new GradientKey(1f, Color.Black), new GradientKey(0.2f, Color.Black), new GradientKey(0.4f, Color.Red));
        Assert.Equal(red, g.Evaluate(t).R, 5);
    }

    [Fact]
    public void FixedGradientHoldsEachKeyUntilTheNext()
    {
        // In Fixed mode nothing is blended: a key takes over exactly at its own time, and the last
        // one holds from there on.
        var g = new Gradient(new GradientKey(0f, Color.Red), new GradientKey(0.5f, Color.Blue)) { Mode = GradientMode.Fixed };
        Assert.Equal(Color.Red, g.Evaluate(0.49f));
        Assert.Equal(Color.Blue, g.Evaluate(0.5f));
        Assert.Equal(Color.Blue, g.Evaluate(0.9f));
    }

    [Fact]
    public void GradientRejectsBadKeys()
    {
        Assert.Throws<ArgumentException>(() => new Gradient(Array.Empty<GradientKey>()));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Gradient(new GradientKey(1.5f, Color.Red)));
        var g = Gradient.Of(Color.Red, Color.Blue);
        // NaN needs a test of its own because it fails every comparison, so a check for "below 0
        // or above 1" alone would let it in.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Keys = new[] { new GradientKey(float.NaN, Color.Red) });
        Assert.Equal(Color.Red, g.Evaluate(0f)); // a rejected assignment leaves the keys as they were
    }
}
