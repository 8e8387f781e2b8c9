/*
 * Tests evaluating a Curve: smooth between keys, held at the end values outside them, with special
 * cases for steps, equal times and too few keys. Expected values are worked out by hand from the
 * cubic Hermite formula or a straight line. Arc is given its keys out of order, so the tests that
 * use it also depend on the sorting.
 */
namespace Kestra.Engine.Tests;

public class CurveTests
{
    // A jump arc: up from 0 to 2 at the middle and back to 0.
    static readonly Curve Arc = new(
        new CurveKey(1f, 0f, 0f, 0f),
        new CurveKey(0f, 0f, 8f, 8f),
        new CurveKey(0.5f, 2f, 0f, 0f));

    /// <summary>
    /// At 0.125 the share of the half span is 0.25. The end value gives 2 * 0.15625 = 0.3125 and
    /// the start slope 8 * 0.5 * 0.140625 = 0.5625, together 0.875. Slopes count per unit of time,
    /// hence the factor 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 0f)]
    // Hermite between keys: 0 and 2 with slopes 8 and 0 over a half span, at a quarter in
    [InlineData(0.125f, 0.875f)]
    // Clamped outside the keys
    [InlineData(-3f, 0f)]
    [InlineData(7f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Evaluate_at_keys_between_and_outside(float time, float expected)
    {
        Near.Equal(expected, Arc.Evaluate(time));
    }

    [Fact]
    public void Keys_are_sorted_by_time()
    {
        Assert.Equal([0f, 0.5f, 1f], Arc.Keys.Select(k => k.Time));
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 7f)]
    public void Linear_is_a_straight_line(float time, float expected)
    {
        Near.Equal(expected, Curve.Linear(0f, 3f, 2f, 7f).Evaluate(time));
    }

    [Fact]
    public void EaseInOut_is_flat_at_both_ends_and_even_in_the_middle()
    {
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Near.Equal(0.5f, ease.Evaluate(0.5f));
        Assert.True(ease.Evaluate(0.01f) < 0.001f);
        Assert.True(ease.Evaluate(0.99f) > 0.999f);
        // With flat ends the curve is 3t² - 2t³, so a quarter in it gives 0.1875 - 0.03125.
        Near.Equal(0.15625f, ease.Evaluate(0.25f));
    }

    [Fact]
    public void Constant_single_key_and_empty_curves()
    {
        Assert.Equal(4f, Curve.Constant(0f, 1f, 4f).Evaluate(0.3f));
        Assert.Equal(9f, new Curve(new CurveKey(2f, 9f)).Evaluate(0f));
        Assert.Equal(9f, new Curve(new CurveKey(2f, 9f)).Evaluate(5f));
        Assert.Equal(0f, new Curve().Evaluate(1f));
        // Both keys share time 1, so the slope has no span to divide by; before them the first
        // value still holds.
        Assert.Equal(5f, Curve.Linear(1f, 5f, 1f, 8f).Evaluate(0f));
    }

    [Fact]
    public void Infinite_tangent_holds_a_step_and_equal_times_jump()
    {
        var stepped = new Curve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 3f));
        Assert.Equal(1f, stepped.Evaluate(0.9f));
        Assert.Equal(3f, stepped.Evaluate(1f));

        var jump = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 0f), new CurveKey(1f, 5f), new CurveKey(2f, 5f));
        Near.Equal(0f, jump.Evaluate(0.99f), 1e-3f);
        // Of two keys at the same time, the one given later decides the value at that time.
        Assert.Equal(5f, jump.Evaluate(1f));
        Assert.Equal(5f, jump.Evaluate(1.5f));
    }
}
