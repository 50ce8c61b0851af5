/*
 * Takes the super-power meter through one cycle, from the first kill to full and back to empty.
 * The test calls Increase and ResetSuperPower itself and reads the display after each, with waits
 * in between for the short effects to end. The share text is checked apart, as a plain function.
 */
using Trellan.Platform;

namespace Trellan.Tests.RunScene;

/// <summary>The super-power meter shows what fills it and, full, cannot be missed.</summary>
[Collection("Scene")]
public sealed class MeterLookTests
{
    [Fact]
    public void A_kill_pops_the_meter_and_writes_its_share_and_a_full_meter_calls_for_the_button()
    {
        using var place = new SuperPowerPlace(level: 3);
        place.StartRun();
        var power = place.Power;
        Assert.Equal(SuperPower.MeterCaption, power._meterCaption!.Value);
        Assert.False(power._readyCall!.ActiveSelf);

        power.Increase();
        Assert.Equal(SuperPower.KillStepText(1f, power.KillsForFullMeter), power.KillStepShown);
        Assert.True(power._meterFrame!.LocalScale.X > 1.05f, "the meter pops");
        // Long enough for both the pop and the share text to end.
        place.Place.Seconds(1.2f);
        Assert.Equal("", power.KillStepShown);
        Assert.Equal(1f, power._meterFrame.LocalScale.X, 3);

        while (power._fillAmount < 1f) power.Increase();
        place.Place.Seconds(1.2f);
        Assert.Equal(SuperPower.ReadyCaption, power._meterCaption.Value);
        Assert.True(power._readyCall.ActiveInHierarchy, "TAP! over the button");
        Assert.True(power._buttonPulse!.Enabled, "the button breathes");

        power.ResetSuperPower();
        Assert.Equal(SuperPower.MeterCaption, power._meterCaption.Value);
        Assert.False(power._readyCall.ActiveSelf);
        Assert.False(power._buttonPulse.Enabled);
        // Stopping the pulse alone could leave the button at the size of its last beat.
        Assert.Equal(1f, power._buttonPulse.Transform.LocalScale.X);
    }

    /// <summary>
    /// Halves round up: 1.5 of 4 is 37.5% and gives 38, and 0.5 of 100 gives 1, where rounding to
    /// even would give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, "+10%")]
    [InlineData(1f, 20f, "+5%")]
    [InlineData(1.5f, 4f, "+38%")]
    [InlineData(0.5f, 100f, "+1%")]
    public void A_kills_share_is_its_step_over_the_kills_a_full_meter_needs(float step, float kills, string text) =>
        Assert.Equal(text, SuperPower.KillStepText(step, kills));
}
