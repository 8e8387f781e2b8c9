/*
 * Checks that timed buffs add to a player's multipliers, shield, trail and icon, and take back
 * only their own share when they end. ApplyBuffs takes strength, accuracy, speed, shield and
 * seconds, and the tests overlap two buffs by running frames between calls. About 50 frames make a
 * second, so the frame counts decide which buffs are still running at a check.
 */
using Kestra.Engine;
using Kestra.Game.Player;

namespace Kestra.Game.Tests.Player;

public class BuffTests
{
    /// <summary>
    /// Stands in for the on-screen icon and records the calls. HideIcon leaves Shown at the last
    /// texture, so IconShown has to be read with it.
    /// </summary>
    sealed class IconProbe : IPowerupIcon
    {
        public Texture? StrengthTexture { get; } = new("str");
        public Texture? AccuracyTexture { get; } = new("acu");
        public bool IconShown { get; private set; }
        public Texture? Shown;
        public void ShowIcon(Texture? icon) { IconShown = true; Shown = icon; }
        public void HideIcon() => IconShown = false;
    }

    [Fact]
    public void Each_buff_gives_back_exactly_what_it_added()
    {
        using var f = new PlayerFixture();
        var movement = f.P0.PlayerMovement!;
        f.P0.ApplyBuffs(0.5f, 0, 1, false, 1);
        f.Frames(25);
        f.P0.ApplyBuffs(0.25f, 0.5f, 0, false, 1);
        // Strength is 1 + 0.5 + 0.25, accuracy 1 + 0.5 and speed 1.5 + 1. These sums are exact in
        // binary, so plain equality works.
        Assert.Equal((1.75f, 1.5f, 2.5f), (f.P0.StrengthMultiplier, f.P0.AccuracyMultiplier, movement.SpeedMultiplier));
        f.Frames(30);
        Assert.Equal((1.25f, 1.5f, 1.5f), (f.P0.StrengthMultiplier, f.P0.AccuracyMultiplier, movement.SpeedMultiplier));
        f.Frames(30);
        Assert.Equal((1f, 1f, 1.5f), (f.P0.StrengthMultiplier, f.P0.AccuracyMultiplier, movement.SpeedMultiplier));
    }

    [Fact]
    public void A_buff_without_shield_ends_a_running_shield_and_any_buff_s_end_clears_it()
    {
        using var f = new PlayerFixture();
        f.P0.ApplyBuffs(0, 0, 0, true, 3);
        Assert.True(f.P0.HasShield);
        f.P0.ApplyBuffs(0.1f, 0, 0, false, 1);
        Assert.False(f.P0.HasShield);
        f.P0.ApplyBuffs(0, 0, 0, true, 0.5f);
        // Only the half-second shield buff has ended by now; the one-second strength buff still
        // runs.
        f.Frames(30);
        Assert.False(f.P0.HasShield);
    }

    [Fact]
    public void A_shield_that_outlasts_another_buff_still_fades_away()
    {
        using var f = new PlayerFixture();
        var shield = f.P0.ShieldRenderer!;
        f.P0.ApplyBuffs(0, 0, 0, true, 2);
        f.Frames(10);
        f.P0.ApplyBuffs(0.2f, 0, 0, false, 0.5f);
        f.Frames(40); // the second buff is over
        Assert.True(shield.Enabled);
        f.Frames(80); // the shield's own end and its half-second fade
        Assert.False(shield.Enabled);
        Assert.Equal(0, shield.Material.Color.A);
    }

    [Fact]
    public void An_effect_stays_while_another_buff_still_uses_it()
    {
        using var f = new PlayerFixture();
        var icon = new IconProbe();
        f.P0.PowerupIcon = icon;
        var trail = f.P0.Trail!;
        float length = trail.Time;
        f.P0.ApplyBuffs(0.5f, 0, 1, false, 1);
        f.Frames(25);
        f.P0.ApplyBuffs(0, 0.5f, 1, false, 1);
        Assert.Same(icon.AccuracyTexture, icon.Shown);
        // Frame 60: the first buff ended near 50, the second lasts until about 75.
        f.Frames(35); // the first buff is over
        Assert.True(icon.IconShown);
        Assert.True(trail.Enabled);
        Assert.Equal(length, trail.Time);
        f.Frames(20); // the second one too
        Assert.False(icon.IconShown);
        Assert.True(trail.Time < length);
        f.Frames(55);
        Assert.False(trail.Enabled);
    }
}
