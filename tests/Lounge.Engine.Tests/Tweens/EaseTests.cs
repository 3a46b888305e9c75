using Lounge.Engine.Tweens;

namespace Lounge.Engine.Tests.Tweens;

public sealed class EaseTests
{
    // Values at 0.5 worked out from the textbook formulas (back overshoot 1.70158, elastic period 0.3).
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.InSine, 0.2928932188)]       // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.7071067812)]      // sin(pi/4)
    [InlineData(Ease.InOutSine, 0.5)]
    [InlineData(Ease.InQuad, 0.25)]
    [InlineData(Ease.OutQuad, 0.75)]
    [InlineData(Ease.InOutQuad, 0.5)]
    [InlineData(Ease.InCubic, 0.125)]
    [InlineData(Ease.OutCubic, 0.875)]
    [InlineData(Ease.InOutCubic, 0.5)]
    [InlineData(Ease.InExpo, 0.03125)]            // 2^-5
    [InlineData(Ease.OutExpo, 0.96875)]
    [InlineData(Ease.InBack, -0.0876975)]         // 0.25 * (2.70158 * 0.5 - 1.70158)
    [InlineData(Ease.OutBack, 1.0876975)]
    [InlineData(Ease.InOutBack, 0.5)]
    [InlineData(Ease.OutElastic, 1.015625)]       // 2^-5 * sin(5pi/6) + 1
    [InlineData(Ease.OutBounce, 0.765625)]        // 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.OutCirc, 0.8660254038)]      // sqrt(1 - 0.25)
    [InlineData(Ease.Flash, 1.0)]                 // two swings: at the end value half-way
    public void Each_ease_starts_at_0_and_has_its_textbook_value_half_way(Ease ease, double half)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(half, EaseFunctions.Evaluate(ease, 0.5f), 5);
        Assert.Equal(ease == Ease.Flash ? 0f : 1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    // The second half of the piecewise curves and the in-out halves, where a wrong branch shows.
    [Theory]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InOutQuad, 0.75, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25, 0.0625)]
    [InlineData(Ease.InOutCubic, 0.75, 0.9375)]
    [InlineData(Ease.InOutBack, 0.25, -0.0996818)] // k = 1.70158 * 1.525; (0.5^2 * ((k + 1) * 0.5 - k)) / 2
    [InlineData(Ease.OutBounce, 0.2, 0.3025)]      // 7.5625 * 0.04
    [InlineData(Ease.OutBounce, 0.9, 0.988125)]    // 7.5625 * (0.9 - 2.25/2.75)^2 + 0.9375
    [InlineData(Ease.OutBounce, 0.95, 0.98453125)] // 7.5625 * (0.95 - 2.625/2.75)^2 + 0.984375
    [InlineData(Ease.InOutSine, 0.25, 0.1464466094)]
    public void Piecewise_eases_take_the_right_branch(Ease ease, double t, double expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, (float)t), 5);

    [Fact]
    public void Parameters_change_the_back_elastic_and_flash_curves()
    {
        // Overshoot 0 turns the back ease into a plain cubic.
        Assert.Equal(0.125f, EaseFunctions.Evaluate(Ease.InBack, 0.5f, 0f), 5);
        // Three swings end at the end value; at a third of the way the first swing is complete.
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 1f, 3f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(Ease.Flash, 1f / 3f, 3f), 4);
        // A longer elastic period: 2^-5 * sin((0.5 - 0.15) * 2pi / 0.6) + 1.
        Assert.Equal(1 + Math.Pow(2, -5) * Math.Sin(0.35 * 2 * Math.PI / 0.6), EaseFunctions.Evaluate(Ease.OutElastic, 0.5f, 1f, 0.6f), 5);
    }
}
