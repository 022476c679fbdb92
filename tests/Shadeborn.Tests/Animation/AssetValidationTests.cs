/*
 * Checks that faulty animation assets are refused while they are being put together, before
 * anything plays them. Each entry of BadControllers pairs one mistake with a piece of the message
 * it must cause, and the theory applies that mistake to a new builder from Base. Clips, bone keys
 * and blend trees are tested apart, since they check their arguments on the spot.
 */
using Shadeborn.Engine.Animation;

namespace Shadeborn.Tests.Animation;

public class AssetValidationTests
{
    private static readonly AnimationClip clip = new("C", 1f, loop: true);

    /// <summary>
    /// Returns a new builder on each call, so one case's mistake cannot reach the next. It declares
    /// one parameter of each kind for the cases to misuse.
    /// </summary>
    private static ControllerBuilder Base() => new ControllerBuilder("Hero")
        .Float("F").Bool("B").Int("I").Trigger("T").State("A", clip).State("B", clip);

    public static IEnumerable<object[]> BadControllers()
    {
        // The mistake is kept as a delegate and not run here; otherwise its exception could rise
        // while the cases are listed, outside the test.
        object[] Case(string fragment, Func<ControllerBuilder, ControllerBuilder> build) => new object[] { fragment, build };
        yield return Case("undeclared parameter 'X'", b => b.Transition("A", "B", When.If("X")));
        yield return Case("cannot test the Bool parameter 'B'", b => b.Transition("A", "B", When.Greater("B", 1)));
        yield return Case("cannot test the Float parameter 'F'", b => b.Transition("A", "B", When.Equal("F", 1)));
        yield return Case("cannot test the Trigger parameter 'T'", b => b.Transition("A", "B", When.IfNot("T")));
        yield return Case("neither an exit time nor a condition", b => b.Transition("A", "B"));
        yield return Case("no state 'Nowhere'", b => b.Transition("A", "Nowhere", When.If("T")));
        yield return Case("no state 'Ghost'", b => b.Default("Ghost"));
        yield return Case("declared twice", b => b.State("A", clip));
        yield return Case("declared twice", b => b.Float("F"));
        // "I" is declared, but as an Int, so this fails on the parameter's kind and not on a
        // missing name.
        yield return Case("is not a float", b => b.State("Tree", new BlendTree1D("I").Add(0, clip)));
        yield return Case("no clips", b => b.State("Tree", new BlendTree1D("F")));
        yield return Case("undeclared speed parameter", b => b.State("S", clip, speedParameter: "attackSpeed"));
        yield return Case("must be 0 or more", b => b.Transition("A", "B", t => t.If("T").Blend(-1f)));
        yield return Case("only any-state", b => b.Transition("A", "B", t => t.If("T").CanTransitionToSelf()));
        // The new layer gets no state of its own, and those from Base do not count for it.
        yield return Case("has no states", b => b.Layer("Upper"));
    }

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Bad_controllers_fail_to_build_with_a_clear_message(string fragment, Func<ControllerBuilder, ControllerBuilder> build)
    {
        // Both build and Build run inside the lambda, so a mistake may be caught when it is added
        // or at the end.
        var e = Assert.Throws<InvalidOperationException>(() => build(Base()).Build());
        Assert.Contains("'Hero'", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Bad_clips_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Zero", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Inf", float.PositiveInfinity));
        var c = new AnimationClip("Swing", 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddEvent(1.5f, "dealDamage"));
        Assert.Throws<ArgumentException>(() => c.AddEvent(0.5f, ""));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Bone("Arm").Rotation(1.2f, System.Numerics.Vector3.Zero));
        Assert.Throws<ArgumentException>(() => new BlendTree1D("Speed").Add(0f, c).Add(0f, c));
        // The refused calls must leave nothing behind: checking only after storing would leave an
        // event or a key here.
        Assert.Empty(c.Events);
        Assert.Equal(0, c.Bone("Arm").RotationKeyCount);
    }
}
