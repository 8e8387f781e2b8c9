/*
 * Tests the prize wheel from its rules up to the screen: which angle pays what, when the daily
 * spin is free, and how a spin is charged, stopped, paid and saved. OpenWheel sets the coins and
 * the time of the last gift, which together decide whether a spin is free, paid or unavailable. A
 * spin runs from SpinButton through TapToStop to LastPrize, and the loot window can add its own
 * award on top. Since the stop angle usually varies, most sums are built from LastPrize.
 */
using Kestra.Engine;
using Kestra.Game.Tests.GUI;
using Kestra.Game.Ads;
using Kestra.Game.Content;
using Kestra.Game.Managers;
using Kestra.Game.Profile;
using Kestra.Game.Training;
using Kestra.Game.WheelOfFortune;

namespace Kestra.Game.Tests.Shop;

/// <summary>The prize wheel and the loot window: what a spin costs, when it is free, and what it pays.</summary>
public sealed class WheelTests
{
    /// <summary>
    /// The fraction is dropped before the sector is chosen, so 22.9 counts as 22 and 359.99 as 359.
    /// The cases at 23 and 24 sit on both sides of a border: 23 still pays 100 and 24 pays 10. A
    /// negative angle is wrapped, -60 + 360 = 300, and NaN pays 100 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(22.9f, 100)]
    [InlineData(23, 100)]
    [InlineData(24, 10)]
    [InlineData(110, 300)]
    [InlineData(160, 100)]
    [InlineData(170, 100)]
    [InlineData(201, 1)]
    [InlineData(250, 50)]
    [InlineData(293, 100)]
    [InlineData(300, 30)]
    [InlineData(330, 100)]
    [InlineData(359.99f, 100)]
    [InlineData(-60, 30)]          // 300 degrees the other way round
    [InlineData(float.NaN, 100)]
    public void A_stop_pays_the_sector_of_its_whole_degrees(float degrees, int coins) => Assert.Equal(coins, WheelPrizes.CoinsAt(degrees));

    /// <summary>
    /// The limit is inclusive: 1439 minutes after the last gift is too early, 1440 is enough. A
    /// missing time counts as never having had a gift.
    /// </summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData("", 0, true)]
    [InlineData("12/18/2026 10:00:00", 23 * 60 + 59, false)]
    [InlineData("12/18/2026 10:00:00", 24 * 60, true)]
    [InlineData("18.12.2026 10:00", 0, true)]     // unreadable: the gift is not locked away for good
    public void The_daily_gift_is_due_after_24_whole_hours(string? last, int minutesLater, bool due)
    {
        using var world = new World();
        using var _ = world.Enter();
        // The current time is passed in, so the result does not depend on the machine's clock.
        Assert.Equal(due, DailyRule.IsDue(last, new DateTime(2026, 12, 18, 10, 0, 0).AddMinutes(minutesLater)));
    }

    /// <summary>
    /// A null lastGift makes the first spin free. The start time sets the world's clock, which a
    /// test needs when lastGift is a fixed time.
    /// </summary>
    static MenuWorld OpenWheel(double coins, string? lastGift, DateTime? start = null)
    {
        var menus = new MenuWorld(start: start);
        using (menus.World.Enter())
        {
            var profile = Grid.SaveStateManager.CurrentSaveState;
            profile.PlayerCoins = coins;
            profile.TimeOfLastGift = lastGift;
        }
        menus.Tap("WheelButton");
        return menus;
    }

    static double Coins(MenuWorld menus) { using var _ = menus.World.Enter(); return Grid.SaveStateManager.CurrentSaveState.PlayerCoins; }

    [Fact]
    public void The_free_spin_pays_its_prize_once_and_a_tap_during_the_spin_charges_nothing()
    {
        using var menus = OpenWheel(1000, lastGift: null);
        var spin = menus.Get<K_WheelSpinButton>("SpinButton");
        var wheel = menus.Get<K_NativeRouletteWheel>("Wheel");
        Assert.Equal("Free", menus.Get<Text>("Price").Content);
        menus.Tap("SpinButton");
        Assert.True(wheel.Spinning);
        // The free spin is used up when the wheel starts, not when it stops, so the label shows
        // the paid price while it is still turning.
        Assert.Equal("250", menus.Get<Text>("Price").Content);

        menus.World.RunFrames(150);                   // past the cool-down, still turning
        // 1000 coins would cover the price of 250, so an unchanged balance shows that the running
        // spin blocks the tap, not a lack of coins.
        using (menus.World.Enter()) spin.OnTap();
        Assert.Equal(1000, Coins(menus));

        menus.Tap("TapToStop");
        // The wheel slows down after the tap; 400 frames are enough for it to come to rest and
        // pay.
        menus.World.RunFrames(400);
        Assert.False(wheel.Spinning);
        Assert.Equal(1000 + wheel.LastPrize, Coins(menus));
        Assert.Equal(1000 + wheel.LastPrize, SaveStateFile.Load(menus.DataPath).State.PlayerCoins);
        Assert.Contains($"{wheel.LastPrize} $", menus.Get<Text>("Prize").Content);
    }

    [Fact]
    public void A_paid_spin_takes_its_cost_and_the_button_waits_until_the_coins_are_there()
    {
        var yesterday = new DateTime(2026, 12, 18, 9, 0, 0);
        // The clock starts at 9:00 and the last gift was at 8:00 the same day, so no free spin is
        // due. 100 coins do not reach 250, and the button is disabled.
        using var menus = OpenWheel(100, lastGift: "12/18/2026 08:00:00", start: yesterday);
        var button = menus.Get<Button>("SpinButton");
        Assert.False(button.Interactable);
        Assert.Equal("250", menus.Get<Text>("Price").Content);
        using (menus.World.Enter()) Grid.SaveStateManager.CurrentSaveState.PlayerCoins = 260;
        // One step is enough for the button to notice the new balance.
        menus.World.Step();
        Assert.True(button.Interactable);

        menus.Tap("SpinButton");
        // 260 - 250 = 10: the cost is taken at the start, and the prize is not yet paid because
        // the wheel is still turning.
        Assert.Equal(10, Coins(menus));
        Assert.Equal("12/18/2026 08:00:00", Grid_Profile(menus).TimeOfLastGift);   // a paid spin leaves the 24-hour clock alone
    }

    static K_GoogleCloud.SaveState Grid_Profile(MenuWorld menus) { using var _ = menus.World.Enter(); return Grid.SaveStateManager.CurrentSaveState; }

    [Fact]
    public void Loot_gives_its_award_and_a_watched_ad_adds_twice_as_much_once()
    {
        using var menus = OpenWheel(0, lastGift: null);
        var loot = menus.World.FindObjectOfType<K_LootWindow>()!;
        using (menus.World.Enter())
        {
            // This opens the loot award without a spin and pays 1000 coins at once.
            menus.Get<K_NativeRouletteWheel>("Wheel").SendCoinEvent();
            Assert.Equal(1000, Grid.SaveStateManager.CurrentSaveState.PlayerCoins);
            Assert.True(loot.Receives(RewardType.doubleCoins));
            // The first call adds twice the award, 2000 coins, and uses the offer up. The second
            // must add nothing, which leaves 1000 + 2000 = 3000, and the window then no longer
            // accepts the reward.
            loot.returnafterads();
            loot.returnafterads();
            Assert.False(loot.Receives(RewardType.doubleCoins));
        }
        Assert.Equal(3000, Coins(menus));
        Assert.Equal(3000, SaveStateFile.Load(menus.DataPath).State.PlayerCoins);
    }

    [Fact]
    public void The_top_prize_covers_the_wheel_until_collected_then_opens_the_loot_window_which_the_back_key_closes()
    {
        using var menus = OpenWheel(1000, lastGift: null);
        var wheel = menus.Get<K_NativeRouletteWheel>("Wheel");
        menus.Tap("SpinButton");
        menus.World.RunFrames(150);                   // the panel shown, the tap delay over
        // Stopped at once in the 300-coin sector (109 to 159 degrees): the tap lands a frame or two later.
        wheel.DecelerationSpeed = 1e9f;
        // 115 lies a few degrees inside the sector, so the little the wheel still turns before the
        // tap lands keeps it between 109 and 159.
        using (menus.World.Enter()) wheel.WheelTransform!.LocalRotation = Rotations.Euler(0, 0, 115);
        menus.Tap("TapToStop");
        Assert.Equal(WheelPrizes.TopPrize, wheel.LastPrize);

        // The win panel lies over the spin button and hides the back button until its coins are collected.
        var shown = ScreenReader.Read(menus.World);
        // The "or" belongs to the name pattern, so the pressable condition applies to both
        // buttons.
        Assert.DoesNotContain(shown, w => w.Pressable && w.Name is "SpinButton" or MenuWidgets.BackButtonName);
        menus.Tap("CollectButton");
        Assert.True(menus.IsShown("Loot"));
        // The free spin cost nothing, so the sum is the starting 1000, the top prize of 300 and
        // the loot award of 1000, together 2300.
        Assert.Equal(1000 + WheelPrizes.TopPrize + 1000, Coins(menus));

        // Escape must close only the topmost window: the loot goes and the wheel panel stays.
        menus.Input.KeyTap(Key.Escape);
        menus.World.RunFrames(5);
        Assert.False(menus.IsShown("Loot"));
        Assert.True(menus.IsShown(GameContent.WheelPanelName));
        Assert.Equal(0, menus.World.Log.ErrorCount);
    }

    [Fact]
    public void Leaving_the_wheel_mid_spin_stops_it_where_it_stands_and_pays_that_sector()
    {
        using var menus = OpenWheel(1000, lastGift: null);
        var wheel = menus.Get<K_NativeRouletteWheel>("Wheel");
        menus.Tap("SpinButton");
        // After 60 frames the wheel is still turning and no stop was asked for, so leaving has to
        // settle the spin itself.
        menus.World.RunFrames(60);
        Assert.True(wheel.Spinning);
        menus.Tap(MenuWidgets.BackButtonName);
        Assert.False(wheel.Spinning);
        // The prize is checked in the file, so it must have been saved as part of leaving.
        Assert.Equal(1000 + wheel.LastPrize, SaveStateFile.Load(menus.DataPath).State.PlayerCoins);
        Assert.NotEqual("", SaveStateFile.Load(menus.DataPath).State.TimeOfLastGift);
    }
}
