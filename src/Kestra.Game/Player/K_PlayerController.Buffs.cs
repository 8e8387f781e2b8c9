using System.Collections;

namespace Kestra.Game.Player;

public partial class K_PlayerController
{
    const float ShieldAlpha = 0.24f;
    const float ShieldFadeTime = 0.5f;
    const float TrailFadeTime = 1;

    // How many running buffs show each effect: an effect goes only when the last buff using it ends.
    int _shieldBuffs, _iconBuffs, _trailBuffs;
    Routine? _shieldFade, _trailFade;

    /// <summary>A power-up's buff for a while; buffs overlap and each gives back exactly what it added.</summary>
    public void ApplyBuffs(float str, float acu, float speed, bool shield, float duration)
        => StartRoutine(BuffDuration(str, acu, speed, shield, duration));

    IEnumerator BuffDuration(float str, float acu, float speed, bool shield, float duration)
    {
        StrengthMultiplier += str;
        AccuracyMultiplier += acu;
        if (PlayerMovement is not null) PlayerMovement.SpeedMultiplier += speed;
        HasShield = shield;

        // A precision buff lowers the spread factor, so any change of it is a precision buff.
        bool icon = PowerupIcon is not null && (str > 0 || acu != 0);
        if (icon)
        {
            _iconBuffs++;
            PowerupIcon!.ShowIcon(str > 0 ? PowerupIcon.StrengthTexture : PowerupIcon.AccuracyTexture);
        }
        bool trail = speed > 0 && Trail is not null;
        if (trail)
        {
            _trailBuffs++;
            StopRoutine(_trailFade);
            Trail!.Time = _origTrailTime;
            Trail.Enabled = true;
        }
        bool shieldShown = shield && ShieldRenderer is not null;
        if (shieldShown)
        {
            _shieldBuffs++;
            ShieldRenderer!.Enabled = true;
            StartShieldFade(0, ShieldAlpha);
        }

        yield return Wait.Seconds(duration);

        StrengthMultiplier -= str;
        AccuracyMultiplier -= acu;
        if (PlayerMovement is not null) PlayerMovement.SpeedMultiplier -= speed;
        if (shieldShown && --_shieldBuffs == 0) StartShieldFade(ShieldAlpha, 0);
        if (icon && --_iconBuffs == 0 && PowerupIcon!.IconShown) PowerupIcon.HideIcon();
        if (trail && --_trailBuffs == 0) _trailFade = StartRoutine(FadeTrail());
        HasShield = false;
    }

    void StartShieldFade(float start, float end)
    {
        StopRoutine(_shieldFade);
        _shieldFade = StartRoutine(FadeShield(start, end));
    }

    IEnumerator FadeShield(float start, float end)
    {
        var material = ShieldRenderer!.Material;
        var colour = material.Color;
        for (float t = 0; t < ShieldFadeTime; t += Time.Delta)
        {
            material.Color = colour with { A = start + t / ShieldFadeTime * (end - start) };
            yield return null;
        }
        material.Color = colour with { A = end };
        if (end <= 0) ShieldRenderer.Enabled = false;
    }

    IEnumerator FadeTrail()
    {
        for (float t = 0; t < TrailFadeTime; t += Time.Delta)
        {
            Trail!.Time = _origTrailTime * (1 - t / TrailFadeTime);
            yield return null;
        }
        Trail!.Enabled = false;
    }
}
