/*
 * Pins down the numbers returned by Easing.Evaluate, the name lookup in Easing.Parse and the
 * interpolation in KeyCurve. The curve tests are plain calls compared with expected values:
 * exactly where an end must not drift, to a few decimals where rounding is expected. The parsing
 * tests create a HeadlessHost first, then read the shared Log.Entries to tell an accepted name
 * from a rejected one.
 */
using Kavel.Engine;

namespace Kavel.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Taken from the enum itself, so an easing added later is checked at both ends without
    /// touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEasings()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_starts_at_0_and_ends_at_1_exactly_and_shake_ends_at_0(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(ease == Ease.Shake ? 0f : 1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// An Out curve is 1 − In(1 − t), so InBack's −0.0876975 at the middle pairs with OutBack's
    /// 1.0876975. InOutQuad at 0.75 is 1 − (2 − 1.5)² / 2 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Shake_goes_out_to_plus_one_through_minus_one_and_home()
    {
        Assert.Equal(1f, Easing.Evaluate(Ease.Shake, 0.25f), 5);
        // Exact on purpose: a bare MathF.Sin(MathF.PI) is about −8.7e-8 and would fail here.
        Assert.Equal(0f, Easing.Evaluate(Ease.Shake, 0.5f));
        Assert.Equal(-1f, Easing.Evaluate(Ease.Shake, 0.75f), 5);
        Assert.True(Easing.Evaluate(Ease.Shake, 0.1f) > 0f);
        Assert.True(Easing.Evaluate(Ease.Shake, 0.9f) < 0f);
    }

    [Theory]
    [InlineData("easeInOutElastic", Ease.InOutElastic)]
    [InlineData("easeInOutBack", Ease.InOutBack)]
    [InlineData("easeInOutQuad", Ease.InOutQuad)]
    [InlineData("easeInSine", Ease.InSine)]
    [InlineData("easeInExponential", Ease.InExpo)]
    [InlineData("OutQuint", Ease.OutQuint)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("shake", Ease.Shake)]
    public void Content_names_parse(string name, Ease expected)
    {
        new HeadlessHost();
        Assert.Equal(expected, Easing.Parse(name));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The "3" matters because Enum.TryParse accepts numeric text and would turn it into whichever
    /// member has that value.
    /// </summary>
    [Theory]
    [InlineData("easeSideways")]
    [InlineData("3")]
    public void An_unknown_name_logs_and_gives_linear(string name)
    {
        new HeadlessHost();
        Assert.Equal(Ease.Linear, Easing.Parse(name));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(name));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // flat tangents: the smooth step 3s² − 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Flat_key_curve_is_hermite_and_holds_its_ends(float t, float expected) =>
        Assert.Equal(expected, KeyCurve.Flat((0f, 0f), (1f, 1f)).Evaluate(t), 5);

    [Fact]
    public void Key_curve_uses_the_tangents_between_unsorted_keys()
    {
        Assert.Equal(0.3f, KeyCurve.Linear().Evaluate(0.3f), 5);
        // Keys given out of order; the slope 2 leaving the middle key lifts the second half above the flat one.
        var curve = new KeyCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f), new Keyframe(0.5f, 0.5f, 0f, 2f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        // At 0.6 the second half is a fifth done, where the flat curve gives 0.552. The leaving
        // slope adds 0.2 × 0.8² × 0.5 × 2 = 0.128, about 0.68 in total.
        Assert.True(curve.Evaluate(0.6f) > KeyCurve.Flat((0f, 0f), (0.5f, 0.5f), (1f, 1f)).Evaluate(0.6f));
        // An infinite leaving tangent turns the segment into a step: the first key's value holds
        // until the next key is reached.
        var stepped = new KeyCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f));
        Assert.Equal(0f, stepped.Evaluate(0.9f));
    }
}
