using System.Collections;
using Kestra.Game.Content.Animators;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Shop;

namespace Kestra.Game.WheelOfFortune;

/// <summary>
/// The prize wheel: speeds up once its panel has shown, slows down after the player's stopping tap, and pays the
/// coins of the sector it stops on, once per spin.
/// </summary>
public sealed class K_NativeRouletteWheel : Component
{
    public float AccelerationSpeed = 360;
    public float MaxSpeed = 720;
    public float DecelerationSpeed = 240;
    public float TapDelay = 1;
    /// <summary>How long the wheel's panel takes to show before the wheel starts.</summary>
    public float ShowSeconds = 0.5f;
    public Transform? WheelTransform;
    public Animator? Animator, WinPanelAnimator, LosePanelAnimator;
    public AudioSource? audio, After, Gozom;
    public AudioClip? StartM, End;
    public Text? txt_coins, Win_Coins;
    public SceneObject? txt_Tap, btn_back, ParticleGO, WinPanel;

    bool _active, _tapped, _paid = true;
    float _currentSpeed, _tapTimer;
    Routine? _afterTap;

    /// <summary>A spin has started and its prize is not paid yet.</summary>
    public bool Spinning => !_paid;
    public float CurrentSpeed => _currentSpeed;
    /// <summary>The prize of the last spin, 0 before any.</summary>
    public int LastPrize { get; private set; }

    static bool SoundOn => Prefs.GetFloat(PrefKeys.SoundsEnabled, 1) > 0;

    protected override void OnCreate()
    {
        audio ??= GetComponent<AudioSource>();
        _tapTimer = TapDelay + World.Random.Range(0.2f, 0.8f);
    }

    public void ManualStart()
    {
        _active = false;
        _tapped = false;
        _paid = false;
        _tapTimer = TapDelay + World.Random.Range(0.2f, 0.8f);
        SceneObject.SetActive(true);
        Animator?.SetTrigger(SharedParameters.Show);
        Invoke(nameof(ActivateWheel), ShowSeconds);
    }

    public void ActivateWheel()
    {
        if (SoundOn && StartM is not null) audio?.PlayOneShot(StartM);
        _active = true;
        txt_Tap?.SetActive(true);
        btn_back?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!_active) return;
        float dt = Time.Delta;
        if (_tapTimer > 0) _tapTimer -= dt;
        if (!_tapped)
        {
            if (_currentSpeed < MaxSpeed) _currentSpeed += AccelerationSpeed * dt;
        }
        else if (_currentSpeed > 0)
        {
            _currentSpeed -= DecelerationSpeed * dt;
            if (_currentSpeed <= 0)
            {
                _currentSpeed = 0;
                PayPrize();
            }
        }
        if (WheelTransform is { } wheel)
        {
            var euler = Rotations.ToEuler(wheel.LocalRotation);
            wheel.LocalRotation = Rotations.Euler(euler.X, euler.Y, euler.Z + _currentSpeed * dt);
        }
    }

    public void OnTap()
    {
        After?.Stop();
        if (SoundOn && End is not null) audio?.PlayOneShot(End);
        if (_active && !_tapped && _tapTimer <= 0)
        {
            Grid.GameManager.PlayClickSound();
            _tapped = true;
        }
        if (_afterTap is not null) StopRoutine(_afterTap);
        _afterTap = StartRoutine(BackgroundSoundLater());
    }

    IEnumerator BackgroundSoundLater()
    {
        yield return Wait.Seconds(25);
        if (SoundOn) Gozom?.Play();
        else Gozom?.Stop();
    }

    void PayPrize()
    {
        if (_paid) return;
        _paid = true;
        float z = WheelTransform is { } wheel ? Rotations.ToEuler(wheel.LocalRotation).Z : 0;
        int coins = LastPrize = WheelPrizes.CoinsAt(z);
        var cloud = Grid.SaveStateManager;
        cloud.CurrentSaveState.PlayerCoins += coins;
        if (txt_coins.Exists()) txt_coins!.Content = ShopText.Coins(cloud.CurrentSaveState.PlayerCoins);
        cloud.Save();
        Log.Info($"The prize wheel stopped at {Mathx.Repeat(z, 360):0} degrees: {coins} coins.");
        if (Win_Coins.Exists()) Win_Coins!.Content = coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " $";
        WinPanel?.SetActive(true);
        WinPanelAnimator?.SetTrigger(SharedParameters.Show);
        txt_Tap?.SetActive(false);
        btn_back?.SetActive(false);
        ShopText.Bus.Send(MatchEvents.CoinsUpdated);
    }

    /// <summary>
    /// Leaving the wheel's panel mid-spin stops the wheel where it stands and pays that sector, so a spin already paid
    /// for (or the day's free one) is never lost.
    /// </summary>
    protected override void OnDisabled()
    {
        if (_paid) return;
        CancelInvoke(nameof(ActivateWheel));
        _active = false;
        _currentSpeed = 0;
        PayPrize();
    }

    public void StopSound()
    {
        SceneObject.SetActive(false);
        audio?.Stop();
    }

    public void ShowParticles() => ParticleGO?.SetActive(true);

    public void HideParticles() => ParticleGO?.SetActive(false);

    public void SendCoinEvent() => ShopText.Bus.Send(MatchEvents.CoinsWon);
}
