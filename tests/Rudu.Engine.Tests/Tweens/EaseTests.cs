using Rudu.Engine.Tweens;

namespace Rudu.Engine.Tests.Tweens;

// Inside this namespace "Tweens" would name the namespace itself.
using Tweens = Rudu.Engine.Tweens.Tweens;

public sealed class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]     // past the end near t = 0.7
    [InlineData(Ease.InBack, 0.3f, -0.0802f)]     // behind the start
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]  // first bounce touches the end
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    public void Eases_at_chosen_times(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);
    }

    [Fact]
    public void Out_back_overshoot_is_settable()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.Equal(0.973f, Easing.Evaluate(Ease.OutBack, 0.7f, overshoot: 0f), 3); // no overshoot: a cubic ease-out
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, overshoot: 4f) > Easing.Evaluate(Ease.OutBack, 0.7f));
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Theory]
    // overshoot = number of flashes; each flash goes from one value to the other.
    [InlineData(4f, 0f, 0.125f, 0.5f)]
    [InlineData(4f, 0f, 0.25f, 1f)]
    [InlineData(4f, 0f, 0.5f, 0f)]
    [InlineData(4f, 0f, 0.75f, 1f)]
    [InlineData(4f, 0f, 1f, 0f)]     // even count: back on the start
    [InlineData(3f, 0f, 1f, 1f)]     // odd count: on the end
    [InlineData(2f, 1f, 0.5f, 0.5f)] // damping 1: the flash at mid-time reaches only half way
    [InlineData(2f, -1f, 0.5f, 0.5f)]
    public void Flash_counts_flashes_and_damps_them(float flashes, float period, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(Ease.Flash, t, flashes, period), 4);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_on_its_end_and_has_no_jump_at_either_end(Ease ease)
    {
        float end = Easing.EndFactor(ease, Easing.DefaultOvershoot);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(end, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-4f), 1);
        Assert.Equal(end, Easing.Evaluate(ease, 1f - 1e-4f), 1);
        for (float t = 0.01f; t < 1f; t += 0.01f) Assert.True(float.IsFinite(Easing.Evaluate(ease, t)), $"{ease} at {t}");
    }

    [Fact]
    public void A_tween_with_an_even_flash_count_lands_back_on_its_start()
    {
        using var host = new HeadlessHost();
        float v = 2f;
        Tweens.To(() => v, x => v = x, 5f, 0.5f).SetEase(Ease.Flash, 4f, 0f);
        host.RunFrames(15);
        Assert.Equal(2f, v, 3); // half way through four flashes: back at the start
        host.RunFrames(15);
        Assert.Equal(2f, v);
    }
}
