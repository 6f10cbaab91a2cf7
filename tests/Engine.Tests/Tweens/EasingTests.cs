/*
 * Checks Easing.Evaluate over the whole enum for its end points and smoothness, and then a few
 * eases against known values.
 */
using Engine.Tweens;
using Xunit;

namespace Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a new ease is tested without an edit here. Unset is left out.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            if (e != Ease.Unset) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_has_no_jump_at_either_end(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The range reaches below zero because some eases first move backwards.
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        // Steps of 1/100 stay small everywhere (elastic and bounce curves included).
        for (var i = 1; i <= 100; i++)
        {
            var step = MathF.Abs(Easing.Evaluate(ease, i / 100f) - Easing.Evaluate(ease, (i - 1) / 100f));
            Assert.True(step < 0.25f, $"{ease} jumps by {step} near {i / 100f}");
        }
    }

    /// <summary>
    /// In and Out forms mirror each other: OutBounce gives 0.765625 at the middle, so InBounce
    /// gives 1 - 0.765625 = 0.234375. InOutCubic at 0.25 is 4 * 0.25³ = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    public void Eases_have_their_usual_shape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
}
