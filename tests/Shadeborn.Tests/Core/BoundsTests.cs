/*
 * Checks how Bounds builds boxes from corners, from point sets and by transforming another box.
 * The main rule is that a box contains the points it was made from despite float rounding, yet
 * grows by less than a visible amount. Positions are compared through Vector3Near, which allows a
 * small distance, while containment is tested exactly.
 */
using System.Numerics;
using System.Reflection;
using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

public sealed class BoundsTests
{
    // Corner pairs whose plain (max - min) / 2 half-size rounds below the distance from the rounded
    // centre to a corner, so a box built that way would not hold its own corner.
    public static TheoryData<float, float> AwkwardSpans => new()
    {
        { -26.203536987304688f, -15.318952560424805f },
        { 49.564483642578125f, 58.96975326538086f },
        { 13.906813621520996f, 16.91914176940918f },
        { 0.1f, 0.7f },
        { 5f, 5f },
    };

    [Theory]
    [MemberData(nameof(AwkwardSpans))]
    public void BoxesFromCornersHoldBothCornersInEitherOrderAndNothingBeyond(float lo, float hi)
    {
        // Each axis gets a different span from the same pair, with z negated and swapped to keep
        // min below max. For 0.1 and 0.7 the corners are (0.1, -0.9, -0.7) and (0.7, 1.7, -0.1).
        var min = new Vector3(lo, lo - 1f, -hi);
        var max = new Vector3(hi, hi + 1f, -lo);
        foreach (var b in new[] { Bounds.FromMinMax(min, max), Bounds.FromMinMax(max, min) })
        {
            Assert.True(b.Contains(min), $"{b} loses {min}");
            Assert.True(b.Contains(max), $"{b} loses {max}");
            Assert.True(b.Contains(new Vector3(lo, hi + 1f, -lo)), "a mixed corner");
            // Any widening that makes the corners fit must stay below 0.01, so a factory that pads
            // generously fails here.
            Assert.False(b.Contains(min - new Vector3(0.01f, 0f, 0f)));
            Assert.False(b.Contains(max + new Vector3(0f, 0f, 0.01f)));
            Assert.Equal(min.X, b.Min.X, 4);
            Assert.Equal(max.Y, b.Max.Y, 4);
        }
    }

    [Fact]
    public void BoxFromPointsHoldsEveryPointAndNoneIsTheZeroBox()
    {
        Assert.Equal(default, Bounds.FromPoints(ReadOnlySpan<Vector3>.Empty));

        var points = new[] { new Vector3(0.1f, 2.95f, -7.3f), new Vector3(3.7f, -0.3f, 1.9f), new Vector3(-1.3f, 0.7f, 0.2f) };
        var b = Bounds.FromPoints(points);
        Assert.All(points, p => Assert.True(b.Contains(p), $"{b} loses {p}"));
        Assert.Equal(new Vector3(-1.3f, -0.3f, -7.3f), b.Min, new Vector3Near(1e-5f));
        Assert.Equal(new Vector3(3.7f, 2.95f, 1.9f), b.Max, new Vector3Near(1e-5f));
    }

    [Fact]
    public void TransformedBoxIsTheTightBoxAroundTheMovedCorners()
    {
        var box = Bounds.FromMinMax(new Vector3(-1f, 0f, -0.5f), new Vector3(2f, 1f, 4f));
        // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
        // then rotate, then move.
        var m = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(10f, -2f, 3f);

        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for x, y and z, which visits all eight
            // corners once. For i = 5 that is max x, min y, max z.
            var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        var expected = Bounds.FromPoints(corners);
        var moved = box.Transformed(m);
        Assert.Equal(expected.Min, moved.Min, new Vector3Near(1e-4f));
        Assert.Equal(expected.Max, moved.Max, new Vector3Near(1e-4f));
    }

    [Fact]
    public void NoConstructorTakesTwoVectors()
    {
        // (center, size) and (min, max) read the same at a call site; only the named factories say which.
        var twoVectors = typeof(Bounds).GetConstructors(BindingFlags.Public | BindingFlags.Instance)
            .Where(c => c.GetParameters().Select(p => p.ParameterType).SequenceEqual(new[] { typeof(Vector3), typeof(Vector3) }));
        Assert.Empty(twoVectors);
    }

    /// <summary>
    /// Equality within a tolerance is not transitive, so no useful hash could agree with it. The
    /// constant hash keeps the rule that equal values hash alike.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
