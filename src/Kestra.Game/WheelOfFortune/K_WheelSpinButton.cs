/*
 * Runs the spin button of the prize wheel. Once the saved state is loaded, SetUp decides whether
 * the spin is free or shows its price, and OnFrame from then on counts down the pause between taps
 * and enables the button when the coins suffice. A tap goes through Begin, which may refuse it,
 * then has its cost or gift time written to the profile, and ends in Pay, which announces, saves
 * and starts the wheel.
 */
using System.Globalization;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Language;
using Kestra.Game.Managers;
using Kestra.Game.Shop;
using Kestra.Game.Training;

namespace Kestra.Game.WheelOfFortune;

/// <summary>The button that pays for and starts a spin of the prize wheel: free once every 24 hours, else for coins.</summary>
public sealed class K_WheelSpinButton : Component
{
    public const string MoneyPrefKey = "Moeny";

    public int Cost = 250;
    public Text? PriceLabel, PriceLabelArabic;
    public K_NativeRouletteWheel? Wheel;
    public Animator? ShowAnimator;
    public AudioSource? Spine, Gozom;
    /// <summary>The panel that holds the wheel, shown on a tap.</summary>
    public SceneObject? WheelPanel;

    /// <summary>
    /// Decided in SetUp and cleared by OnTap once the spin is used, after which taps cost coins.
    /// </summary>
    bool _isFree;
    /// <summary>
    /// Begin sets it to 2 and OnFrame takes the frame time off, so it can end slightly below zero.
    /// </summary>
    float _cd;
    Button? _button;
    bool _setUp;

    public bool IsFree => _isFree;
    public float Cooldown => _cd;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is not null) _button.Clicked += OnTap;
        Prefs.SetInt(MoneyPrefKey, 1);
    }

    protected override void OnStart()
    {
        // The state may load before or after this start, so both are covered, and _setUp keeps a
        // second call from doing anything. The event can also arrive after the component is gone,
        // hence the Exists test.
        ShopText.Bus.Listen(MatchEvents.SaveStateLoaded, () => { if (this.Exists()) SetUp(); });
        if (Grid.SaveStateManager.StateLoaded) SetUp();
    }

    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        if (DailyRule.IsDue(ShopText.Profile.TimeOfLastGift, Time.LocalNow))
        {
            _isFree = true;
            if (_button is not null) _button.Interactable = true;
            if (PriceLabel.Exists()) PriceLabel!.Content = LocalizationManager.Text("Free");
            if (PriceLabelArabic.Exists()) PriceLabelArabic!.Content = LocalizationManager.Text("Free");
        }
        else
        {
            ShowCost();
            if (_button is not null && ShopText.Profile.PlayerCoins < Cost) _button.Interactable = false;
        }
        ShowAnimator?.SetTrigger(SharedParameters.Show);
    }

    protected override void OnFrame()
    {
        if (_cd > 0) _cd -= Time.Delta;
        // This only enables. Before SetUp has run the profile is left unread, since it may not be
        // loaded yet.
        if (_button is not null && _setUp && ShopText.Profile.PlayerCoins >= Cost) _button.Interactable = true;
    }

    public void OnTap()
    {
        if (!Begin(showWheel: true)) return;
        var profile = ShopText.Profile;
        // A free spin leaves the coins alone and only restarts the clock. A paid one with 250
        // coins at cost 250 leaves 0, and the button is then disabled below.
        if (_isFree) profile.TimeOfLastGift = DailyRule.Format(Time.LocalNow);
        else if (profile.PlayerCoins >= Cost) profile.PlayerCoins -= Cost;
        else
        {
            Log.Warning($"A paid spin needs {Cost} coins; only {ShopText.Coins(profile.PlayerCoins)}.");
            return;
        }
        Pay();
        _isFree = false;
        ShowCost();
        if (_button is not null && profile.PlayerCoins < Cost) _button.Interactable = false;
    }

    /// <summary>A spin that costs nothing and restarts the 24-hour clock.</summary>
    public void OnTap_ads()
    {
        if (!Begin(showWheel: false)) return;
        ShopText.Profile.TimeOfLastGift = DailyRule.Format(Time.LocalNow);
        Pay();
    }

    /// <summary>The tap's sound and wheel; false when no spin may start now.</summary>
    bool Begin(bool showWheel)
    {
        // The sounds and the panel come before the checks, so a refused tap still shows the wheel.
        Gozom?.Stop();
        if (showWheel) WheelPanel?.SetActive(true);
        if (Spine is not null) Spine.Loop = true;
        Spine?.Invoke(nameof(AudioSource.Play), 3);
        Grid.GameManager.PlayClickSound();
        if (_cd > 0) return false;
        // A wheel still turning keeps its spin: a second one would charge again and could lose the first prize.
        if (Wheel.Exists() && Wheel!.Spinning)
        {
            Log.Info("The prize wheel is still turning.");
            return false;
        }
        _cd = 2;
        return true;
    }

    /// <summary>
    /// Callers change the profile first, so that the listeners and the save see the new balance or
    /// gift time.
    /// </summary>
    void Pay()
    {
        ShopText.Bus.Send(MatchEvents.CoinsUpdated);
        Grid.SaveStateManager.Save();
        Wheel?.ManualStart();
    }

    void ShowCost()
    {
        string cost = Cost.ToString(CultureInfo.InvariantCulture);
        if (PriceLabel.Exists()) PriceLabel!.Content = cost;
        if (PriceLabelArabic.Exists()) PriceLabelArabic!.Content = cost;
    }
}
